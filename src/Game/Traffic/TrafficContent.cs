using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Game.Map;

namespace CityDrive.Game.Traffic;

/// <summary>
/// The content of Traffic mode, built into the city's inactive traffic group: a path per route, the
/// lights of the marked junctions, the traffic cars with their spawners, and the spawn zone.
/// </summary>
public static class TrafficContent
{
    public static void Register(GameEngine engine) => TrafficCarTemplate.Register(engine);

    public static TrafficScene Build(GameEngine engine, Transform trafficStuff, CityMap map)
    {
        TrafficOptions options = engine.Services.GetOrAdd<TrafficOptions>();
        return Build(engine, trafficStuff, map, options.CarCount, options.ZoneRadius);
    }

    public static TrafficScene Build(GameEngine engine, Transform trafficStuff, CityMap map, int carCount, float zoneRadius)
    {
        TrafficLayers.Configure(engine.Physics);
        using (engine.Lifecycle.BeginBuild())
        {
            List<carPath> paths = TrafficPaths.Build(engine, trafficStuff, map);
            List<TrafficLightsController> junctions = TrafficJunctions.Build(engine, trafficStuff, map);
            List<AISpawner> spawners = TrafficFleet.Build(engine, trafficStuff, map, paths, carCount);
            AI_Controller zone = TrafficSpawnZone.Build(engine, trafficStuff, zoneRadius);
            return new TrafficScene(paths, junctions, spawners, zone);
        }
    }
}
