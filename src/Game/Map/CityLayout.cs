/*
 * Turns the parsed tile grid into the lists a CityMap exposes, from junctions and roads to
 * markers, lamps and traffic lanes. LayOut drives it: each step reads tiles and settings from the
 * map and stores its result back on the same map, so the map is the only shared state. Step order
 * matters because lamp placement iterates the junctions and roads stored before it. Rows grow
 * southwards while world z grows northwards, so a step of one row up is a step along +z. The
 * per-tile hash supplies the variation in buildings and trees, which keeps a given grid's layout
 * the same on each run.
 */
using System.Numerics;

namespace CityDrive.Game.Map;

/// <summary>
/// What a read map's grid implies: its crossings with their approaches, the straight road runs, the
/// blocks and their buildings, the markers (spawn points, pickups, prop spots, ramps, trees), the
/// street lamps and the lanes of each traffic route. A grid that cannot be laid out gives a
/// <see cref="FormatException"/> naming the tile or the route's line.
/// </summary>
internal static class CityLayout
{
    // Sides in the order junction approaches and prop spots are tried: north, east, south, west.
    private static readonly (int DColumn, int DRow, Vector3 Vector)[] Sides =
    [
        (0, -1, Vector3.UnitZ),
        (1, 0, Vector3.UnitX),
        (0, 1, -Vector3.UnitZ),
        (-1, 0, -Vector3.UnitX),
    ];

    /// <summary>
    /// Properties are assigned as the steps finish, so an exception part-way leaves the map partly
    /// filled and it should then be discarded.
    /// </summary>
    public static void LayOut(CityMap map, IReadOnlyList<RouteCorners> routes)
    {
        map.Junctions = BuildJunctions(map);
        map.Roads = BuildRoads(map);
        map.Blocks = BuildBlocks(map);
        PlaceMarkers(map);
        // Needs Roads and Junctions to be set already. Both start as empty lists, so running this
        // earlier would give no lamps rather than an error.
        map.StreetLamps = CityLampPlacement.Place(map);
        var laid = new List<TrafficRoute>(routes.Count);
        foreach (RouteCorners route in routes)
        {
            laid.Add(BuildRoute(map, route));
        }

        map.Routes = laid;
    }

    /// <summary>True when the neighbour on <paramref name="side"/> is a road running into this tile.</summary>
    private static bool Connects(CityMap map, int column, int row, int side)
    {
        // A road counts only when its axis points at this tile; one passing by sideways does not
        // connect. Outside the grid the lookup returns an edge tile, so border crossings need no
        // special case.
        var (dc, dr, _) = Sides[side];
        CityTile neighbour = map.GetTileOrEdge(column + dc, row + dr);
        return neighbour.Kind == CityTileKind.Crossing
            || (neighbour.Kind == CityTileKind.Road && neighbour.Axis == (dc != 0 ? CityAxis.EastWest : CityAxis.NorthSouth));
    }

    private static List<CityJunction> BuildJunctions(CityMap map)
    {
        var junctions = new List<CityJunction>();
        CityMapSettings s = map.Settings;
        float half = s.TileSize * 0.5f;
        for (int r = 0; r < map.Rows; r++)
        {
            for (int c = 0; c < map.Columns; c++)
            {
                CityTile tile = map.GetTile(c, r);
                if (tile.Kind != CityTileKind.Crossing)
                {
                    continue;
                }

                Vector3 center = map.TileCenter(c, r);
                var approaches = new List<CityApproach>(4);
                // Bit i is set when a road enters from Sides[i]: north 1, east 2, south 4, west 8.
                // The count alone cannot tell a bend from two opposite roads.
                int mask = 0;
                for (int side = 0; side < 4; side++)
                {
                    if (!Connects(map, c, r, side))
                    {
                        continue;
                    }

                    mask |= 1 << side;
                    // Side vectors point out of the crossing, and traffic on that side drives the
                    // opposite way.
                    Vector3 travel = -Sides[side].Vector;
                    Vector3 right = CityMap.RightOf(travel);
                    // Puts the box's near edge where the crossing markings end. With a 12 m tile,
                    // 2 m markings and a 6 m zone, the centre is 6 + 2 + 3 = 11 m out and the box
                    // spans 8 to 14 m.
                    float stopDistance = half + s.CrossingDepth + s.StopZoneDepth * 0.5f;
                    var size = new Vector3(s.LaneWidth, 2f, s.StopZoneDepth);
                    // Half a lane to the right is the middle of the incoming lane, and half the
                    // box height rests its bottom on the road at y = 0.
                    Vector3 stop = center - travel * stopDistance + right * (s.LaneWidth * 0.5f) + new Vector3(0f, size.Y * 0.5f, 0f);
                    // Used both backwards and to the right, so the pole stands on the crossing
                    // tile's diagonal, half a pavement width in from both edges.
                    float corner = half - s.PavementWidth * 0.5f;
                    Vector3 light = center - travel * corner + right * corner + new Vector3(0f, s.KerbHeight, 0f);
                    approaches.Add(new CityApproach(travel, CityMap.YawOf(travel), stop, size, light, travel.X != 0f ? 0 : 1));
                }

                string where = $"crossing '{tile.Symbol}' at column {c}, row {r}";
                // The straight-through arm must stay above the plain two-road arm, or north plus
                // south (0b0101) and east plus west (0b1010) would be accepted as bends.
                CityJunctionKind kind = approaches.Count switch
                {
                    4 => CityJunctionKind.FourWay,
                    3 => CityJunctionKind.ThreeWay,
                    2 when mask is 0b0101 or 0b1010 => throw Error(0, $"{where} only continues a straight road; use - or |"),
                    2 => CityJunctionKind.Bend,
                    _ => throw Error(0, $"{where} joins fewer than two roads"),
                };
                bool lights = tile.Symbol == 'L';
                if (lights && kind == CityJunctionKind.Bend)
                {
                    throw Error(0, $"{where}: traffic lights need three or four roads");
                }

                junctions.Add(new CityJunction(c, r, center, kind, lights, approaches));
            }
        }

        return junctions;
    }

