using CityDrive.Engine.Core;

namespace CityDrive.Platform.TouchControls;

/// <summary>Remembers the frame a control went down in, for the "went down this frame" test.</summary>
public struct PressStamp
{
    private int _frame;

    public void Mark(GameEngine engine) => _frame = engine.Clock.FrameCount;

    public void Clear() => _frame = 0;

    /// <summary>Frames count from 1, so a stamp never set or cleared never matches.</summary>
    public readonly bool IsThisFrame(GameEngine engine) => _frame != 0 && _frame == engine.Clock.FrameCount;
}
