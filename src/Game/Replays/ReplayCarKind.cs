namespace CityDrive.Game.Replays;

/// <summary>Which kind of car a recorded actor was, so that playback puts the right body in its place.</summary>
public enum ReplayCarKind : byte
{
    Player = 0,
    Traffic = 1,
    Bot = 2,
    Remote = 3,
}
