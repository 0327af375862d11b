using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// Merges the meshes of its object and its active descendants into one mesh on its own filter, so a
/// prop built of several pieces draws once. The object itself must be neither turned nor scaled.
/// </summary>
public sealed class comb : Component
{
    /// <summary>Kept for authoring; the combining collects the filters itself.</summary>
    public MeshFilter[] meshFilters = [];

    protected override void OnFirstFrame() => CombineMeshes(SceneObject);

    public void CombineMeshes(SceneObject obj)
    {
        MeshFilter? target = obj.Get<MeshFilter>();
        if (target is null)
        {
            Engine.Log.Error($"{obj.Name}: nothing to combine into, the object has no mesh filter of its own");
            return;
        }

        Vector3 position = obj.Transform.Position;
        obj.Transform.Position = Vector3.Zero;

        var filters = new List<MeshFilter>();
        obj.GetAllInChildren(filters);
        var builder = new MeshBuilder();
        foreach (MeshFilter filter in filters)
        {
            if (filter.Mesh is not null)
            {
                // Every sub-mesh goes into the single merged one.
                builder.Append(filter.Mesh, filter.Transform.LocalToWorld, Color.White, subMesh: 0);
            }

            filter.SceneObject.SetActive(false);
        }

        target.Mesh = builder.Build(obj.Name);
        obj.SetActive(true);
        obj.Transform.Position = position;
    }
}