    /// <summary>
    /// A run starts at a road tile with no road of the same axis before it, so each road tile falls
    /// in exactly one run and a crossing splits a street in two. Ends lie on the outer tile edges:
    /// columns 2 to 5 give a length of four tiles, which lamp placement recovers by dividing by the
    /// tile size.
    /// </summary>
    private static List<CityRoad> BuildRoads(CityMap map)
    {
        var roads = new List<CityRoad>();
        float half = map.TileSize * 0.5f;
        for (int r = 0; r < map.Rows; r++)
        {
            for (int c = 0; c < map.Columns; c++)
            {
                if (IsRoad(map, c, r, CityAxis.EastWest) && !IsRoad(map, c - 1, r, CityAxis.EastWest))
                {
                    int end = c;
                    while (IsRoad(map, end + 1, r, CityAxis.EastWest))
                    {
                        end++;
                    }

                    roads.Add(new CityRoad(CityAxis.EastWest, map.TileCenter(c, r) - new Vector3(half, 0f, 0f), map.TileCenter(end, r) + new Vector3(half, 0f, 0f), map.LaneWidth));
                }

                // North-south runs are started at their southern (largest row) tile.
                if (IsRoad(map, c, r, CityAxis.NorthSouth) && !IsRoad(map, c, r + 1, CityAxis.NorthSouth))
                {
                    // Going north means decreasing rows, so the end counts down and Start to End
                    // points along +z.
                    int end = r;
                    while (IsRoad(map, c, end - 1, CityAxis.NorthSouth))
                    {
                        end--;
                    }

                    roads.Add(new CityRoad(CityAxis.NorthSouth, map.TileCenter(c, r) - new Vector3(0f, 0f, half), map.TileCenter(c, end) + new Vector3(0f, 0f, half), map.LaneWidth));
                }
            }
        }

        return roads;
    }

    /// <summary>
    /// Tolerates positions outside the grid, which the run searches rely on when they look one tile
    /// past the border.
    /// </summary>
    private static bool IsRoad(CityMap map, int column, int row, CityAxis axis)
    {
        CityTile tile = map.GetTileOrEdge(column, row);
        return tile.Kind == CityTileKind.Road && tile.Axis == axis;
    }

