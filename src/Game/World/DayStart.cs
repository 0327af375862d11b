namespace CityDrive.Game.World;

/// <summary>How far the sun has turned when the city starts, in degrees; shared for the run, never stored.</summary>
public sealed class DayStart
{
    public float turnAngle;
}
