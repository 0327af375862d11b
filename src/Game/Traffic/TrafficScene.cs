
namespace CityDrive.Game.Traffic;

/// <summary>What <see cref="TrafficContent.Build(CityDrive.Engine.Core.GameEngine, CityDrive.Engine.Core.Transform, City.CityMap, int, float)"/> put into the traffic group.</summary>
public sealed record TrafficScene(
    IReadOnlyList<carPath> Paths,
    IReadOnlyList<TrafficLightsController> Junctions,
    IReadOnlyList<AISpawner> Spawners,
    AI_Controller Zone);
