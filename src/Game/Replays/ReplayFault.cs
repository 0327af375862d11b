namespace CityDrive.Game.Replays;

/// <summary>Why a file does not play as a replay.</summary>
public enum ReplayFault
{
    None,
    NotAReplay,
    OtherFormat,
    Damaged,
    Unreadable,
}
