namespace CityDrive.Game.Common;

/// <summary>The tags on car roots by which the other subsystems tell the local player's car from the rest.</summary>
public static class CarTags
{
    /// <summary>The root of the car the local player drives.</summary>
    public const string Player = "Player";

    /// <summary>The root of another player's car in Network mode.</summary>
    public const string Enemy = "Enemy";
}
