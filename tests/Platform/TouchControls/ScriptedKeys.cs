using CityDrive.Engine.Input;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Platform.TouchControls;

/// <summary>Key presses scripted at the next frame of a test game.</summary>
internal static class ScriptedKeys
{
    /// <summary>The number the next stepped frame will have.</summary>
    public static int NextFrame(this TestGame game) => game.Engine.Clock.FrameCount + 1;

    /// <summary>Holds a key from the next frame on.</summary>
    public static void Press(this TestGame game, Key key) => game.Script.Press(game.NextFrame(), key);

    public static void Release(this TestGame game, Key key) => game.Script.Release(game.NextFrame(), key);

    /// <summary>Presses a key for exactly the next frame, steps over it and over the release.</summary>
    public static void Tap(this TestGame game, Key key)
    {
        game.Script.Tap(game.NextFrame(), key);
        game.Step(2);
    }
}
