using CityDrive.Engine.Core;
using CityDrive.Game.Map;

namespace CityDrive.Game.Bots;

/// <summary>
/// Builds the bots' routes, lights and spawn points into the offline group when it first comes alive,
/// before the spawner's first frame: a second set of lights would otherwise stand, never switching, in
/// every other mode's city.
/// </summary>
public sealed class BotRoads : Component
{
    public CityMap map = CityMap.Default;

    public BotSpawner? spawner;

    public Transform? player;

    protected override void OnCreate()
    {
        if (spawner is not null)
        {
            OfflineContent.BuildRoads(Engine, Transform, map, spawner, player?.Position ?? Transform.Position);
        }
    }
}
