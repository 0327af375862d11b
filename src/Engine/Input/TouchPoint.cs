using System.Numerics;

namespace CityDrive.Engine.Input;

/// <summary>A finger on the screen as a device reports it: who and where, in pixels from the bottom-left.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);
