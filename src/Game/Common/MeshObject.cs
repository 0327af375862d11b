using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Common;

/// <summary>Visible objects for content builders: a mesh drawn with one material.</summary>
public static class MeshObject
{
    /// <summary>A root object at a world position.</summary>
    public static SceneObject Create(GameEngine engine, string name, Mesh mesh, Material material, Vector3 position)
    {
        SceneObject o = engine.CreateObject(name);
        o.Transform.Position = position;
        Show(o, mesh, material);
        return o;
    }

    /// <summary>A child of <paramref name="parent"/> at a local position.</summary>
    public static SceneObject CreateChild(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        SceneObject o = parent.Engine.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        Show(o, mesh, material);
        return o;
    }

    private static void Show(SceneObject o, Mesh mesh, Material material)
    {
        o.Add<MeshFilter>().Mesh = mesh;
        o.Add<MeshRenderer>().SharedMaterial = material;
    }
}
