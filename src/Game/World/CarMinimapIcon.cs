using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// The arrow that marks a car on the minimap: a flat shape on the minimap layer high above the car,
/// following it with <see cref="minimapCarIcon"/>. Car templates call <see cref="AddTo"/>.
/// </summary>
public static class CarMinimapIcon
{
    public const string ObjectName = "MinimapIcon";
    public const float Height = 40f;
    public const float Size = 9f;

    public static readonly Color LocalCar = Color.FromHex("#ffd21f");
    public static readonly Color OtherCar = Color.FromHex("#ff4d4d");

    private static readonly Mesh Arrow = BuildArrow();

    public static minimapCarIcon AddTo(SceneObject car, Color color)
    {
        SceneObject icon = car.Engine.CreateObject(ObjectName, car.Transform);
        icon.Layer = Layers.Minimap;
        icon.Transform.LocalPosition = new Vector3(0f, Height, 0f);
        icon.Add<MeshFilter>().Mesh = Arrow;
        MeshRenderer renderer = icon.Add<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Unlit) { Name = "MinimapIcon", Color = color };
        renderer.CastShadows = false;
        minimapCarIcon follower = icon.Add<minimapCarIcon>();
        follower.target = car.Transform;
        return follower;
    }

    /// <summary>A flat arrow in the x-z plane pointing along +z, facing up.</summary>
    private static Mesh BuildArrow()
    {
        float s = Size * 0.5f;
        Vector3[] vertices = [new(0f, 0f, s), new(s * 0.75f, 0f, -s), new(0f, 0f, -s * 0.45f), new(-s * 0.75f, 0f, -s)];
        var mesh = new Mesh { Name = "MinimapArrow", Vertices = vertices, Uvs = new Vector2[4] };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        mesh.RecalculateNormals();
        return mesh;
    }
}
