/*
 * Counts the traffic cars that are active in the running city, once per frame, for a player who
 * stands still and for one driven between the map's corners. LiveCars keeps last frame's state of
 * each spawner's car, so it can tell a car that has just come back from one that was already
 * there. The standing test limits the fewest cars and the distance of a comeback, while the
 * crossing test limits the average. Both write a sample every 15 seconds to the test output.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Game.Controls;
using Xunit.Abstractions;

namespace CityDrive.Tests.Scenarios;

/// <summary>How many of the city's traffic cars are live around the player, standing or crossing the city.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class LivingCityTests
{
    private readonly ITestOutputHelper _output;

    public LivingCityTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(-1)] // where the drive happens to start
    [InlineData(1)] // the corner start, at the edge of the routes
    public void A_player_standing_for_five_minutes_keeps_at_least_eight_live_cars_around_none_popping_up_in_sight(int spawn)
    {
        using var rig = new CityDriveRig();
        // A negative spawn becomes null, which leaves the starting place to the game.
        rig.StartCity(GameMode.Traffic, spawn < 0 ? null : spawn);
        var counter = new LiveCars(rig.Engine);
        Assert.Equal(TrafficContentSettings.CarCount, counter.Total);
        // Read once, since this player gets no driving input; the crossing test reads the position
        // anew each frame.
        Vector3 player = rig.Player!.Transform.Position;

        int fewest = int.MaxValue;
        var series = new List<int>();
        // 5 * 60 * 60 is 18000 frames, five minutes at 60 frames a second.
        for (int frame = 0; frame < 5 * 60 * 60; frame++)
        {
            rig.Game.Step();
            int live = counter.Count(out float nearestComeback, player);

            // The first second is the zone's first touch of the spawners around the player.
            if (frame >= 60)
            {
                // With no comeback in the frame the distance is positive infinity, so the check
                // passes. A car returning at 45 m fails it.
                Assert.True(nearestComeback >= 60f, $"a car came back {nearestComeback:F0} m from the player at {rig.Engine.Clock.Time:F1} s");
                fewest = Math.Min(fewest, live);
            }

            if (frame % (15 * 60) == 0)
            {
                series.Add(live);
            }
        }

        _output.WriteLine($"standing: live cars every 15 s {string.Join(' ', series)}; fewest {fewest}");
        Assert.True(fewest >= 8, $"only {fewest} live cars around a standing player");
    }

    [Fact]
    public void A_player_crossing_the_city_has_at_least_twelve_live_cars_around_on_average()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Traffic);
        CityMap map = CityMap.Default;
        var counter = new LiveCars(rig.Engine);
        SceneObject player = rig.Player!;
        var driver = new ScriptedDriver(rig.Game, map, player);
        // The legs alternate between a diagonal and one side of the map: (25, 25) to (1, 1), then
        // to (25, 1), then to (1, 25), and round again.
        Vector3[] goals = [map.TileCenter(25, 25), map.TileCenter(1, 1), map.TileCenter(25, 1), map.TileCenter(1, 25)];
        int goal = 0;
        driver.PlanTo(goals[goal]);
        long sum = 0;
        int frames = 0, fewest = int.MaxValue;
        var series = new List<int>();
        for (int frame = 0; frame < 3 * 60 * 60; frame++)
        {
            // A new route is planned before the step, so the driver does not spend a frame without
            // a goal.
            if (driver.Arrived)
            {
                goal = (goal + 1) % goals.Length;
                driver.PlanTo(goals[goal]);
            }

            driver.Step();
            int live = counter.Count(out _, player.Transform.Position);
            sum += live;
            frames++;
            fewest = Math.Min(fewest, live);
            if (frame % (15 * 60) == 0)
            {
                series.Add(live);
            }
        }

        double mean = sum / (double)frames;
        _output.WriteLine($"crossing: live cars every 15 s {string.Join(' ', series)}; mean {mean:F1}, fewest {fewest}");
        Assert.True(mean >= 12.0, $"only {mean:F1} live cars on average");
    }

    /// <summary>Counts live traffic cars, and notes how near the player any car came back since the last count.</summary>
    private sealed class LiveCars
    {
        private readonly List<AISpawner> _spawners = new();
        private readonly bool[] _wasLive;

        public LiveCars(GameEngine engine)
        {
            // Inactive spawners are included, so the total and the array indexes cover the whole
            // set and not just those near the player at the start.
            engine.FindAll(_spawners, includeInactive: true);
            _wasLive = new bool[_spawners.Count];
            for (int i = 0; i < _spawners.Count; i++)
            {
                // The starting state is recorded so that cars already live are not taken for
                // comebacks in the first count.
                _wasLive[i] = _spawners[i].myCar!.ActiveInHierarchy;
            }
        }

        public int Total => _spawners.Count;

        /// <summary>
        /// Returns the live total and the flat distance of the nearest car that went from inactive
        /// to active since the previous call. It updates the stored state as it goes, so it should
        /// run once per frame: after a longer gap a returned car may have driven closer or gone
        /// again. If two cars return at 80 m and 65 m, the result is 65.
        /// </summary>
        public int Count(out float nearestComeback, Vector3 player)
        {
            int live = 0;
            nearestComeback = float.PositiveInfinity;
            for (int i = 0; i < _spawners.Count; i++)
            {
                SceneObject car = _spawners[i].myCar!;
                bool isLive = car.ActiveInHierarchy;
                if (isLive && !_wasLive[i])
                {
                    nearestComeback = MathF.Min(nearestComeback, CityDriveRig.Flat(car.Transform.Position, player));
                }

                _wasLive[i] = isLive;
                live += isLive ? 1 : 0;
            }

            return live;
        }
    }
}
