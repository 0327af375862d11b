namespace CityDrive.Platform.TouchControls;

/// <summary>The two axes a named control reports, each -1..1: +right and +up.</summary>
public enum ControlAxis
{
    Horizontal,
    Vertical,
}
