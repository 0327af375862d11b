/*
 * Checks that a city written as text becomes the right tiles, crossings, lanes, blocks and
 * markers, and that broken text is refused with a reason. Two small maps carry the exact figures:
 * a ring of road with its sizes written out, and a larger one that uses the default settings and
 * more kinds of tile. CityMapParser.Parse does the whole job in one call, so each test reads a
 * finished CityMap or catches a FormatException. The last test loads the shipped city and asks for
 * minimum amounts instead of exact ones.
 */
using System.Numerics;
using CityDrive.Game.Map;

namespace CityDrive.Tests.Game.Map;

public sealed class CityMapParserTests
{
    // One block ringed by road: the route goes clockwise seen from above, keeping the block on its right.
    private const string RingMap = """
        [settings]
        tile = 12
        lane = 4
        pavement = 2
        [grid]
        XXXXX
        X+S+X
        X|1|X
        X+$+X
        XXXXX
        [routes]
        ring = 1,1 3,1 3,3 1,3
        """;

    /// <summary>
    /// Seven by seven tiles, with the fuel tile F in the exact middle at column 3, row 3. There is
    /// no [settings] section, so the positions expected from this map depend on the parser's
    /// default sizes.
    /// </summary>
    private const string TeeMap = """
        [grid]
        XXXXXXX
        X+-o-+X
        X|2.4|X
        XL-F-LX
        X|t_P|X
        X+-v-+X
        XXXXXXX
        """;

    /// <summary>
    /// Compares by distance with a millimetre of tolerance, because positions come from float
    /// arithmetic; the message prints both points.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Grid_is_centred_and_tiles_know_their_kind_and_axis()
    {
        CityMap map = CityMapParser.Parse(RingMap);

        Assert.Equal((5, 5), (map.Columns, map.Rows));
        // Columns grow towards +X and rows towards -Z, with the middle tile (2, 2) at the origin.
        // Tile (0, 0) is therefore two tiles of 12 west and north, at (-24, 24).
        Near(new Vector3(-24f, 0f, 24f), map.TileCenter(0, 0));
        Near(new Vector3(12f, 0f, -12f), map.TileCenter(3, 3));
        Assert.Equal(CityTileKind.Road, map.GetTile(2, 1).Kind);
        Assert.Equal(CityAxis.EastWest, map.GetTile(2, 1).Axis);
        Assert.Equal(CityAxis.NorthSouth, map.GetTile(1, 2).Axis);
        // Tile (3, 3) covers X from 6 to 18 and Z from -18 to -6, so a point off its centre still
        // belongs to it.
        Assert.True(map.TryGetTileAt(new Vector3(11f, 0f, -13f), out int c, out int r));
        Assert.Equal((3, 3), (c, r));
    }

    [Fact]
    public void Ring_route_runs_in_the_right_hand_lane_and_rounds_each_corner()
    {
        CityMap map = CityMapParser.Parse(RingMap);
        TrafficRoute route = Assert.Single(map.Routes);

        // Four corners of three nodes and four straight tiles between them.
        Assert.Equal(16, route.Nodes.Count);
        // The bend at 1,1 has its centre at (-12, 12). Its southern edge is 6 lower, at Z 6, and
        // the lane for northbound traffic lies half a lane, 2, to the east, at X -10. Leaving
        // eastwards, the edge is at X -6 and the lane 2 to the south, at Z 10.
        Near(new Vector3(-10f, 0f, 6f), route.Nodes[0]); // entering the north-west bend going north, on the east lane
        Near(new Vector3(-9f, 0f, 9f), route.Nodes[1]);
        Near(new Vector3(-6f, 0f, 10f), route.Nodes[2]); // leaving it eastwards on the south lane
        Near(new Vector3(0f, 0f, 10f), route.Nodes[3]);

        for (int i = 0; i < route.Nodes.Count; i++)
        {
            // The remainder joins the last node to the first, so the leg that closes the ring is
            // tested too.
            Vector3 a = route.Nodes[i], b = route.Nodes[(i + 1) % route.Nodes.Count];
            // The block stands at the origin, so -a points from the node towards it; a positive
            // dot product with the right-hand direction means the block is on the right.
            Vector3 travel = Vector3.Normalize(b - a);
            // Clockwise around the block at the origin: the block is always on the right.
            Assert.True(Vector3.Dot(CityMap.RightOf(travel), -a) > 0f, $"node {i} at {a} drives with the block on its left");
        }
    }

