namespace CityDrive.Game.Controls;

/// <summary>
/// What the player does at the wheel. <see cref="DrivingActions"/> gives each its stored name, its
/// keys, its gamepad input and the on-screen control it works, so keyboard, gamepad and touch read
/// one and the same thing.
/// </summary>
public enum DrivingAction
{
    Forward,
    Brake,
    SteerLeft,
    SteerRight,
    HandBrake,
    Horn,
    Lights,
    TurnLeft,
    TurnRight,
    Hazard,
    Reset,
    Camera,
    Pause,
    Help,
}
