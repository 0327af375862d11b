namespace CityDrive.ServerDirectory.Store;

/// <summary>
/// How long entries live and places stay kept. An entry that misses <see cref="MissedBeats"/>
/// heartbeats disappears. A match keeps a place for its player until a heartbeat that was sent at
/// least <see cref="JoinGrace"/> after it, which by then counts the player if the player came.
/// </summary>
public sealed record StoreTimes(TimeSpan Heartbeat)
{
    public const int MissedBeats = 3;

    public TimeSpan Expiry => Heartbeat * MissedBeats;

    public TimeSpan JoinGrace { get; init; } = TimeSpan.FromSeconds(2);
}
