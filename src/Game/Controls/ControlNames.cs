namespace CityDrive.Game.Controls;

/// <summary>The names of the driving controls, shared by the UI that draws them and the components that read them.</summary>
public static class ControlNames
{
    public const string SteeringWheel = "steeringWheel";
    public const string Arrow = "Arrow";
    public const string Joystick = "moveJoystick";
    public const string Reset = "btn_Reset";
    public const string Lights = "btn_Lights";
    public const string Horn = "btn_Horn";

    public const string Forward = "btn_Forward";
    public const string Brake = "btn_Brake";
    public const string HandBrake = "btn_HandBrake";
    public const string TurnLeft = "btn_TurnLeft";
    public const string TurnRight = "btn_TurnRight";
    public const string Hazard = "btn_Hazard";
    public const string Camera = "btn_Camera";

    /// <summary>Bound to Escape and the pad's Start for the driving scene's pause handler to read.</summary>
    public const string Pause = "btn_Pause";

    public const string Help = "btn_Help";
}
