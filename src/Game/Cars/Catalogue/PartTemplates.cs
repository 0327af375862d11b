using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>Turns a part's shape into a template; the mesh is built once and shared by every clone.</summary>
public static class PartTemplates
{
    public static Template Create(string name, PartShape shape)
    {
        (Mesh mesh, Material[] materials) = shape.Build(name);
        return new Template(name, root =>
        {
            root.Add<MeshFilter>().Mesh = mesh;
            root.Add<MeshRenderer>().SharedMaterials = materials;
        });
    }
}
