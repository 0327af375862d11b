using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>
/// The wheel entries of the catalogue: the same four variants the car model carries on each wheel
/// root (five-spoke, sport ten-spoke, chrome deep dish, off-road), as templates.
/// </summary>
public static class WheelVariants
{
    public static Template[] Create(CatalogueMaterials m)
    {
        var style = new CarModelStyle();
        var wheels = new Template[CarPartMeshes.WheelVariantCount];
        for (int v = 0; v < wheels.Length; v++)
        {
            Mesh mesh = CarPartMeshes.Wheel(v, style.WheelRadius, style.WheelWidth, style.TyreColor);
            wheels[v] = new Template("Wheel " + v, root =>
            {
                root.Add<MeshFilter>().Mesh = mesh;
                root.Add<MeshRenderer>().SharedMaterial = m.VertexColored;
            });
        }

        return wheels;
    }
}
