namespace CityDrive.Game.Common;

/// <summary>The tags by which traffic cars, lights and spawners find each other; the player's car is <see cref="CarTags.Player"/>.</summary>
public static class TrafficTags
{
    /// <summary>A traffic car's own collider; other cars stop for it and the spawn zone parks its car by it.</summary>
    public const string AI = "AI";

    /// <summary>A traffic light's stop zone.</summary>
    public const string TrafficLight = "TrafficLight";

    /// <summary>A traffic car's spawner volume.</summary>
    public const string AiSpawner = "aiSpawner";

    /// <summary>The fallback root of a path whose root was not assigned.</summary>
    public const string Way = "way";
}
