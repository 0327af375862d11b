namespace CityDrive.Game.Traffic;

/// <summary>The tags by which traffic cars, lights, spawners and the player's car find each other.</summary>
public static class TrafficTags
{
    /// <summary>A traffic car's own collider; other cars stop for it and the spawn zone parks its car by it.</summary>
    public const string AI = "AI";

    /// <summary>A traffic light's stop zone.</summary>
    public const string TrafficLight = "TrafficLight";

    /// <summary>The root of the car the local player drives.</summary>
    public const string Player = "Player";

    /// <summary>A traffic car's spawner volume.</summary>
    public const string AiSpawner = "aiSpawner";

    /// <summary>The fallback root of a path whose root was not assigned.</summary>
    public const string Way = "way";
}
