/*
 * Checks where street lamps are placed and how the pool of light beneath them fades. The first
 * test measures the lamps of the shipped city against the tiles and against the other things
 * placed there. The next two parse a small map with a chosen spacing, to count its lamps or to see
 * the value refused. The last compares the pool's mesh with the brightness function that its
 * vertex colours must follow.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.City;
using CityDrive.Game.Map;

namespace CityDrive.Tests.Game.Map;

public sealed class CityLampPlacementTests
{
    /// <summary>
    /// string.Format puts the spacing into {0}, so the text may hold no other braces. The lamps
    /// setting has to stay on the second line, which the refusal test expects in the message. The
    /// grid gives two streets of five tiles, two of one tile, and four corner crossings.
    /// </summary>
    private const string StreetMap = """
        [settings]
        lamps = {0}
        [grid]
        XXXXXXXXX
        X+-----+X
        X|11111|X
        X+-----+X
        XXXXXXXXX
        """;

    [Fact]
    public void Every_lamp_of_the_city_stands_on_a_pavement_with_its_head_over_the_road_clear_of_everything_else_there()
    {
        CityMap map = CityMap.Default;
        // Without this lower limit the loop below would pass on a map that has no lamps at all.
        Assert.True(map.StreetLamps.Count > 50, $"only {map.StreetLamps.Count} lamps");
        var others = new List<(string What, Vector3 Where)>();
        others.AddRange(map.MoneyPickups.Select(m => ("money", m.Position)));
        others.AddRange(map.FuelPickups.Select(m => ("fuel", m.Position)));
        others.AddRange(map.PropSpots.Select(m => ("prop", m.Position)));
        others.AddRange(map.Trees.Select(m => ("tree", m.Position)));
        others.AddRange(map.SpawnPoints.Select(m => ("spawn", m.Position)));
        others.AddRange(map.Junctions.SelectMany(j => j.Approaches).Select(a => ("signal", a.LightPosition)));

        // Distance from the middle of a road to its kerb: a 12 m tile with 2 m pavements gives 4
        // m.
        float roadHalf = (map.TileSize * 0.5f) - map.Settings.PavementWidth;
        foreach (CityMarker lamp in map.StreetLamps)
        {
            Assert.Equal(map.KerbHeight, lamp.Position.Y);
            // The head reaches out from the post, so the tile under the head is tested separately
            // from the one the post stands on.
            Vector3 head = CityStreetLamps.LampPosition(lamp);
            Assert.True(map.TryGetTileAt(head, out int hc, out int hr) && !map.GetTile(hc, hr).IsRaised, $"lamp at {lamp.Position} hangs over no road");

            // On a road tile the post keeps to the pavement strip, out of the lanes.
            Assert.True(map.TryGetTileAt(lamp.Position, out int c, out int r));
            if (!map.GetTile(c, r).IsRaised)
            {
                // Only the sideways part of the offset counts. The dot product with the lamp's own
                // Z axis, turned into the world, drops the distance along the street, and the
                // absolute value accepts either side.
                Vector3 fromMiddle = lamp.Position - map.TileCenter(c, r);
                Vector3 across = Vector3.Transform(Vector3.UnitZ, lamp.Rotation);
                Assert.True(MathF.Abs(Vector3.Dot(fromMiddle, across)) > roadHalf, $"lamp at {lamp.Position} stands in the road");
            }

            foreach ((string what, Vector3 where) in others)
            {
                // Heights are set to zero, so a marker high above or below the kerb cannot seem
                // farther away than it is on the map.
                float apart = Vector3.Distance(lamp.Position with { Y = 0f }, where with { Y = 0f });
                Assert.True(apart > 1.5f, $"lamp at {lamp.Position} is {apart:F1} m from a {what}");
            }

            foreach (CityMarker other in map.StreetLamps)
            {
                // The inner loop also meets the lamp itself, at distance zero; the first condition
                // lets that pair through.
                Assert.True(other == lamp || Vector3.Distance(other.Position, lamp.Position) > 6f, $"lamps at {lamp.Position} and {other.Position} stand together");
            }
        }
    }

    /// <summary>
    /// Spacing 1 puts a lamp on each of the 5 + 5 + 1 + 1 street tiles, making 12. Spacing 2 gives
    /// two on each long street and none on the short ones, and spacing 4 gives one on each long
    /// street.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 12)]
    [InlineData(2, 4)]
    [InlineData(4, 2)]
    public void The_maps_spacing_sets_the_lamps_along_a_street_and_each_crossing_has_two(int spacing, int alongRoads)
    {
        CityMap map = CityMapParser.Parse(string.Format(StreetMap, spacing));
        // Zero switches lamps off at crossings too. Otherwise the four corners add eight, so
        // spacing 2 expects 4 + 8 = 12 in all.
        int atCrossings = spacing == 0 ? 0 : map.Junctions.Count * 2;
        Assert.Equal(alongRoads + atCrossings, map.StreetLamps.Count);
    }

    /// <summary>
    /// Zero is a valid spacing, so -1 is the first whole number refused.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("two")]
    [InlineData("1.5")]
    public void A_spacing_that_is_not_a_whole_number_is_refused_with_its_line(string value)
    {
        FormatException error = Assert.Throws<FormatException>(() => CityMapParser.Parse(string.Format(StreetMap, value)));
        Assert.Contains("line 2", error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_lamps_pool_lies_just_over_the_ground_brightest_under_it_and_fading_to_nothing_at_its_edge()
    {
        Mesh disc = CityLampPools.Disc;
        float radius = CityLook.LampPoolRadius;
        for (int i = 0; i < disc.Vertices.Length; i++)
        {
            Vector3 v = disc.Vertices[i];
            // The mesh is centred on its origin, so the distance from the lamp's foot is the
            // length of X and Z alone.
            float distance = new Vector2(v.X, v.Z).Length();
            Assert.Equal(CityLampPools.Lift, v.Y);
            // The small allowance covers rounding at the rim, where a vertex may come out slightly
            // beyond the radius.
            Assert.True(distance <= radius + 1e-3f);
            Assert.Equal(CityLampPools.Brightness(distance, radius), disc.Colors![i].A, 3);
        }

        Assert.Equal(CityLampPools.Peak, CityLampPools.Brightness(0f, radius));
        Assert.Equal(0f, CityLampPools.Brightness(radius, radius));
        // Each sample is compared with the one half a metre nearer the middle, so a flat stretch
        // fails as well as a rise. Steps of 0.5 are exact in floating point and do not drift.
        for (float d = 0.5f; d <= radius; d += 0.5f)
        {
            Assert.True(CityLampPools.Brightness(d, radius) < CityLampPools.Brightness(d - 0.5f, radius));
        }
    }
}
