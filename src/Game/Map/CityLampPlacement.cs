using System.Numerics;

namespace CityDrive.Game.Map;

/// <summary>
/// Where the street lamps stand: along every road, one every "lamps" tiles of the map's settings on the
/// pavement of alternating sides, and at two opposite corners of every crossing.
/// </summary>
internal static class CityLampPlacement
{
    /// <summary>Distance of a road lamp from its tile's centre along the road, clear of the props and pickups there.</summary>
    public const float AlongOffset = 3f;

    /// <summary>Distance of a road lamp's post from the outer edge of the pavement.</summary>
    public const float EdgeInset = 0.5f;

    /// <summary>How far into the corner tile a crossing's lamp stands, clear of the signal poles.</summary>
    public const float CornerInset = 0.6f;

    private static readonly (int X, int Z)[] Corners = [(1, 1), (-1, -1)];

    public static List<CityMarker> Place(CityMap map)
    {
        var lamps = new List<CityMarker>();
        int spacing = map.Settings.LampSpacing;
        if (spacing == 0)
        {
            return lamps;
        }

        float tile = map.TileSize;
        float half = tile * 0.5f;
        float slab = map.KerbHeight;
        foreach (CityRoad road in map.Roads)
        {
            Vector3 along = road.Direction;
            int tiles = (int)MathF.Round(road.Length / tile);
            for (int k = spacing / 2; k < tiles; k += spacing)
            {
                Vector3 center = road.Start + (along * ((k + 0.5f) * tile));
                Vector3 side = CityMap.RightOf(along) * ((k / spacing) % 2 == 0 ? 1f : -1f);
                if (!IsRaised(map, center + (side * tile)))
                {
                    side = -side;
                    if (!IsRaised(map, center + (side * tile)))
                    {
                        continue;
                    }
                }

                // Off the tile's middle towards the middle of the road, clear of the corners that cars cut.
                float shift = k < tiles / 2 ? AlongOffset : -AlongOffset;
                Vector3 foot = center + (along * shift) + (side * (half - EdgeInset)) + new Vector3(0f, slab, 0f);
                Add(lamps, map, foot, -side);
            }
        }

        foreach (CityJunction junction in map.Junctions)
        {
            foreach (var (x, z) in Corners)
            {
                var corner = new Vector3(x, 0f, z);
                if (IsRaised(map, junction.Center + (corner * tile)))
                {
                    Add(lamps, map, junction.Center + (corner * (half + CornerInset)) + new Vector3(0f, slab, 0f), -Vector3.Normalize(corner));
                }
            }
        }

        return lamps;
    }

    private static bool IsRaised(CityMap map, Vector3 world) =>
        !map.TryGetTileAt(world, out int column, out int row) || map.GetTile(column, row).IsRaised;

    private static void Add(List<CityMarker> lamps, CityMap map, Vector3 foot, Vector3 facing)
    {
        map.TryGetTileAt(foot, out int column, out int row);
        lamps.Add(new CityMarker(foot, CityMap.YawOf(facing), column, row, lamps.Count));
    }
}