    [Fact]
    public void Junctions_give_approaches_with_stop_zones_in_the_incoming_lane()
    {
        CityMap map = CityMapParser.Parse(RingMap);
        Assert.Equal(4, map.Junctions.Count);
        // The first junction is the one at column 1, row 1, centred at (-12, 12). Only two roads
        // meet there, which makes it a bend without lights.
        CityJunction northWest = map.Junctions[0];
        Assert.Equal(CityJunctionKind.Bend, northWest.Kind);
        Assert.False(northWest.HasLights);

        // Approaches in side order: the east road first, then the south road.
        CityApproach fromEast = northWest.Approaches[0];
        Near(-Vector3.UnitX, fromEast.TravelDirection);
        // Yaw 0 looks along +Z and grows clockwise seen from above, so looking west along -X is
        // 270 degrees.
        Assert.Equal(270f, fromEast.Yaw, 3);
        // The two approaches come in on different axes and belong to different phase groups, 0
        // here and 1 for the road from the south.
        Assert.Equal(0, fromEast.PhaseGroup);
        // Westbound traffic keeps to the north lane; the zone sits behind the 3 m crossing: 6 + 3 + 2 from the centre.
        Near(new Vector3(-1f, 1f, 14f), fromEast.StopZoneCenter);
        // The zone is one lane wide and 2 high; its centre at Y 1 puts its lower face on the road.
        Near(new Vector3(4f, 2f, 4f), fromEast.StopZoneSize);
        // The light stands 5 east and 5 north of the crossing's centre. That is the middle of the
        // 2 m pavement, which runs from 4 to 6, and 0.15 is the height of the kerb.
        Near(new Vector3(-7f, 0.15f, 17f), fromEast.LightPosition);

        CityApproach fromSouth = northWest.Approaches[1];
        Near(Vector3.UnitZ, fromSouth.TravelDirection);
        Assert.Equal(1, fromSouth.PhaseGroup);
    }

    [Fact]
    public void Markers_blocks_and_roads_come_from_their_tiles()
    {
        // The figures below rest on the default sizes. The middle road covers the three tiles
        // between its two crossings and must be 36 long, so a default tile is 12 wide and a road
        // starts 6 before the centre of its first tile.
        CityMap map = CityMapParser.Parse(TeeMap);

        // The tile L at column 1, row 3 meets roads to the north, south and east but the map's
        // edge to the west, hence three approaches.
        CityJunction west = Assert.Single(map.Junctions, j => j.Column == 1 && j.Row == 3);
        Assert.Equal(CityJunctionKind.ThreeWay, west.Kind);
        Assert.True(west.HasLights);
        Assert.Equal(3, west.Approaches.Count);

        // The prop stands on the first raised side of its road (here the northern verge) and faces the road.
        CityMarker prop = Assert.Single(map.PropSpots);
        // North is +Z, so the prop is 5 north of the road's centre at kerb height, and a yaw of
        // 180 turns it south, back to the road.
        Near(map.TileCenter(3, 1) + new Vector3(0f, 0.15f, 5f), prop.Position);
        Assert.Equal(180f, prop.Yaw, 3);

        CityMarker fuel = Assert.Single(map.FuelPickups);
        Near(map.TileCenter(3, 3), fuel.Position);
        // The letter F does not say which way its road runs; the axis has to come from the road
        // tiles on either side.
        Assert.Equal(CityAxis.EastWest, map.GetTile(3, 3).Axis);

        CityMarker ramp = Assert.Single(map.Ramps);
        Assert.Equal(180f, ramp.Yaw);
        Assert.Equal(2, map.Trees.Count);

        // The lot splits the lower row into two blocks; the upper row is one block of two buildings.
        Assert.Equal(3, map.Blocks.Count);
        CityBlock top = map.Blocks[0];
        // Block limits are tile indices and include both ends: columns 2 to 4 of row 2. The dot
        // between the two digits belongs to the block but carries no building.
        Assert.Equal((2, 2, 4, 2), (top.MinColumn, top.MinRow, top.MaxColumn, top.MaxRow));
        Assert.True(top.IsRectangle);
        Assert.False(top.IsPark);
        Assert.Equal(2, top.Buildings.Count);
        // The digit in the grid sets the height: 2 gives 9 and 4 gives 18, which is 4.5 for each
        // unit.
        Assert.Equal(9f, top.Buildings[0].Height, 3);
        Assert.Equal(18f, top.Buildings[1].Height, 3);
        Assert.All(top.Buildings, b => Assert.InRange(b.Footprint.X, 7.5f, 10f));
        Assert.True(map.Blocks[1].IsPark);

        // Roads are the straight runs between the crossings.
        Assert.Contains(map.Roads, r => r.Axis == CityAxis.EastWest && Vector3.Distance(r.Start, map.TileCenter(2, 3) - new Vector3(6f, 0f, 0f)) < 1e-3f && r.Length == 36f);
        Assert.Equal(8, map.Roads.Count);
    }

