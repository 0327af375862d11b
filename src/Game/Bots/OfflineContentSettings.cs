namespace CityDrive.Game.Bots;

/// <summary>Authored values of Offline mode: where bots appear and how their list looks.</summary>
public static class OfflineContentSettings
{
    /// <summary>Bot spawn points laid on the bot routes, spread along them.</summary>
    public const int SpawnPointCount = 10;

    /// <summary>Spawn points keep this far from each other...</summary>
    public const float SpawnPointSpacing = 30f;

    /// <summary>...and from the player's car, so no bot appears on top of it.</summary>
    public const float PlayerClearance = 25f;

    /// <summary>Lines of the player list: the nickname and one per bot.</summary>
    public const int PlayerListLines = 5;

    /// <summary>The player's car stands this far above its spawn marker and drops onto the road.</summary>
    public const float PlayerLift = 0.2f;
}