    /// <summary>
    /// Flood fill over the four side neighbours; tiles touching only at a corner end up in
    /// different blocks.
    /// </summary>
    private static List<CityBlock> BuildBlocks(CityMap map)
    {
        var blocks = new List<CityBlock>();
        var seen = new bool[map.Columns * map.Rows];
        var stack = new Stack<(int C, int R)>();
        var members = new List<(int C, int R)>();
        for (int r = 0; r < map.Rows; r++)
        {
            for (int c = 0; c < map.Columns; c++)
            {
                if (seen[r * map.Columns + c] || !IsBlockTile(map.GetTile(c, r)))
                {
                    continue;
                }

                // The list is reused for each block, so MakeBlock may take values from it but must
                // not keep it.
                members.Clear();
                stack.Push((c, r));
                seen[r * map.Columns + c] = true;
                while (stack.Count > 0)
                {
                    var (tc, tr) = stack.Pop();
                    members.Add((tc, tr));
                    foreach (var (dc, dr, _) in Sides)
                    {
                        int nc = tc + dc, nr = tr + dr;
                        if (map.Contains(nc, nr) && !seen[nr * map.Columns + nc] && IsBlockTile(map.GetTile(nc, nr)))
                        {
                            // Marked when pushed, not when popped. Otherwise a tile with two
                            // neighbours in the block could be pushed twice, doubling its building
                            // and inflating TileCount.
                            seen[nr * map.Columns + nc] = true;
                            stack.Push((nc, nr));
                        }
                    }
                }

                blocks.Add(MakeBlock(map, members));
            }
        }

        return blocks;
    }

    private static bool IsBlockTile(CityTile tile) => tile.Kind is CityTileKind.Building or CityTileKind.Plaza or CityTileKind.Park;

    private static CityBlock MakeBlock(CityMap map, List<(int C, int R)> members)
    {
        // The fill visits tiles in stack order; sorting by row, then column, makes the building
        // order independent of it.
        members.Sort(static (a, b) => a.R != b.R ? a.R.CompareTo(b.R) : a.C.CompareTo(b.C));
        int minC = int.MaxValue, minR = int.MaxValue, maxC = int.MinValue, maxR = int.MinValue;
        bool park = false;
        var buildings = new List<CityBuilding>();
        CityMapSettings s = map.Settings;
        foreach (var (c, r) in members)
        {
            minC = Math.Min(minC, c);
            minR = Math.Min(minR, r);
            maxC = Math.Max(maxC, c);
            maxR = Math.Max(maxR, r);
            CityTile tile = map.GetTile(c, r);
            // A single lawn tile makes the whole block a park, even if it also holds buildings.
            park |= tile.Kind == CityTileKind.Park;
            if (tile.Kind != CityTileKind.Building)
            {
                continue;
            }

            // Setbacks between 1 and 2.2 m on each axis keep neighbours apart with alleys of varying width.
            int hash = Hash(c, r);
            // Bits 0-1 set the x setback and bits 2-3 the z setback. Low bits 1101 give 1.4 m and
            // 2.2 m, so a 12 m tile gets a footprint of 9.2 by 7.6 m.
            float setbackX = 1f + (hash & 3) * 0.4f;
            float setbackZ = 1f + ((hash >> 2) & 3) * 0.4f;
            var footprint = new Vector2(s.TileSize - 2f * setbackX, s.TileSize - 2f * setbackZ);
            // The map symbol is the storey count: '4' with 3 m storeys gives 12 m. This relies on
            // building tiles having a digit as their symbol.
            float height = (tile.Symbol - '0') * s.StoreyHeight;
            Vector3 center = map.TileCenter(c, r) + new Vector3(0f, s.KerbHeight, 0f);
            // The colour skips the four bits used for setbacks, so colour and footprint vary
            // separately.
            buildings.Add(new CityBuilding(c, r, center, footprint, height, map.PaletteColor(hash >> 4), hash));
        }

        return new CityBlock(minC, minR, maxC, maxR, park, buildings) { TileCount = members.Count };
    }

    /// <summary>East or north along the road, unless the road ends within <see cref="CityMap.SpawnRunTiles"/> that way and runs on further the other.</summary>
    private static Vector3 SpawnHeading(CityMap map, int column, int row, bool eastWest)
    {
        Vector3 heading = eastWest ? Vector3.UnitX : Vector3.UnitZ;
        (int dc, int dr) = eastWest ? (1, 0) : (0, -1);
        int ahead = RoadRun(map, column, row, dc, dr);
        // Turns round only if the other way is strictly longer: 2 ahead and 5 behind turns, 2 and
        // 2 does not, and 4 or more ahead never does.
        return ahead < CityMap.SpawnRunTiles && RoadRun(map, column, row, -dc, -dr) > ahead ? -heading : heading;
    }

    /// <summary>
    /// Counts road and crossing tiles beyond the starting tile, which is itself not counted.
    /// Contains has to be tested first, because GetTile does no bounds check and a column past the
    /// end would index into the next row.
    /// </summary>
    private static int RoadRun(CityMap map, int column, int row, int dc, int dr)
    {
        int run = 0;
        for (int c = column + dc, r = row + dr; map.Contains(c, r) && map.GetTile(c, r).Kind is CityTileKind.Road or CityTileKind.Crossing; c += dc, r += dr)
        {
            run++;
        }

        return run;
    }