    /// <summary>
    /// Each text is meant to break one rule, and the second value is the part of the message that
    /// names it. In the third case, for example, L touches only the crossing to its west, while in
    /// the fifth it joins two roads, enough for a bend but too few for lights. The prop case is
    /// surrounded by lots, so no side is raised to hold the prop.
    /// </summary>
    [Theory]
    [InlineData("[grid]\nXXX\nX?X\nXXX", "unknown tile '?'")]
    [InlineData("[grid]\nXXX\nXX\nXXX", "grid row has 2 tiles")]
    [InlineData("[grid]\nXXXX\nX+LX\nX|1X\nXXXX", "joins fewer than two roads")]
    [InlineData("[grid]\nXXXXX\nX-+-X\nXXXXX", "only continues a straight road")]
    [InlineData("[grid]\nXXXX\nXL-X\nX|1X\nXXXX", "traffic lights need three or four roads")]
    [InlineData("[grid]\nXXX\nX$X\nXXX", "is on no road")]
    [InlineData("[grid]\nXXXXX\nX_o_X\nXXXXX", "is on no road")]
    [InlineData("[grid]\n___\n-o-\n___", "prop spot at column 1, row 1 has no pavement")]
    [InlineData("[settings]\nwidth = 3\n[grid]\nX", "unknown setting width")]
    [InlineData("[settings]\ntile = big\n[grid]\nX", "\"big\" is not a number")]
    [InlineData("[settings]\ntile = 8\n[grid]\nX", "two lanes and two pavements do not fit")]
    [InlineData("[streets]\n", "unknown section [streets]")]
    [InlineData("tile = 12\n", "text before the first section")]
    [InlineData("[settings]\n", "the [grid] section is empty")]
    public void Broken_maps_are_refused_with_the_reason(string text, string reason)
    {
        // Assert.Throws accepts exactly FormatException, so another exception, such as an index
        // error from a bad grid, fails the test.
        var error = Assert.Throws<FormatException>(() => CityMapParser.Parse(text));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// In order: too few crossings, a point outside the five by five grid, a plain road tile used
    /// as a crossing, a diagonal leg from 1,1 to 3,3, and a route that returns at once to the
    /// crossing it came from.
    /// </summary>
    [Theory]
    [InlineData("ring = 1,1 3,1 3,3", "at least four crossings")]
    [InlineData("ring = 1,1 3,1 3,3 9,9", "not a column,row inside the grid")]
    [InlineData("ring = 1,1 2,1 3,3 1,3", "2,1 is not a crossing")]
    [InlineData("ring = 1,1 3,3 3,1 1,3", "is not a straight road")]
    [InlineData("ring = 1,1 3,1 1,1 1,3", "turns back")]
    public void Broken_routes_are_refused(string route, string reason)
    {
        // Cuts the valid ring route off the map and adds the broken one in its place. Settings and
        // grid stay correct, so the refusal must come from the route.
        string text = RingMap[..RingMap.IndexOf("ring =", StringComparison.Ordinal)] + route;
        var error = Assert.Throws<FormatException>(() => CityMapParser.Parse(text));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Shipped_city_has_what_a_drive_needs()
    {
        CityMap map = CityMap.LoadDefault();

        // The figures are lower limits, so the city can grow without touching this test. Only
        // blocks that are not parks and hold a building count here.
        Assert.True(map.Blocks.Count(b => !b.IsPark && b.Buildings.Count > 0) >= 36);
        Assert.Contains(map.Blocks, b => b.IsPark);
        // The pattern "is ThreeWay or FourWay" binds as one test on Kind, so HasLights is required
        // for both kinds.
        Assert.True(map.Junctions.Count(j => j.HasLights && j.Kind is CityJunctionKind.ThreeWay or CityJunctionKind.FourWay) >= 12);
        Assert.Contains(map.Junctions, j => j.HasLights && j.Kind == CityJunctionKind.ThreeWay);
        Assert.True(map.SpawnPoints.Count >= 8);
        Assert.True(map.MoneyPickups.Count >= 15);
        Assert.True(map.FuelPickups.Count >= 6);
        Assert.True(map.Ramps.Count >= 2);
        Assert.True(map.Trees.Count >= 10);
        Assert.True(map.PropSpots.Count >= 10);
        Assert.True(map.Routes.Count >= 3);
        Assert.True(map.Settings.Palette.Count >= 6);

        // Buildings of several heights and colours.
        var buildings = map.Blocks.SelectMany(b => b.Buildings).ToList();
        // Counts different values, not buildings, so a large city built from a few repeated
        // heights would fail.
        Assert.True(buildings.Select(b => b.Height).Distinct().Count() >= 6);
        Assert.True(buildings.Select(b => b.Color).Distinct().Count() >= 6);

        // Every spawn point and pickup stands on a road tile; every route node lies on a lane tile.
        foreach (CityMarker marker in map.SpawnPoints.Concat(map.MoneyPickups).Concat(map.FuelPickups))
        {
            // A marker outside the grid already fails here, before its tile is asked for.
            Assert.True(map.TryGetTileAt(marker.Position, out int c, out int r));
            Assert.Equal(CityTileKind.Road, map.GetTile(c, r).Kind);
        }

        // Route nodes also lie inside crossings, as on the ring above, so the check asks for
        // IsLaneTile and not for the Road kind.
        foreach (TrafficRoute route in map.Routes)
        {
            Assert.All(route.Nodes, node => Assert.True(map.TryGetTileAt(node, out int c, out int r) && map.GetTile(c, r).IsLaneTile, $"{route.Name} node {node} is off the road"));
        }
    }
}
