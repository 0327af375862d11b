namespace CityDrive.Game.Replays;

/// <summary>A pickup taken in a recorded drive: when (the frame's time) and which (its place among the city's pickups).</summary>
public readonly record struct ReplayPickup(float Time, ushort Index);
