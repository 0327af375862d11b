namespace CityDrive.Platform.TouchControls;

/// <summary>Whether the on-screen controls show now, for what lays itself out around them.</summary>
public sealed class OnScreenControlsState
{
    public bool Shown { get; internal set; } = true;
}
