/*
 * Gives the city its solid shapes by walking the map once and hanging box and mesh colliders under
 * a single "Colliders" object. Slab boxes, the ramp wedge and the fountain test come from
 * CityGeometry, the class that also draws them, so a change there moves the physics too.
 * Buildings, tree trunks and the fountain are plain boxes that only approximate what is drawn.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Map;

namespace CityDrive.Game.City;

/// <summary>The city's static colliders: ground, kerbed slabs, buildings, the edge wall, ramps, tree trunks and the fountain.</summary>
public static class CityColliders
{
    public static void Build(GameEngine engine, CityMap map, Transform parent)
    {
        SceneObject root = engine.CreateObject("Colliders", parent);
        // The box is 1 thick and centred at -0.5, which puts its top face at y = 0.
        Box(root, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(CityLook.OuterGroundSize, 1f, CityLook.OuterGroundSize));

        for (int r = 0; r < map.Rows; r++)
        {
            // Runs span the whole row here, whereas the drawn slabs restart at each chunk border.
            foreach (var (center, size) in CityGeometry.SlabRuns(map, r, 0, map.Columns - 1))
            {
                Box(root, "Slab", center, size);
            }
        }

        foreach (CityBlock block in map.Blocks)
        {
            foreach (CityBuilding b in block.Buildings)
            {
                // Boxes are placed by their centre, hence half the height. A stepped-back upper
                // tower still collides at the full footprint.
                Box(root, "Building", b.Base + new Vector3(0f, b.Height * 0.5f, 0f), new Vector3(b.Footprint.X, b.Height, b.Footprint.Y));
            }
        }

        // One long wall along each outer side of the grid.
        Vector2 half = map.HalfExtent;
        // Walls stand on kerb height, and moving them in by t / 2 puts their outer faces on the
        // map's border.
        float t = CityLook.EdgeWallThickness, h = CityLook.EdgeWallHeight, y = map.KerbHeight + h * 0.5f;
        Box(root, "Wall", new Vector3(0f, y, half.Y - t * 0.5f), new Vector3(half.X * 2f, h, t));
        Box(root, "Wall", new Vector3(0f, y, -half.Y + t * 0.5f), new Vector3(half.X * 2f, h, t));
        Box(root, "Wall", new Vector3(half.X - t * 0.5f, y, 0f), new Vector3(t, h, half.Y * 2f));
        Box(root, "Wall", new Vector3(-half.X + t * 0.5f, y, 0f), new Vector3(t, h, half.Y * 2f));

        Mesh ramp = CityGeometry.RampMesh();
        foreach (CityMarker marker in map.Ramps)
        {
            SceneObject obj = engine.CreateObject("Ramp", root.Transform);
            obj.Transform.SetPositionAndRotation(marker.Position, marker.Rotation);
            obj.Add<MeshCollider>().SetMesh(ramp.Vertices, ramp.GetTriangles());
        }

        foreach (CityMarker tree in map.Trees)
        {
            Box(root, "Tree", tree.Position + new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 3f, 0.5f));
        }

        for (int r = 0; r < map.Rows; r++)
        {
            for (int c = 0; c < map.Columns; c++)
            {
                // IsFountainSpot looks at the four neighbours alone, so the tile's own kind is
                // tested first.
                if (map.GetTile(c, r).Kind == CityTileKind.Plaza && CityGeometry.IsFountainSpot(map, c, r))
                {
                    Box(root, "Fountain", map.TileCenter(c, r) + new Vector3(0f, map.KerbHeight + 0.6f, 0f), new Vector3(6f, 1.2f, 6f));
                }
            }
        }
    }

    private static void Box(SceneObject root, string name, Vector3 center, Vector3 size)
    {
        SceneObject obj = root.Engine.CreateObject(name, root.Transform);
        obj.Transform.Position = center;
        obj.Add<BoxCollider>().Size = size;
    }
}
