/*
 * Builds the traffic of the default city map and checks it both as a layout and in motion. Build
 * lays a flat ground, registers the content and creates it under an inactive group. The layout
 * test inspects that group as it stands, while the two others place a player first and then
 * activate it, so the zone starts around the right spot. From there they run game time and compare
 * the cars' flat distance to the player with the zone radius.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.Map;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Traffic;

/// <summary>The traffic content of the shipped map, on flat ground without the city's buildings.</summary>
public class TrafficContentTests
{
    [Fact]
    public void The_map_gives_a_path_per_route_lights_at_every_marked_junction_and_parked_cars_with_spawners()
    {
        using var game = new TestGame();
        CityMap map = CityMap.LoadDefault();
        TrafficScene scene = Build(game, map, out SceneObject group);

        Assert.Equal(map.Routes.Count, scene.Paths.Count);
        Assert.All(scene.Paths, p => Assert.Equal(p.way!.ChildCount, p.checkPoint.Length));

        int lit = map.Junctions.Count(j => j.HasLights);
        Assert.Equal(lit, scene.Junctions.Count);
        foreach (TrafficLightsController junction in scene.Junctions)
        {
            Assert.Equal(new[] { 0, 1 }, junction.hub.Select(l => l.myID));
            Assert.Equal(TrafficContentSettings.LightPhaseSeconds, junction.timer);
            foreach (TrafficLight light in junction.hub)
            {
                Assert.Equal(TrafficTags.TrafficLight, light.SceneObject.Tag);
                Assert.Equal(3, light.lights.Length);
                var zones = new List<BoxCollider>();
                light.SceneObject.GetAll(zones);
                Assert.InRange(zones.Count, 1, 2);
                Assert.All(zones, z => Assert.True(z.IsTrigger));
            }
        }

        Assert.True(scene.Spawners.Count >= 40, $"{scene.Spawners.Count} traffic cars");
        foreach (AISpawner spawner in scene.Spawners)
        {
            Assert.Equal(TrafficTags.AiSpawner, spawner.SceneObject.Tag);
            Assert.False(spawner.myCar!.ActiveSelf);
            Assert.Same(group.Transform, spawner.myCar.Transform.Parent);
            SceneObject ai = spawner.myCar.Transform.Find(TrafficCarTemplate.BodyColliderName)!.SceneObject;
            Assert.Equal(TrafficTags.AI, ai.Tag);
        }

        // Homes keep clear of each other, of the crossings and of the player's spawn points.
        for (int i = 0; i < scene.Spawners.Count; i++)
        {
            Vector3 home = scene.Spawners[i].Transform.Position;
            Assert.All(map.Junctions, j => Assert.True(Vector3.Distance(j.Center, home) >= TrafficContentSettings.HomeClearance));
            Assert.All(map.SpawnPoints, p => Assert.True(Vector3.Distance(p.Position, home) >= TrafficContentSettings.SpawnPointClearance));
            // Starting at i + 1 compares each pair once and keeps a home from being measured
            // against itself, which would give 0 and fail.
            for (int k = i + 1; k < scene.Spawners.Count; k++)
            {
                Assert.True(Vector3.Distance(home, scene.Spawners[k].Transform.Position) >= TrafficContentSettings.HomeSpacing);
            }
        }

        // Every start has homes in the refill's ring for a player who waits there.
        Assert.All(map.SpawnPoints, p =>
        {
            // The bounds are inclusive at both ends, and homes nearer than RefillNear do not
            // count, so a crowd right beside the start cannot satisfy the check.
            int homes = scene.Spawners.Count(s => Vector3.Distance(s.Transform.Position, p.Position) is >= TrafficContentSettings.RefillNear and <= TrafficContentSettings.RefillFar);
            Assert.True(homes >= TrafficContentSettings.HomesAroundSpawn, $"{homes} homes around the spawn point at tile {p.Column},{p.Row} of {scene.Spawners.Count}");
        });
    }

    [Fact]
    public void Only_cars_around_the_player_come_alive_and_they_follow_the_player_across_the_city()
    {
        using var game = new TestGame();
        CityMap map = CityMap.LoadDefault();
        SceneObject player = game.Engine.CreateObject("player car");
        player.Tag = CarTags.Player;
        player.Transform.Position = map.TileCenter(1, 1);
        TrafficScene scene = Build(game, map, out SceneObject group);
        group.SetActive(true);
        float radius = TrafficContentSettings.ZoneRadius;

        var visited = new HashSet<AISpawner>();
        int mostLive = 0;
        Vector3[] stops = [map.TileCenter(1, 1), map.TileCenter(13, 13), map.TileCenter(25, 25), map.TileCenter(25, 1)];
        // Puts the previous stop out of reach for the first round: squaring float.MaxValue
        // overflows to infinity, which is still greater than radius, so each spawner counts as
        // newly reached.
        Vector3 previous = new(float.MaxValue, 0f, 0f);
        foreach (Vector3 stop in stops)
        {
            player.Transform.Position = stop;
            game.RunSeconds(5f);
            // Counted on arrival as well, since in the 20 seconds that follow cars may drive out
            // and be parked.
            int arrived = LiveCount(scene);

            // Every spawner the zone newly reaches well inside has its car out (none can be blocked on a fresh arrival).
            foreach (AISpawner spawner in scene.Spawners)
            {
                // The margin of 40 leaves out spawners near the rim, whose cars could drive out
                // again within the 5 seconds. The second condition leaves out those already within
                // the zone at the last stop, whose spawner may be blocked or whose car may have
                // left.
                if (Flat(spawner.Transform.Position, stop) < radius - 40f && Flat(spawner.Transform.Position, previous) > radius)
                {
                    Assert.True(spawner.myCar!.ActiveSelf, $"{spawner.Name} did not bring its car in");
                }
            }

            // Cars that were switched on keep within the zone: leaving it parks them.
            for (int second = 0; second < 20; second++)
            {
                game.RunSeconds(1f);
                foreach (AISpawner spawner in scene.Spawners)
                {
                    Assert.True(!spawner.myCar!.ActiveSelf || Flat(spawner.myCar.Transform.Position, stop) < radius + 5f, $"{spawner.myCar.Name} live far from the player");
                }
            }

            int live = 0;
            foreach (AISpawner spawner in scene.Spawners)
            {
                if (!spawner.myCar!.ActiveSelf)
                {
                    continue;
                }

                live++;
                visited.Add(spawner);
                Assert.True(Flat(spawner.myCar.Transform.Position, stop) < radius + 5f, $"{spawner.myCar.Name} live far from the player");
            }

            mostLive = Math.Max(mostLive, Math.Max(live, arrived));
            previous = stop;
        }

        Assert.True(mostLive < scene.Spawners.Count, "the zone switched on every car of the city");
        // The visited set gathers spawners over the four stops, while mostLive is the largest
        // number at one moment. If the same cars stayed live throughout, the union could not
        // exceed that number.
        Assert.True(visited.Count > mostLive, "the same cars stayed live wherever the player went");
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.5f)]
    [InlineData(2.3f)] // beyond the car's own body from its centre, still within a larger spawner volume
    public void A_car_switched_on_at_the_edge_of_the_zone_is_parked_again_when_it_drives_out(float beyondZone)
    {
        using var game = new TestGame();
        CityMap map = CityMap.LoadDefault();
        SceneObject player = game.Engine.CreateObject("player car");
        player.Tag = CarTags.Player;
        TrafficScene scene = Build(game, map, out SceneObject group);
        AISpawner spawner = scene.Spawners[0];
        float radius = TrafficContentSettings.ZoneRadius;
        // The player stands behind the spawner on its forward axis, so the car starts out facing
        // away from the player. With beyondZone = 1.5 the spawner's centre lies 1.5 outside the
        // zone radius, and just its volume can reach in.
        player.Transform.Position = spawner.Transform.Position - (spawner.Transform.Forward * (radius + beyondZone));
        group.SetActive(true);

        SceneObject car = spawner.myCar!;
        bool everLive = false;
        for (int second = 0; second < 20; second++)
        {
            game.RunSeconds(1f);
            everLive |= car.ActiveSelf;
            Assert.True(!car.ActiveSelf || Flat(car.Transform.Position, player.Transform.Position) < radius + 3f, $"{car.Name} drives on outside the zone");
        }

        // The cut at 1.7 splits the cases: 1.0 and 1.5 must bring the car out, 2.3 must not.
        // Activity is sampled once a second, so a car has to stay out until a sample to count.
        Assert.Equal(beyondZone < 1.7f, everLive);
    }

    private static TrafficScene Build(TestGame game, CityMap map, out SceneObject group)
    {
        SceneObject ground = game.Engine.CreateObject("ground");
        // A box 1 high centred at -0.5 has its top at y = 0, so the ground surface is at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        TrafficContent.Register(game.Engine);
        group = game.Engine.CreateObject("trafficStuff");
        // Switched off before the content is built beneath it, so that a test can place the player
        // before it activates the group.
        group.SetActive(false);
        return TrafficContent.Build(game.Engine, group.Transform, map, TrafficContentSettings.CarCount, TrafficContentSettings.ZoneRadius);
    }

    private static int LiveCount(TrafficScene scene) => scene.Spawners.Count(s => s.myCar!.ActiveSelf);

    /// <summary>
    /// Drops the height, so (0, 5, 3) and (4, 0, 0) are 5 apart.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
