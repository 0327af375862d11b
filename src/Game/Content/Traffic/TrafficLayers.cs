using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Game.Content.Traffic;

/// <summary>
/// Physics layers of the traffic content. Sensors (cars' front triggers and the lights' stop zones) and
/// the spawn zone only meet what they react to, so they never test against the city's geometry.
/// </summary>
public static class TrafficLayers
{
    /// <summary>Traffic car bodies, wheels and their "AI" colliders.</summary>
    public const int Cars = 20;

    /// <summary>Front triggers of traffic cars and the stop zones of traffic lights.</summary>
    public const int Sensors = 21;

    /// <summary>The spawn zone around the player's car.</summary>
    public const int Zone = 22;

    /// <summary>Spawner volumes: they meet the zone, traffic cars and anything solid such as the player's car.</summary>
    public const int Spawners = 23;

    public static void Configure(PhysicsWorld physics)
    {
        for (int layer = 0; layer < Layers.Count; layer++)
        {
            physics.IgnoreLayerCollision(Sensors, layer, layer != Cars && layer != Sensors);
            physics.IgnoreLayerCollision(Zone, layer, layer != Cars && layer != Spawners);
        }

        physics.IgnoreLayerCollision(Spawners, Sensors);
        physics.IgnoreLayerCollision(Spawners, Spawners);
    }
}
