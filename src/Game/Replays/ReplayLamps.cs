namespace CityDrive.Game.Replays;

/// <summary>What a recorded car showed and sounded at a tick: its lamps lit, its horn, and whether the blow it took was a crash.</summary>
[Flags]
public enum ReplayLamps : byte
{
    None = 0,
    Head = 1,
    Brake = 2,
    Reverse = 4,
    LeftSignal = 8,
    RightSignal = 16,
    Horn = 32,

    /// <summary>The blow of <see cref="ReplayPose.Impact"/> was a crash rather than a knock.</summary>
    Crash = 64,
}
