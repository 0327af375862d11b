using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Cars;
using CityDrive.Game.Common;
using CityDrive.Game.Map;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.Traffic;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Bots;

/// <summary>
/// The content of Offline mode, built into the city's inactive offline group: the player's car at the
/// first spawn marker, the player list and the bot spawner. The bots' routes, lights and spawn points
/// are built when the group first comes alive (<see cref="BotRoads"/>), so other modes never carry them.
/// </summary>
public static class OfflineContent
{
    public const string PlayerListName = "OfflinePlayerList";
    public const string SpawnerName = "BotSpawner";
    public const string SpawnPointName = "BotSpawnPoint";

    public static void Register(GameEngine engine) => BotCarTemplate.Register(engine);

    public static BotSpawner Build(GameEngine engine, Transform offlineStuff, CityMap map, VehicleCamera? vehicleCamera, minimapCamera? cameraMinimap)
    {
        using (engine.Lifecycle.BeginBuild())
        {
            SceneObject player = PlayerCar(engine, offlineStuff, map, vehicleCamera, cameraMinimap);
            BotSpawner spawner = engine.CreateObject(SpawnerName, offlineStuff).Add<BotSpawner>();
            spawner.botCar = engine.Templates.Find(BotCarTemplate.Name);
            spawner.playerList = PlayerList(engine, offlineStuff);
            spawner.firstName = BotNames.FirstName;
            spawner.divideName = BotNames.DivideName;
            spawner.lastName = BotNames.LastName;

            BotRoads roads = offlineStuff.SceneObject.Add<BotRoads>();
            roads.map = map;
            roads.spawner = spawner;
            roads.player = player.Transform;
            return spawner;
        }
    }

    /// <summary>
    /// The routes the bots drive, tagged for them, with the lights of the marked junctions, and the bots'
    /// spawn points along the routes, handed to the spawner.
    /// </summary>
    public static void BuildRoads(GameEngine engine, Transform offlineStuff, CityMap map, BotSpawner spawner, Vector3 player)
    {
        using (engine.Lifecycle.BeginBuild())
        {
            List<carPath> routes = TrafficPaths.Build(engine, offlineStuff, map);
            foreach (carPath route in routes)
            {
                route.SceneObject.Tag = BotRouteFinder.RouteTag;
            }

            TrafficJunctions.Build(engine, offlineStuff, map);
            Transform spawnRoot = engine.CreateObject("BotSpawnPoints", offlineStuff).Transform;
            spawner.spawnPoints = SpawnPoints(engine, spawnRoot, routes, map, player);
        }
    }

    private static SceneObject PlayerCar(GameEngine engine, Transform offlineStuff, CityMap map, VehicleCamera? vehicleCamera, minimapCamera? cameraMinimap)
    {
        CityMarker start = map.SpawnPoints[0];
        SceneObject car = engine.Clone(CarTemplates.PlayerCar, start.Position + new Vector3(0f, OfflineContentSettings.PlayerLift, 0f), start.Rotation, offlineStuff)!;
        ClaimCameras claim = car.Add<ClaimCameras>();
        claim.vehicleCamera = vehicleCamera;
        claim.cameraMinimap = cameraMinimap;
        return car;
    }

    /// <summary>
    /// Lane nodes spread evenly over all routes, facing along the lane: clear of every crossing (so never
    /// in a stop zone or a turn), of each other and of the player's car.
    /// </summary>
    private static Transform[] SpawnPoints(GameEngine engine, Transform root, IReadOnlyList<carPath> routes, CityMap map, Vector3 player)
    {
        var candidates = new List<(Vector3 At, Vector3 Next)>();
        foreach (carPath route in routes)
        {
            Transform[] nodes = route.checkPoint;
            for (int i = 0; i < nodes.Length; i++)
            {
                Vector3 at = nodes[i].Position;
                if (Vector3.Distance(at, player) >= OfflineContentSettings.PlayerClearance && !NearCrossing(map, at))
                {
                    candidates.Add((at, nodes[(i + 1) % nodes.Length].Position));
                }
            }
        }

        var points = new List<Transform>(OfflineContentSettings.SpawnPointCount);
        int stride = Math.Max(1, candidates.Count / OfflineContentSettings.SpawnPointCount);
        for (int i = 0; i < candidates.Count && points.Count < OfflineContentSettings.SpawnPointCount; i += stride)
        {
            (Vector3 at, Vector3 next) = candidates[i];
            if (!points.Exists(p => Vector3.Distance(p.Position, at) < OfflineContentSettings.SpawnPointSpacing))
            {
                Transform point = engine.CreateObject(SpawnPointName, root).Transform;
                point.SetPositionAndRotation(at, Transform.LookRotation(next - at, Axis.Up));
                points.Add(point);
            }
        }

        if (points.Count == 0)
        {
            engine.Log.Warning("the bot routes leave no room for a bot spawn point");
        }

        return points.ToArray();
    }

    private static bool NearCrossing(CityMap map, Vector3 at)
    {
        foreach (CityJunction junction in map.Junctions)
        {
            if (Vector3.Distance(junction.Center, at) < TrafficContentSettings.HomeClearance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nickname and the bots' names, one line each, in a panel at the top right, beside the light and horn buttons.</summary>
    private static Text?[] PlayerList(GameEngine engine, Transform offlineStuff)
    {
        List<Text> lines = PlayerListBuilder.Build(engine, offlineStuff, PlayerListName, ScreenLayers.Hud, new Vector2(1f, 1f), new Vector2(-160f, -105f), 230f, OfflineContentSettings.PlayerListLines, 30f, 22f);
        lines[0].Bold = true;
        return lines.ToArray();
    }
}
