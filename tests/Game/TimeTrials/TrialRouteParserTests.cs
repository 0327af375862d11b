/*
 * Checks the time trial route text format and the routes that come with the game. The shipped
 * routes must have a fitting length, a gate for each corner and lap, a start clear of the spawn
 * points and a title in each language. Texts that break one rule each must raise a FormatException
 * naming the line, and the fingerprint must change with the course but not with the medal times.
 * The parser is given the city map along with the text, because crossings and roads are checked
 * against it.
 */
using System.Numerics;
using CityDrive.Game.Languages;
using CityDrive.Game.Map;
using CityDrive.Game.TimeTrials;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.TimeTrials;

public sealed class TrialRouteParserTests
{
    private const string Good = "crossings = 9,9 17,9 17,17 9,17\nlaps = 3\nmedals = 70 90 120\nrewards = 300 150 75\ntraffic = off";

    [Fact]
    public void TheShippedRoutesAreSixOrMoreOfOneToThreeKilometresEachNamedInEveryLanguage()
    {
        IReadOnlyList<TrialRoute> routes = TrialRoutes.Default;
        Assert.True(routes.Count >= 6);
        using var game = new TestGame();
        foreach (TrialRoute route in routes)
        {
            Assert.InRange(route.Length, 1000f, 3000f);
            // Each lap passes all the lane's corners, so a lane of 4 corners driven 3 times has 12
            // gates.
            Assert.Equal(route.Lane.Corners.Count * route.Laps, route.Gates.Count);
            Assert.Equal(CityMap.Default.TileCenter(route.Lane.Corners[0].Column, route.Lane.Corners[0].Row), route.Start);

            // A car put down at a spawn point must not stand in a start marker, which would start the route.
            Vector3 start = TimeTrialRun.StartPose(CityMap.Default, route).Position;
            // Heights are zeroed so that only the distance on the map counts. Two start radii
            // leave a margin of one radius beyond the marker's edge.
            Assert.All(CityMap.Default.SpawnPoints, spawn => Assert.True(Vector3.Distance(spawn.Position with { Y = 0f }, start with { Y = 0f }) > 2f * TimeTrialRun.StartRadius, $"{route.Name} starts by the spawn point at {spawn.Position}"));
            foreach (LanguageSettings language in LanguageAssets.Of(game.Engine).All)
            {
                language.InitiateData();
                Assert.False(string.IsNullOrWhiteSpace(language.GetTranslate(route.TitleKey)), $"{route.TitleKey} in {language.GetTranslate("langName")}");
            }
        }
    }

    /// <summary>
    /// A bad value is reported at its own line, and a missing key at the route's header, as there
    /// is no line to point to. A wrong total length is reported at the crossings: one lap of this
    /// loop is 361 m, too short, while three make about 1083 m and pass.
    /// </summary>
    [Theory]
    [InlineData("[a]\n" + Good + "\n[a]\n" + Good, "line 7: \"a\" is not a new route name")]
    [InlineData("[Park]\n" + Good, "line 1: \"Park\" is not a new route name")]
    [InlineData("laps = 3", "line 1: text before the first [route]")]
    [InlineData("[a]\n" + Good + "\nspeed = 9", "line 7: expected one of crossings")]
    [InlineData("[a]\nlaps = 3\nmedals = 70 90 120\nrewards = 300 150 75\ntraffic = off", "line 1: route a has no crossings")]
    [InlineData("[a]\ncrossings = 9,9 17,9 17,17 9,17\nlaps = 1\nmedals = 70 90 120\nrewards = 300 150 75\ntraffic = off", "line 2: route a is 361 m long over its laps, not 1000 to 3000 m")]
    [InlineData("[a]\ncrossings = 9,9 17,9 17,17 9,17\nlaps = 3\nmedals = 90 70 120\nrewards = 300 150 75\ntraffic = off", "line 4: route a: medal times must be positive and rise")]
    [InlineData("[a]\ncrossings = 9,9 17,9 17,17 9,17\nlaps = 3\nmedals = 70 90\nrewards = 300 150 75\ntraffic = off", "line 4: route a: medals takes 3 numbers")]
    [InlineData("[a]\ncrossings = 9,9 17,9 17,17 9,17\nlaps = 3\nmedals = 70 90 120\nrewards = 300 150 75\ntraffic = maybe", "line 6: route a: traffic must be on or off")]
    [InlineData("[a]\ncrossings = 9,9 17,9 13,13 9,17\nlaps = 3\nmedals = 70 90 120\nrewards = 300 150 75\ntraffic = off", "line 2: route a: 13,13 is not a crossing")]
    [InlineData("[a]\ncrossings = 9,9 17,9 17,17 9,21\nlaps = 3\nmedals = 70 90 120\nrewards = 300 150 75\ntraffic = off", "line 2: route a: 17,17 to 9,21 is not a straight road")]
    public void ARouteFileThatBreaksARuleNamesTheLine(string text, string error)
    {
        FormatException e = Assert.Throws<FormatException>(() => TrialRouteParser.Parse(text, CityMap.Default));
        Assert.StartsWith("time trial routes, ", e.Message);
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public void AChangedRouteHasAnotherFingerprint()
    {
        uint Fingerprint(string text) => Assert.Single(TrialRouteParser.Parse("[a]\n" + text, CityMap.Default)).Fingerprint;
        // Medal times are not part of the fingerprint, so they can be tuned without making
        // recorded ghosts unfit for the route.
        Assert.Equal(Fingerprint(Good), Fingerprint(Good.Replace("medals = 70", "medals = 65")));
        Assert.NotEqual(Fingerprint(Good), Fingerprint(Good.Replace("laps = 3", "laps = 4")));
        // The same loop begun at another corner is another route: the order of the crossings
        // counts, not just the set.
        Assert.NotEqual(Fingerprint(Good), Fingerprint(Good.Replace("9,9 17,9 17,17 9,17", "17,9 17,17 9,17 9,9")));
    }
}
