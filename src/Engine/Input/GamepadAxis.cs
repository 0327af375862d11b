namespace CityDrive.Engine.Input;

/// <summary>Sticks read -1..1 with +x right and +y up; triggers read 0 (released) to 1 (fully pulled).</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
