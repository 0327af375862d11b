/*
 * Runs two minutes of traffic mode while a ScriptedDriver steers the player's car between far
 * corners of the map. A TrafficWatch inspects the traffic after every step and collects the faults
 * it sees, and the test judges its totals at the end. The distance travelled is checked too, since
 * a player stuck in one place would prove little about traffic following it.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Traffic;
using Xunit.Abstractions;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>Traffic mode in the real city, the player's car driven across it by keyboard.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class TrafficScenarioTests
{
    private readonly ITestOutputHelper _output;

    public TrafficScenarioTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Two_minutes_of_traffic_keep_to_the_roads_stop_at_red_and_stay_around_the_player()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Traffic);
        CityMap map = CityMap.Default;
        // Built before the drive because its constructor adds a KnockProbe to each spawner's car,
        // and a collision before that would go unnoticed.
        var watch = new TrafficWatch(rig.Engine, map);
        Assert.True(watch.Spawners.Count >= 40);
        Assert.True(watch.StopZoneCount > 0);

        SceneObject player = rig.Player!;

        // No traffic car comes alive on top of the player's car as the drive starts.
        rig.Game.RunSeconds(0.5f);
        foreach (var spawner in watch.Spawners)
        {
            Assert.True(!spawner.myCar!.ActiveSelf || CityDriveRig.Flat(spawner.myCar.Transform.Position, player.Transform.Position) > 8f, $"{spawner.myCar.Name} came alive at the player's car");
        }

        var driver = new ScriptedDriver(rig.Game, map, player);
        Vector3 start = player.Transform.Position;
        Vector3[] goals = [map.TileCenter(25, 25), map.TileCenter(1, 1), map.TileCenter(25, 1)];
        int goal = 0;
        driver.PlanTo(goals[goal]);
        float travelled = 0f;
        Vector3 last = start;
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            if (driver.Arrived)
            {
                // Goes round the goals in a circle: after index 2 comes (2 + 1) % 3 = 0.
                goal = (goal + 1) % goals.Length;
                driver.PlanTo(goals[goal]);
            }

            driver.Step();
            Vector3 p = player.Transform.Position;
            // Sums the flat distance frame by frame, so a drive that ends near its start still
            // counts in full.
            travelled += CityDriveRig.Flat(p, last);
            last = p;
            // Checked after the step, so the player's position, the cars and the clock belong to
            // the same frame.
            watch.Check(p, rig.Engine.Clock.Time);
        }

        _output.WriteLine($"player travelled {travelled:F0} m, knocked {watch.Knocked} cars; most live {watch.MostLive} of {watch.Spawners.Count}; ever live {watch.EverLive.Count}; farthest live {watch.FarthestLive:F0} m; {watch.StoppedAtRed} waits at red; red runs {watch.RedRuns.Count}, off the road {watch.OffRoad.Count}");
        Assert.Empty(watch.OffRoad);
        Assert.Empty(watch.RedRuns);
        Assert.True(watch.StoppedAtRed >= 10, $"only {watch.StoppedAtRed} waits at red lights");

        // Cars knocked about by the player are left out of the checks above: only a few may be.
        Assert.InRange(watch.Knocked, 0, 10);
        Assert.True(travelled > 600f, $"the player only drove {travelled:F0} m");
        // The upper bound demands that at least one car was switched off at any checked moment.
        Assert.InRange(watch.MostLive, 1, watch.Spawners.Count - 1);
        Assert.True(watch.FarthestLive < TrafficContentSettings.ZoneRadius + 10f);
        // More different cars were live over the drive than at any one time, which shows that cars
        // are switched on and off as the player moves.
        Assert.True(watch.EverLive.Count > watch.MostLive);
    }
}
