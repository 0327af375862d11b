namespace CityDrive.Game.Controls;

/// <summary>
/// The on-screen controls that no single action owns, shared by the UI that draws them and the
/// components that read them; the buttons of the actions are named in <see cref="DrivingActions"/>.
/// </summary>
public static class ControlNames
{
    public const string SteeringWheel = "steeringWheel";
    public const string Arrow = "Arrow";
    public const string Joystick = "moveJoystick";
}
