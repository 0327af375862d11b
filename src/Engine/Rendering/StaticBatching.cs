using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Merges the static meshes under a root into a few large ones per material and area, so a city block
/// costs a handful of draws instead of one per piece; the areas keep culling useful. The original
/// renderers are switched off (their objects, colliders and behaviours stay).
/// </summary>
public static class StaticBatching
{
    /// <summary>Combines every enabled renderer under <paramref name="root"/>; returns the number of combined objects made.</summary>
    public static int Combine(SceneObject root, float cellSize = 100f)
    {
        ArgumentNullException.ThrowIfNull(root);
        var renderers = new List<MeshRenderer>();
        root.GetAllInChildren(renderers);
        Matrix4x4.Invert(root.Transform.LocalToWorld, out Matrix4x4 toRoot);
        var groups = new Dictionary<(int X, int Z, Material Material, int Layer, bool Shadows), MeshBuilder>();
        foreach (MeshRenderer renderer in renderers)
        {
            Mesh? mesh = renderer.Mesh;
            if (!renderer.IsActiveAndEnabled || mesh is null || renderer.SharedMaterials.Length == 0)
            {
                continue;
            }

            Vector3 center = renderer.WorldBounds.Center;
            int cellX = (int)MathF.Floor(center.X / cellSize);
            int cellZ = (int)MathF.Floor(center.Z / cellSize);
            Matrix4x4 transform = renderer.Transform.LocalToWorld * toRoot;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var key = (cellX, cellZ, renderer.MaterialFor(s)!, renderer.SceneObject.Layer, renderer.CastShadows);
                if (!groups.TryGetValue(key, out MeshBuilder? builder))
                {
                    builder = new MeshBuilder();
                    groups[key] = builder;
                }

                builder.AppendSubMesh(mesh, s, transform, Color.White);
            }

            renderer.Enabled = false;
        }

        foreach (((int x, int z, Material material, int layer, bool shadows), MeshBuilder builder) in groups)
        {
            SceneObject combined = root.Engine.CreateObject($"Combined {material.Name} {x},{z}", root.Transform);
            combined.Layer = layer;
            combined.Add<MeshFilter>().Mesh = builder.Build(combined.Name);
            MeshRenderer renderer = combined.Add<MeshRenderer>();
            renderer.SharedMaterial = material;
            renderer.CastShadows = shadows;
            renderer.IsStatic = true;
        }

        return groups.Count;
    }
}
