using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Game.Common;

/// <summary>
/// Physics layers of the traffic content. The cars' front triggers, the stop zones and the spawn zone
/// only meet what they react to, so they never test against the city's geometry, and a stop zone only
/// ever holds a car by its front trigger (never by a body that is already over the crossing).
/// </summary>
public static class TrafficLayers
{
    /// <summary>The body colliders of the players' cars: traffic's front triggers meet them too.</summary>
    public const int PlayerCars = 19;

    /// <summary>Traffic car bodies, wheels and their "AI" colliders.</summary>
    public const int Cars = 20;

    /// <summary>Front triggers of traffic cars.</summary>
    public const int Sensors = 21;

    /// <summary>The spawn zone around the player's car.</summary>
    public const int Zone = 22;

    /// <summary>Spawner volumes: they meet the zone, traffic cars and anything solid such as the player's car.</summary>
    public const int Spawners = 23;

    /// <summary>Stop zones of traffic lights.</summary>
    public const int StopZones = 24;

    public static void Configure(PhysicsWorld physics)
    {
        for (int layer = 0; layer < Layers.Count; layer++)
        {
            physics.IgnoreLayerCollision(Sensors, layer, layer != Cars && layer != PlayerCars && layer != StopZones);
            physics.IgnoreLayerCollision(Zone, layer, layer != Cars && layer != Spawners);
            physics.IgnoreLayerCollision(StopZones, layer, layer != Sensors);
        }

        physics.IgnoreLayerCollision(Spawners, Spawners);
    }
}
