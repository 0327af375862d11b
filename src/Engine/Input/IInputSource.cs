namespace CityDrive.Engine.Input;

/// <summary>Where a frame's raw device state comes from: the window's devices or a test script.</summary>
public interface IInputSource
{
    /// <summary>Overwrites <paramref name="state"/> with the complete device state of <paramref name="frame"/>.</summary>
    void Fill(int frame, InputState state);
}