    /// <summary>
    /// The lists are stored only after the full pass, so a bad prop spot leaves all the marker
    /// properties untouched.
    /// </summary>
    private static void PlaceMarkers(CityMap map)
    {
        var spawns = new List<CityMarker>();
        var money = new List<CityMarker>();
        var fuel = new List<CityMarker>();
        var props = new List<CityMarker>();
        var ramps = new List<CityMarker>();
        var trees = new List<CityMarker>();
        CityMapSettings s = map.Settings;
        float half = s.TileSize * 0.5f;
        for (int r = 0; r < map.Rows; r++)
        {
            for (int c = 0; c < map.Columns; c++)
            {
                CityTile tile = map.GetTile(c, r);
                Vector3 center = map.TileCenter(c, r);
                int hash = Hash(c, r);
                bool eastWest = tile.Axis == CityAxis.EastWest;
                float roadYaw = eastWest ? 90f : 0f;
                switch (tile.Symbol)
                {
                    case 'S':
                        Vector3 heading = SpawnHeading(map, c, r, eastWest);
                        // The lane offset follows the chosen heading, so a spawn that was turned
                        // round also moves to the opposite lane.
                        spawns.Add(new CityMarker(center + CityMap.RightOf(heading) * (s.LaneWidth * 0.5f), CityMap.YawOf(heading), c, r, hash));
                        break;
                    case '$':
                        money.Add(new CityMarker(center, roadYaw, c, r, hash));
                        break;
                    case 'F':
                        fuel.Add(new CityMarker(center, roadYaw, c, r, hash));
                        break;
                    case 'o':
                        props.Add(PropSpot(map, c, r, eastWest, center, half, hash));
                        break;
                    case '^' or '>' or 'v' or '<':
                        float yaw = tile.Symbol switch { '^' => 0f, '>' => 90f, 'v' => 180f, _ => 270f };
                        ramps.Add(new CityMarker(center, yaw, c, r, hash));
                        break;
                    case 't':
                        // Two trees per tile in opposite quarters, 2 to 4.25 m off the centre.
                        float slab = s.KerbHeight;
                        // Two hash bits per offset: a value of 2 gives 2 + 1.5 = 3.5 m. The first
                        // tree goes north-west of the centre, the second south-east.
                        var first = new Vector3(-(2f + (hash & 3) * 0.75f), slab, 2f + ((hash >> 2) & 3) * 0.75f);
                        var second = new Vector3(2f + ((hash >> 4) & 3) * 0.75f, slab, -(2f + ((hash >> 6) & 3) * 0.75f));
                        trees.Add(new CityMarker(center + first, (hash >> 8) % 360, c, r, hash));
                        // The second tree gets a rehashed variant, so the pair need not look
                        // alike. The modulo yields 0 to 359 only because the hash is non-negative.
                        trees.Add(new CityMarker(center + second, (hash >> 12) % 360, c, r, Hash(hash, 1)));
                        break;
                }
            }
        }

        map.SpawnPoints = spawns;
        map.MoneyPickups = money;
        map.FuelPickups = fuel;
        map.PropSpots = props;
        map.Ramps = ramps;
        map.Trees = trees;
    }

    private static CityMarker PropSpot(CityMap map, int c, int r, bool eastWest, Vector3 center, float half, int hash)
    {
        for (int side = 0; side < 4; side++)
        {
            var (dc, dr, vector) = Sides[side];
            // Only the two sides across the road qualify. Sides order decides when both are
            // raised: north before south, east before west.
            bool across = eastWest ? dr != 0 : dc != 0;
            if (across && map.GetTileOrEdge(c + dc, r + dr).IsRaised)
            {
                // The middle of the pavement strip within the road's own tile, not on the
                // neighbouring raised tile.
                Vector3 spot = center + vector * (half - map.PavementWidth * 0.5f) + new Vector3(0f, map.KerbHeight, 0f);
                return new CityMarker(spot, CityMap.YawOf(-vector), c, r, hash);
            }
        }

        throw Error(0, $"prop spot at column {c}, row {r} has no pavement beside it");
    }

