/*
 * Builds the visible city in one pass over the map. Build lays a wide ground plane, then cuts the
 * grid into chunks, gathers the tiles, buildings and markers of each chunk in a SceneryBatch, and
 * turns each batch that isn't empty into one static object. The renderers get the same material
 * array, and the sub-mesh picked for a window panel decides whether it is plain glass or a shade
 * that can light up. Variety comes from bits of the stored Variant numbers and the Mix hash, so
 * the same map gives the same city. CityColliders also uses SlabRuns, IsFountainSpot and RampMesh,
 * so changing those changes what cars hit.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Map;

namespace CityDrive.Game.City;

/// <summary>
/// Turns the map into drawn scenery: asphalt, kerbed pavements, lawns and plazas, lane and crossing
/// markings, buildings with windows, trees, a fountain, ramps and the edge wall. Everything is static and
/// batched per chunk of <see cref="CityLook.ChunkTiles"/> tiles, so the renderer culls whole chunks.
/// </summary>
public static class CityGeometry
{
    /// <summary>
    /// Grid steps to the four neighbours with the matching world direction: rows grow towards -Z,
    /// so row - 1 lies at +Z. AddVolume feeds the index into its window hash, so reordering the
    /// entries changes which windows are lit.
    /// </summary>
    private static readonly (int DColumn, int DRow, Vector3 Vector)[] Sides =
    [
        (0, -1, Vector3.UnitZ),
        (1, 0, Vector3.UnitX),
        (0, 1, -Vector3.UnitZ),
        (-1, 0, -Vector3.UnitX),
    ];

    /// <summary>Builds the chunks under <paramref name="parent"/> and returns the materials the night lights up.</summary>
    public static CityGlowMaterials Build(GameEngine engine, CityMap map, Transform parent)
    {
        var glow = new CityGlowMaterials();
        // The ground and the chunks get this one array, so the materials held by the returned
        // object are the ones in use across the city.
        Material[] materials = glow.ChunkMaterials();
        Mesh ramp = RampMesh();
        Mesh outer = Mesh.Plane(CityLook.OuterGroundSize, CityLook.OuterGroundSize);

        SceneObject ground = engine.CreateObject("OuterGround", parent);
        // Sits slightly below zero so that it doesn't flicker through the road surfaces drawn at
        // ground level.
        ground.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        AddRenderer(ground, outer, materials, CityLook.OuterGrass);

        int chunkTiles = CityLook.ChunkTiles;
        for (int r0 = 0; r0 < map.Rows; r0 += chunkTiles)
        {
            for (int c0 = 0; c0 < map.Columns; c0 += chunkTiles)
            {
                var batch = new SceneryBatch();
                // Both ends are inclusive and clamped to the map. With 10 columns and chunks of 4,
                // the chunk starting at 8 ends at min(12, 10) - 1 = 9.
                int c1 = Math.Min(c0 + chunkTiles, map.Columns) - 1, r1 = Math.Min(r0 + chunkTiles, map.Rows) - 1;
                for (int r = r0; r <= r1; r++)
                {
                    AddSlabRuns(batch, map, r, c0, c1);
                    for (int c = c0; c <= c1; c++)
                    {
                        AddTile(batch, map, c, r);
                    }
                }

                // Buildings and markers are picked by the tile they stand on. Chunks don't
                // overlap, so each of them is drawn by one chunk, even where its shape reaches
                // over the border.
                AddBuildings(batch, map, c0, r0, c1, r1);
                AddMarkers(batch, map, ramp, c0, r0, c1, r1);
                if (!batch.IsEmpty)
                {
                    SceneObject chunk = engine.CreateObject($"Chunk_{c0 / chunkTiles}_{r0 / chunkTiles}", parent);
                    AddRenderer(chunk, batch.Build(chunk.Name), materials, Color.White);
                }
            }
        }

        return glow;
    }

    /// <summary>
    /// A tint is written into the mesh's own vertex colours, replacing what was there, so a tinted
    /// mesh must not be shared with a renderer that needs other colours. White leaves the mesh
    /// untouched, which is how a batch keeps the colours of its parts.
    /// </summary>
    private static void AddRenderer(SceneObject target, Mesh mesh, Material[] materials, Color tint)
    {
        if (tint != Color.White)
        {
            var colors = new Color[mesh.VertexCount];
            Array.Fill(colors, tint);
            mesh.Colors = colors;
        }

        target.Add<MeshFilter>().Mesh = mesh;
        MeshRenderer renderer = target.Add<MeshRenderer>();
        renderer.SharedMaterials = materials;
        renderer.IsStatic = true;
    }

    /// <summary>The raised slab of a row, merged into runs, reaching over the pavement strips of the roads beside it.</summary>
    private static void AddSlabRuns(SceneryBatch batch, CityMap map, int row, int c0, int c1)
    {
        foreach (var (center, size) in SlabRuns(map, row, c0, c1))
        {
            batch.Box(center, size, CityLook.Pavement);
        }
    }

    /// <summary>
    /// The slab boxes of tiles <paramref name="c0"/>..<paramref name="c1"/> of a row: neighbouring raised
    /// tiles with the same roads beside them share one box.
    /// </summary>
    public static List<(Vector3 Center, Vector3 Size)> SlabRuns(CityMap map, int row, int c0, int c1)
    {
        // Walks the row from west to east, skipping tiles that aren't raised. If tiles 2 to 5 are
        // raised and only 2 to 4 have a lane to the south, the result is one box for 2..4 and
        // another for 5.
        var runs = new List<(Vector3, Vector3)>();
        int c = c0;
        while (c <= c1)
        {
            if (!map.GetTile(c, row).IsRaised)
            {
                c++;
                continue;
            }

            bool north = IsLane(map, c, row - 1), south = IsLane(map, c, row + 1);
            int end = c;
            // SlabBox reads the lanes to the north and south from the first tile of a run, so a
            // tile may join only if its own two answers match. Without that test a pavement strip
            // could be missing, or jut out where there is no road.
            while (end + 1 <= c1 && map.GetTile(end + 1, row).IsRaised && IsLane(map, end + 1, row - 1) == north && IsLane(map, end + 1, row + 1) == south)
            {
                end++;
            }

            SlabBox(map, c, end, row, out Vector3 center, out Vector3 size);
            runs.Add((center, size));
            c = end + 1;
        }

        return runs;
    }

    /// <summary>The box of the slab under tiles <paramref name="c0"/>..<paramref name="c1"/> of a row, widened by a pavement strip towards every lane beside it.</summary>
    private static void SlabBox(CityMap map, int c0, int c1, int row, out Vector3 center, out Vector3 size)
    {
        // Each side moves outwards by the pavement width if a lane lies beyond it. For a single
        // tile of size 20 centred at x = 0, with pavement 3 and a lane only to the west, x runs
        // from -13 to 10, giving centre -1.5 and width 23. Row - 1 affects maxZ because rows grow
        // towards -Z.
        float half = map.TileSize * 0.5f, pavement = map.PavementWidth;
        Vector3 west = map.TileCenter(c0, row), east = map.TileCenter(c1, row);
        float minX = west.X - half - (IsLane(map, c0 - 1, row) ? pavement : 0f);
        float maxX = east.X + half + (IsLane(map, c1 + 1, row) ? pavement : 0f);
        float maxZ = west.Z + half + (IsLane(map, c0, row - 1) ? pavement : 0f);
        float minZ = west.Z - half - (IsLane(map, c0, row + 1) ? pavement : 0f);
        // Half the kerb height as centre puts the underside at y = 0 and the top at kerb height.
        center = new Vector3((minX + maxX) * 0.5f, map.KerbHeight * 0.5f, (minZ + maxZ) * 0.5f);
        size = new Vector3(maxX - minX, map.KerbHeight, maxZ - minZ);
    }

    /// <summary>
    /// Callers ask about tiles one step outside the map, so this goes through GetTileOrEdge instead
    /// of GetTile.
    /// </summary>
    private static bool IsLane(CityMap map, int column, int row) => map.GetTileOrEdge(column, row).IsLaneTile;

    /// <summary>
    /// Draws the surface of one tile. Roads, crossings and lots lie at ground level, while parks,
    /// plazas and edges lie on the slab that AddSlabRuns has added. A kind without a case adds
    /// nothing here.
    /// </summary>
    private static void AddTile(SceneryBatch batch, CityMap map, int c, int r)
    {
        CityTile tile = map.GetTile(c, r);
        Vector3 center = map.TileCenter(c, r);
        float t = map.TileSize;
        // The extra 0.01 keeps lawns and paving from sharing a plane with the slab's top, which
        // would flicker.
        Vector3 top = center + new Vector3(0f, map.KerbHeight + 0.01f, 0f);
        switch (tile.Kind)
        {
            case CityTileKind.Road:
                batch.Flat(center, new Vector2(t, t), CityLook.Asphalt);
                AddLaneMarkings(batch, map, c, r, tile.Axis);
                break;
            case CityTileKind.Crossing:
                batch.Flat(center, new Vector2(t, t), CityLook.Asphalt);
                break;
            case CityTileKind.Lot:
                batch.Flat(center, new Vector2(t, t), CityLook.LotAsphalt);
                break;
            case CityTileKind.Park:
                batch.Flat(top, new Vector2(t, t), CityLook.Lawn);
                break;
            case CityTileKind.Plaza:
                // One unit smaller than the tile, so a border 0.5 wide of the slab's pavement
                // shows around the paving.
                batch.Flat(top, new Vector2(t - 1f, t - 1f), CityLook.PlazaPaving);
                if (IsFountainSpot(map, c, r))
                {
                    AddFountain(batch, top);
                }

                break;
            case CityTileKind.Edge:
                batch.Flat(top, new Vector2(t, t), CityLook.Lawn);
                AddEdgeWalls(batch, map, c, r, center);
                break;
        }
    }

    /// <summary>
    /// Tests the four neighbours but not the tile itself, so callers must first know that it is a
    /// plaza. In a lone 3 by 3 plaza only the middle tile passes; in a 4 by 4 one the inner four
    /// do, and each gets a fountain.
    /// </summary>
    internal static bool IsFountainSpot(CityMap map, int c, int r)
    {
        foreach (var (dc, dr, _) in Sides)
        {
            if (map.GetTileOrEdge(c + dc, r + dr).Kind != CityTileKind.Plaza)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The pieces are stacked by hand: the thin disc starts at the basin's height of 0.6 and the
    /// bowl at the column's height of 2.2. Changing either height means moving the piece above it.
    /// </summary>
    private static void AddFountain(SceneryBatch batch, Vector3 foot)
    {
        batch.Cylinder(foot, 3.2f, 0.6f, CityLook.Pavement);
        batch.Cylinder(foot + new Vector3(0f, 0.6f, 0f), 2.8f, 0.02f, Color.FromHex("#4f86b8"));
        batch.Cylinder(foot, 0.5f, 2.2f, CityLook.PlazaPaving);
        batch.Cylinder(foot + new Vector3(0f, 2.2f, 0f), 1.2f, 0.25f, CityLook.Pavement);
    }

    private static void AddEdgeWalls(SceneryBatch batch, CityMap map, int c, int r, Vector3 center)
    {
        float half = map.TileSize * 0.5f;
        foreach (var (dc, dr, vector) in Sides)
        {
            // A wall goes up only where the neighbour is off the map, so a corner tile gets two
            // and an inner tile none.
            if (map.Contains(c + dc, r + dr))
            {
                continue;
            }

            float along = map.TileSize;
            // Moved inwards by half its thickness, so the outer face meets the tile's border as
            // the long walls in CityColliders do. Keep the two in step.
            Vector3 wallCenter = center + vector * (half - CityLook.EdgeWallThickness * 0.5f) + new Vector3(0f, map.KerbHeight + CityLook.EdgeWallHeight * 0.5f, 0f);
            // A step in column means an east or west side, where the wall runs along Z; otherwise
            // it runs along X.
            Vector3 size = dc != 0
                ? new Vector3(CityLook.EdgeWallThickness, CityLook.EdgeWallHeight, along)
                : new Vector3(along, CityLook.EdgeWallHeight, CityLook.EdgeWallThickness);
            batch.Box(wallCenter, size, CityLook.EdgeWall);
        }
    }

    /// <summary>Centre dashes and edge lines of a straight road tile; the stretch before a junction's crossing keeps clear.</summary>
    private static void AddLaneMarkings(SceneryBatch batch, CityMap map, int c, int r, CityAxis axis)
    {
        // North-south roads point along -Z because rows grow that way. That makes positive
        // distances lead to the tile at (c + dc, r + dr), which the clear stretches below rely on.
        Vector3 along = axis == CityAxis.EastWest ? Vector3.UnitX : -Vector3.UnitZ;
        Vector3 across = CityMap.RightOf(along);
        Vector3 center = map.TileCenter(c, r) + new Vector3(0f, CityLook.MarkingLift, 0f);
        float half = map.TileSize * 0.5f;
        float yaw = CityMap.YawOf(along);

        // Near a junction with a crossing the first stretch is the crossing and stop line.
        int dc = axis == CityAxis.EastWest ? 1 : 0, dr = axis == CityAxis.EastWest ? 0 : 1;
        float clear = map.Settings.CrossingDepth + CityLook.StopLineDepth + 0.6f;
        // Distances run from -half to half along the road. With tile size 20, a clear stretch of 5
        // and a crossing junction only behind, start is -5 and end is 10, so the edge lines are 15
        // long and centred at 2.5.
        float start = -half + (HasCrossings(map, c - dc, r - dr) ? clear : 0f);
        float end = half - (HasCrossings(map, c + dc, r + dr) ? clear : 0f);

        float pitch = CityLook.CentreDash + CityLook.CentreGap;
        // Half a gap at each end lets the dashes carry on evenly into the next tile when the tile
        // is a whole number of pitches long. With tile 20, dash 3 and gap 2 they start at -9, -4,
        // 1 and 6, and the last ends at 9. The 0.001 absorbs rounding in the running sum.
        for (float s = -half + CityLook.CentreGap * 0.5f; s + CityLook.CentreDash <= half + 0.001f; s += pitch)
        {
            // A dash that would reach into a clear stretch is dropped whole, not shortened or
            // shifted, so the rest keep their rhythm.
            if (s >= start - 0.001f && s + CityLook.CentreDash <= end + 0.001f)
            {
                batch.Flat(center + along * (s + CityLook.CentreDash * 0.5f), new Vector2(CityLook.LineWidth, CityLook.CentreDash), yaw, CityLook.Marking);
            }
        }

        float edge = map.LaneWidth - CityLook.EdgeLineInset;
        float length = end - start;
        Vector3 middle = center + along * ((start + end) * 0.5f);
        batch.Flat(middle + across * edge, new Vector2(CityLook.LineWidth, length), yaw, CityLook.Marking);
        batch.Flat(middle - across * edge, new Vector2(CityLook.LineWidth, length), yaw, CityLook.Marking);
    }

    /// <summary>
    /// True for a crossing tile whose junction isn't a bend. The pattern also fails on null, so a
    /// tile without a junction counts as having no crossings. AddMarkers skips bends by the same
    /// rule; if the two disagreed, lane lines would run through a zebra or stop short of nothing.
    /// </summary>
    private static bool HasCrossings(CityMap map, int c, int r) =>
        map.Contains(c, r) && map.GetTile(c, r).Kind == CityTileKind.Crossing && FindJunction(map, c, r) is { Kind: not CityJunctionKind.Bend };

    private static CityJunction? FindJunction(CityMap map, int c, int r)
    {
        foreach (CityJunction junction in map.Junctions)
        {
            if (junction.Column == c && junction.Row == r)
            {
                return junction;
            }
        }

        return null;
    }

    private static void AddBuildings(SceneryBatch batch, CityMap map, int c0, int r0, int c1, int r1)
    {
        foreach (CityBlock block in map.Blocks)
        {
            foreach (CityBuilding building in block.Buildings)
            {
                if (building.Column >= c0 && building.Column <= c1 && building.Row >= r0 && building.Row <= r1)
                {
                    AddBuilding(batch, map, building);
                }
            }
        }
    }

    private static void AddBuilding(SceneryBatch batch, CityMap map, CityBuilding b)
    {
        // Separate bits of the variant drive separate choices: bit 20 allows a tower, bits 22 and
        // 23 count the roof units, and bits from 24 up place them left or right. The whole number
        // also seeds the windows.
        int v = b.Variant;
        Color facade = b.Color;
        Color trim = facade * 0.72f;

        // Tall buildings may step back into a narrower tower for their upper part.
        bool tower = b.Height >= 26f && ((v >> 20) & 1) == 1;
        // The step falls on a whole floor, so that rows of windows aren't cut. With height 32 and
        // floors of 3, 19.2 / 3 = 6.4 rounds to 6, giving 18 below and 14 above.
        float lowerHeight = tower ? MathF.Round(b.Height * 0.6f / CityLook.FloorHeight) * CityLook.FloorHeight : b.Height;
        AddVolume(batch, map, b, b.Base, b.Footprint, lowerHeight, facade, trim, shopFronts: true);
        if (tower)
        {
            var upper = new Vector2(b.Footprint.X * 0.7f, b.Footprint.Y * 0.7f);
            // The tower starts on top of the lower cornice and gets one of its own, so a stepped
            // building ends two cornices above b.Height. The roof height below counts on this.
            AddVolume(batch, map, b, b.Base + new Vector3(0f, lowerHeight + CityLook.CorniceHeight, 0f), upper, b.Height - lowerHeight, facade, trim, shopFronts: false);
        }

        // A couple of roof units for a varied skyline.
        Vector3 roof = b.Base + new Vector3(0f, b.Height + (tower ? CityLook.CorniceHeight * 2f : CityLook.CorniceHeight), 0f);
        // Gives 0 to 3 units. Their centres lie at most 0.18 of the footprint from the middle,
        // inside the tower's top, which reaches 0.35.
        int units = (v >> 22) & 3;
        for (int i = 0; i < units; i++)
        {
            float ox = (((v >> (24 + i)) & 1) == 0 ? -1f : 1f) * b.Footprint.X * 0.18f;
            float oz = (i == 0 ? -1f : 1f) * b.Footprint.Y * 0.15f;
            var size = new Vector3(1.6f + i * 0.8f, 1.2f + i * 0.6f, 1.8f);
            batch.Box(roof + new Vector3(ox, size.Y * 0.5f, oz), size, CityLook.RoofDetail);
        }
    }

    /// <summary>One box of a building with a cornice on top, a cornice over the ground floor and windows on its four faces.</summary>
    private static void AddVolume(SceneryBatch batch, CityMap map, CityBuilding b, Vector3 foot, Vector2 footprint, float height, Color facade, Color trim, bool shopFronts)
    {
        batch.Box(foot + new Vector3(0f, height * 0.5f, 0f), new Vector3(footprint.X, height, footprint.Y), facade);
        batch.Box(foot + new Vector3(0f, height + CityLook.CorniceHeight * 0.5f, 0f), new Vector3(footprint.X + 0.4f, CityLook.CorniceHeight, footprint.Y + 0.4f), trim);
        // Rounds down to whole floors but gives a low volume one. Without a second floor there is
        // no shop front, and the windows start at the ground.
        int floors = Math.Max(1, (int)(height / CityLook.FloorHeight));
        if (shopFronts && floors > 1)
        {
            batch.Box(foot + new Vector3(0f, CityLook.FloorHeight, 0f), new Vector3(footprint.X + 0.3f, 0.3f, footprint.Y + 0.3f), trim);
        }

        for (int side = 0; side < 4; side++)
        {
            var (dc, dr, normal) = Sides[side];
            // For east and west faces the wall's length is the footprint's Y, which lies along Z,
            // and the distance out to the face comes from X. The other two faces swap them.
            float width = dc != 0 ? footprint.Y : footprint.X;
            float depth = dc != 0 ? footprint.X : footprint.Y;
            // Held 0.03 in front of the wall so that glass and facade don't flicker against each
            // other.
            Vector3 face = foot + normal * (depth * 0.5f + 0.03f);
            bool street = map.GetTileOrEdge(b.Column + dc, b.Row + dr).IsLaneTile;
            int firstFloor = 0;
            if (shopFronts && floors > 1)
            {
                // The ground floor loses its ordinary windows on all four sides, but only sides
                // facing a lane get a shop front. The others stay blank at street level.
                firstFloor = 1;
                if (street)
                {
                    AddShopFront(batch, b.Variant * 8 + side, face, normal, width - 1.6f);
                }
            }

            // Keeps a margin of 1, then spreads the columns over the full width. For width 13 and
            // window pitch 4, 12 / 4 gives 3 columns, spaced 13 / 3 = 4.33 apart at -4.33, 0 and
            // 4.33.
            int columns = Math.Max(1, (int)((width - 1f) / CityLook.WindowPitch));
            float pitch = width / columns;
            Vector3 across = Vector3.Cross(Axis.Up, normal);
            for (int floor = firstFloor; floor < floors; floor++)
            {
                float y = floor * CityLook.FloorHeight + CityLook.FloorHeight * 0.55f;
                for (int column = 0; column < columns; column++)
                {
                    float x = (column - (columns - 1) * 0.5f) * pitch;
                    // The key packs side, floor and column into one number, distinct as long as
                    // floor and column stay below 64. WindowSubMesh uses the hash's last decimal
                    // digit for lit or dark and the rest for the shade: with three in ten lit,
                    // 1231 is lit and takes shade 123 modulo WindowShades, while 1234 is dark.
                    int window = Mix(b.Variant, side * 4096 + floor * 64 + column);
                    batch.Panel(face + across * x + new Vector3(0f, y, 0f), normal, CityLook.WindowWidth, CityLook.WindowHeight, CityLook.Glass, WindowSubMesh(window, CityLook.LitWindowsInTen));
                }
            }
        }
    }

    /// <summary>A ground-floor shop front as a row of panes, some lit at night and some dark.</summary>
    private static void AddShopFront(SceneryBatch batch, int variant, Vector3 face, Vector3 normal, float width)
    {
        // Rounds to the nearest whole pane, then stretches the panes to fill the width. Width 10
        // with panes of 3 gives three, each 3.33 wide and drawn 0.15 narrower to leave gaps.
        int panes = Math.Max(1, (int)MathF.Round(width / CityLook.ShopPaneWidth));
        float pane = width / panes;
        Vector3 across = Vector3.Cross(Axis.Up, normal);
        Vector3 middle = face + new Vector3(0f, 0.4f + CityLook.ShopFrontHeight * 0.5f, 0f);
        // The unsigned cast keeps the index within 0..panes - 1 even for a negative variant. A
        // front with a single pane is therefore dark.
        int alwaysDark = (int)((uint)variant % (uint)panes);
        for (int i = 0; i < panes; i++)
        {
            // One pane of every front stays dark, so no shop front is wholly lit.
            int subMesh = i == alwaysDark ? SceneryBatch.SolidSubMesh : WindowSubMesh(Mix(variant, i + 7919), CityLook.LitShopPanesInTen);
            batch.Panel(middle + across * ((i - (panes - 1) * 0.5f) * pane), normal, pane - 0.15f, CityLook.ShopFrontHeight, CityLook.ShopGlass, subMesh);
        }
    }

    /// <summary>Dark glass, or one of the lit shades, for <paramref name="litInTen"/> in ten windows.</summary>
    private static int WindowSubMesh(int hash, int litInTen) =>
        (int)((uint)hash % 10u) < litInTen
            ? SceneryBatch.FirstWindowSubMesh + (int)((uint)hash / 10u % SceneryBatch.WindowShades)
            : SceneryBatch.SolidSubMesh;

    /// <summary>
    /// Adds what stands on or is painted around the chunk's tiles. The map's lists are scanned in
    /// full for each chunk and filtered by column and row.
    /// </summary>
    private static void AddMarkers(SceneryBatch batch, CityMap map, Mesh ramp, int c0, int r0, int c1, int r1)
    {
        foreach (CityMarker tree in map.Trees)
        {
            if (!InChunk(tree, c0, r0, c1, r1))
            {
                continue;
            }

            // Bits 0 to 2 scale the trunk by 0.8 to 1.22, bits 3 to 5 set the crown from 1.8 to
            // 2.85, and bits 6 and 7 pick one of four foliage colours, so Foliage needs at least
            // four entries. Variant 77 gives a trunk scale of 1.1, a crown of 1.95 and Foliage[1].
            int v = tree.Variant;
            float trunk = CityLook.TreeTrunkHeight * (0.8f + (v & 7) * 0.06f);
            float crown = 1.8f + ((v >> 3) & 7) * 0.15f;
            batch.Cylinder(tree.Position, CityLook.TreeTrunkRadius, trunk, CityLook.TreeTrunk);
            batch.Blob(tree.Position + new Vector3(0f, trunk + crown * 0.6f, 0f), new Vector3(crown, crown * 1.15f, crown), CityLook.Foliage[(v >> 6) & 3]);
        }

        foreach (CityMarker lamp in map.StreetLamps)
        {
            if (InChunk(lamp, c0, r0, c1, r1))
            {
                CityStreetLamps.AddPost(batch, lamp);
            }
        }

        foreach (CityMarker r in map.Ramps)
        {
            if (InChunk(r, c0, r0, c1, r1))
            {
                // White, because the wedge already carries its own vertex colours.
                batch.AddMesh(ramp, RampTransform(r), Color.White);
            }
        }

        foreach (CityJunction junction in map.Junctions)
        {
            if (junction.Kind != CityJunctionKind.Bend && junction.Column >= c0 && junction.Column <= c1 && junction.Row >= r0 && junction.Row <= r1)
            {
                AddCrossings(batch, map, junction);
            }
        }
    }

    private static bool InChunk(CityMarker marker, int c0, int r0, int c1, int r1) =>
        marker.Column >= c0 && marker.Column <= c1 && marker.Row >= r0 && marker.Row <= r1;

    /// <summary>A zebra crossing on every road into the junction, and a stop line in the incoming lane where there are lights.</summary>
    private static void AddCrossings(SceneryBatch batch, CityMap map, CityJunction junction)
    {
        float half = map.TileSize * 0.5f;
        float depth = map.Settings.CrossingDepth;
        foreach (CityApproach approach in junction.Approaches)
        {
            Vector3 travel = approach.TravelDirection;
            Vector3 right = CityMap.RightOf(travel);
            // The zebra lies outside the junction's tile, on the road leading in. With tile size
            // 20 and crossing depth 4 its centre is 12 before the junction's centre and it covers
            // 10 to 14. AddLaneMarkings keeps that stretch free of lines.
            Vector3 mid = junction.Center - travel * (half + depth * 0.5f) + new Vector3(0f, CityLook.MarkingLift, 0f);
            float roadHalf = map.LaneWidth;
            // Starts half a pitch in from the road's edge, which makes the stripes symmetrical
            // when the road is a whole number of pitches wide. With lane width 4 and pitch 1 they
            // lie at -3.5 to 3.5, eight in all.
            for (float x = -roadHalf + CityLook.ZebraPitch * 0.5f; x < roadHalf; x += CityLook.ZebraPitch)
            {
                batch.Flat(mid + right * x, new Vector2(CityLook.ZebraStripe, depth - 0.5f), approach.Yaw, CityLook.Marking);
            }

            if (junction.HasLights)
            {
                // Centred on the lane to the right of travel, just behind the zebra. Continuing
                // the numbers above with a line depth of 0.5, it covers 14.2 to 14.7, and the lane
                // markings resume at 15.1. Changing the 0.2 here or the 0.6 there shifts that
                // margin.
                Vector3 stop = junction.Center - travel * (half + depth + CityLook.StopLineDepth * 0.5f + 0.2f) + right * (map.LaneWidth * 0.5f);
                batch.Flat(stop + new Vector3(0f, CityLook.MarkingLift, 0f), new Vector2(map.LaneWidth - 0.3f, CityLook.StopLineDepth), approach.Yaw, CityLook.Marking);
            }
        }
    }

    /// <summary>Places the ramp wedge on its tile, rising towards its heading.</summary>
    public static Matrix4x4 RampTransform(CityMarker ramp) =>
        Matrix4x4.CreateRotationY(ramp.Yaw * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(ramp.Position);

    /// <summary>The wedge of a ramp in its own frame: foot at z = -length/2 on the ground, lip at z = +length/2.</summary>
    public static Mesh RampMesh()
    {
        Vector3 s = CityLook.RampSize;
        float w = s.X * 0.5f, h = s.Y, l = s.Z * 0.5f;
        var footL = new Vector3(-w, 0f, -l);
        var footR = new Vector3(w, 0f, -l);
        var lipL = new Vector3(-w, h, l);
        var lipR = new Vector3(w, h, l);
        var baseL = new Vector3(-w, 0f, l);
        var baseR = new Vector3(w, 0f, l);
        // Corners are repeated for each face, 14 instead of 6, so that normals aren't averaged
        // across the edges and slope and sides can differ in colour. There is no underside, as the
        // wedge rests on the ground.
        Vector3[] vertices =
        [
            footL, lipL, lipR, footR, // slope
            baseL, baseR, lipR, lipL, // back
            footL, baseL, lipL, // left side
            footR, lipR, baseR, // right side
        ];
        var colors = new Color[vertices.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            // The first four vertices are the slope, so this depends on the order of the list
            // above.
            colors[i] = i < 4 ? CityLook.RampSurface : CityLook.RampSide;
        }

        var mesh = new Mesh { Name = "Ramp", Vertices = vertices, Colors = colors, Uvs = new Vector2[vertices.Length] };
        // Each triangle is ordered so that the cross product of its edges from the first corner
        // points out of the wedge. RecalculateNormals works from that order, so swapping two
        // indices would turn a face inwards.
        mesh.SetTriangles([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 9, 10, 11, 12, 13]);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Scrambles two numbers into one, so keys that differ by 1, such as neighbouring windows, give
    /// unrelated results. The multiplications rely on unsigned wrap-around, and the final mask
    /// clears the top bit, so the result isn't negative. Altering a constant redeals the lit
    /// windows of the whole city.
    /// </summary>
    private static int Mix(int a, int b)
    {
        uint h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return (int)(h & 0x7FFFFFFF);
    }
}