    /// <summary>The lane of a closed route through its crossings; <paramref name="source"/> names the file in errors.</summary>
    internal static TrafficRoute BuildRoute(CityMap map, RouteCorners route, string source = CityMapParser.DefaultSource)
    {
        // Two passes: the first checks each leg and records its direction, the second emits nodes.
        // They cannot be merged simply, because the first corner needs the direction of the last
        // leg.
        var (name, corners, line) = route;
        var directions = new Vector3[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var (c0, r0) = corners[i];
            var (c1, r1) = corners[(i + 1) % corners.Length];
            // Exactly one coordinate must change. Equal answers mean a diagonal leg or a repeated
            // tile, so a route with a single corner is refused here too.
            if ((c0 != c1) == (r0 != r1))
            {
                throw CityMapParser.Error(line, $"route {name}: {c0},{r0} to {c1},{r1} is not a straight road", source);
            }

            int dc = Math.Sign(c1 - c0), dr = Math.Sign(r1 - r0);
            // Visits only the tiles strictly between the corners, and relies on both corners lying
            // inside the grid since GetTile is unchecked.
            for (int tc = c0 + dc, tr = r0 + dr; tc != c1 || tr != r1; tc += dc, tr += dr)
            {
                CityTile tile = map.GetTile(tc, tr);
                bool along = tile.Kind == CityTileKind.Crossing
                    || (tile.Kind == CityTileKind.Road && tile.Axis == (dc != 0 ? CityAxis.EastWest : CityAxis.NorthSouth));
                if (!along)
                {
                    throw CityMapParser.Error(line, $"route {name}: no road from {c0},{r0} to {c1},{r1} at {tc},{tr}", source);
                }
            }

            directions[i] = new Vector3(dc, 0f, -dr);
        }

        float half = map.TileSize * 0.5f;
        float offset = map.LaneWidth * 0.5f;
        var nodes = new List<Vector3>();
        for (int i = 0; i < corners.Length; i++)
        {
            // Adding the length before subtracting keeps the index non-negative for corner 0, as %
            // keeps the sign in C#.
            Vector3 incoming = directions[(i + corners.Length - 1) % corners.Length];
            Vector3 outgoing = directions[i];
            Vector3 center = map.TileCenter(corners[i].Column, corners[i].Row);
            // Directions are unit vectors along an axis, so the dot product is -1, 0 or 1 and the
            // half thresholds just separate reversal, turn and straight on.
            if (Vector3.Dot(incoming, outgoing) < -0.5f)
            {
                throw CityMapParser.Error(line, $"route {name} turns back at {corners[i].Column},{corners[i].Row}", source);
            }

            if (Vector3.Dot(incoming, outgoing) > 0.5f)
            {
                nodes.Add(center + CityMap.RightOf(outgoing) * offset);
            }
            else
            {
                // A turn: from the lane entering the crossing to the lane leaving it, bent towards where both lanes meet.
                Vector3 entry = center - incoming * half + CityMap.RightOf(incoming) * offset;
                Vector3 exit = center + outgoing * half + CityMap.RightOf(outgoing) * offset;
                // The two directions are perpendicular here, so adding both lane offsets gives the
                // point where the lane centre lines cross.
                Vector3 meet = center + (CityMap.RightOf(incoming) + CityMap.RightOf(outgoing)) * offset;
                nodes.Add(entry);
                // Midpoint of a quadratic Bezier curve with meet as its control point. With half 6
                // and offset 2, coming from the west, a left turn passes through (0, 0) and a
                // right turn through (-3, -3) relative to the centre.
                nodes.Add(0.25f * entry + 0.5f * meet + 0.25f * exit);
                nodes.Add(exit);
            }

            var (c0, r0) = corners[i];
            var (c1, r1) = corners[(i + 1) % corners.Length];
            int dc = Math.Sign(c1 - c0), dr = Math.Sign(r1 - r0);
            // One node per tile between corners. The last leg stops short of the first corner, so
            // the loop closes without repeating its first node.
            for (int tc = c0 + dc, tr = r0 + dr; tc != c1 || tr != r1; tc += dc, tr += dr)
            {
                nodes.Add(map.TileCenter(tc, tr) + CityMap.RightOf(outgoing) * offset);
            }
        }

        return new TrafficRoute(name, nodes, corners);
    }

    /// <summary>A stable, well-mixed non-negative number per tile.</summary>
    private static int Hash(int a, int b)
    {
        // Plain wrapping integer arithmetic gives the same result on each run and machine.
        // Changing any constant or shift would alter building sizes, colours and tree positions
        // across every map.
        uint h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        // Clearing the top bit keeps the int non-negative, which the right shifts and % 360 of the
        // callers depend on.
        return (int)(h & 0x7FFFFFFF);
    }

    private static FormatException Error(int line, string message) => CityMapParser.Error(line, message);
}
