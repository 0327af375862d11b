/*
 * Checks held state and down and up edges for keys, mouse buttons and gamepad buttons, along with
 * mouse movement, scrolling, typed text and bad queries. Changes are queued on an InputRig by
 * frame number, and each Step plays the next frame, starting at 0. Step returns the same
 * InputSystem every time, so a variable holding an earlier result shows the latest frame.
 * Assertions about a frame must therefore run before the next Step.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;

namespace CityDrive.Tests.Engine.Input;

public class InputSystemButtonTests
{
    [Fact]
    public void KeyGoesDownIsHeldAndComesUpAcrossFrames()
    {
        var rig = new InputRig();
        rig.Script.Press(1, Key.Space);
        rig.Script.Release(4, Key.Space);

        var frames = new List<(bool Held, bool Down, bool Up)>();
        for (int i = 0; i < 6; i++)
        {
            var input = rig.Step();
            frames.Add((input.GetKey(Key.Space), input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space)));
        }

        // The press at frame 1 sets Down for that frame only, and Held lasts through frame 3. At
        // frame 4 the key is already not held while Up is true, and by frame 5 the edge has gone.
        Assert.Equal(
            new[]
            {
                (false, false, false), (true, true, false), (true, false, false), (true, false, false),
                (false, false, true), (false, false, false),
            },
            frames);
    }

    [Fact]
    public void TapIsHeldForExactlyOneFrame()
    {
        var rig = new InputRig();
        rig.Script.Tap(2, Key.Return);

        // Plays frames 0 and 1, so the next Step is frame 2, where the tap was queued.
        rig.StepTo(1);
        Assert.False(rig.Input.GetKey(Key.Return));
        var tapped = rig.Step();
        Assert.True(tapped.GetKey(Key.Return));
        Assert.True(tapped.GetKeyDown(Key.Return));
        var after = rig.Step();
        Assert.False(after.GetKey(Key.Return));
        Assert.True(after.GetKeyUp(Key.Return));
    }

    [Fact]
    public void KeysAreIndependent()
    {
        var rig = new InputRig();
        rig.Script.Press(0, Key.LeftControl);
        rig.Script.Press(1, Key.RightControl);

        // Frame 0 uses up the down edge of LeftControl, so at frame 1 it is held without being
        // newly pressed, while RightControl is new.
        rig.Step();
        var input = rig.Step();

        Assert.True(input.GetKey(Key.LeftControl));
        Assert.False(input.GetKeyDown(Key.LeftControl));
        Assert.True(input.GetKeyDown(Key.RightControl));
        Assert.False(input.GetKey(Key.LeftShift));
    }

    [Fact]
    public void AnyKeyDownOnlyInTheFrameSomethingWentDown()
    {
        var rig = new InputRig();
        rig.Script.Press(1, Key.R);
        rig.Script.PressMouse(3, MouseButton.Right);
        rig.Script.PressGamepadButton(5, GamepadButton.South);

        var seen = new List<bool>();
        for (int i = 0; i < 7; i++)
        {
            seen.Add(rig.Step().AnyKeyDown);
        }

        // A key, a mouse button and a gamepad button each count. None is released, so the false
        // entries at frames 2, 4 and 6 show that holding does not.
        Assert.Equal(new[] { false, true, false, true, false, true, false }, seen);
    }

    [Fact]
    public void ClickIsDownThenUpOnTheNextFrameAtThePosition()
    {
        var rig = new InputRig();
        // One call queues the position and the press for frame 1 and the release for frame 2.
        rig.Script.Click(1, new Vector2(300, 200));

        Assert.False(rig.Step().GetMouseButton(MouseButton.Left));
        var down = rig.Step();
        Assert.Equal(new Vector2(300, 200), down.MousePosition);
        Assert.True(down.GetMouseButton(MouseButton.Left));
        Assert.True(down.GetMouseButtonDown(MouseButton.Left));
        Assert.False(down.GetMouseButtonUp(MouseButton.Left));
        Assert.False(down.GetMouseButton(MouseButton.Right));
        var up = rig.Step();
        Assert.False(up.GetMouseButton(MouseButton.Left));
        Assert.False(up.GetMouseButtonDown(MouseButton.Left));
        Assert.True(up.GetMouseButtonUp(MouseButton.Left));
        Assert.False(rig.Step().GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void MouseDeltaIsTheMoveSinceThePreviousFrameAndZeroAtFirst()
    {
        var rig = new InputRig();
        rig.Script.MoveMouse(0, new Vector2(100, 50));
        rig.Script.MoveMouse(1, new Vector2(110, 45));

        // With no earlier position to compare against, the first frame reads zero instead of (100,
        // 50). An unchanged position in the third frame gives zero again.
        Assert.Equal(Vector2.Zero, rig.Step().MouseDelta);
        Assert.Equal(new Vector2(10, -5), rig.Step().MouseDelta);
        Assert.Equal(Vector2.Zero, rig.Step().MouseDelta);
    }

    [Fact]
    public void ScrollLastsOnlyItsFrame()
    {
        var rig = new InputRig();
        rig.Script.Scroll(1, new Vector2(0, 1));
        rig.Script.Scroll(1, new Vector2(0, 2));

        rig.Step();
        // Two scrolls queued for the same frame add up, 1 + 2 = 3, and the total is cleared for
        // the next frame.
        Assert.Equal(new Vector2(0, 3), rig.Step().ScrollDelta);
        Assert.Equal(Vector2.Zero, rig.Step().ScrollDelta);
    }

    [Fact]
    public void GamepadButtonEdgesAndDisconnectReleasesEverything()
    {
        var rig = new InputRig();
        // Queuing a button or an axis is enough to make the scripted gamepad connected, as the
        // first frame shows.
        rig.Script.PressGamepadButton(0, GamepadButton.Start);
        rig.Script.SetGamepadAxis(0, GamepadAxis.LeftX, 0.5f);
        rig.Script.SetGamepadConnected(2, false);

        var first = rig.Step();
        Assert.True(first.GamepadConnected);
        Assert.True(first.GetGamepadButtonDown(GamepadButton.Start));
        Assert.Equal(0.5f, first.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.True(rig.Step().GetGamepadButton(GamepadButton.Start));
        // The script never releases Start. Disconnecting clears the button and the axis, and the
        // cleared button still produces an up edge, so code waiting for a release gets one.
        var gone = rig.Step();
        Assert.False(gone.GamepadConnected);
        Assert.False(gone.GetGamepadButton(GamepadButton.Start));
        Assert.True(gone.GetGamepadButtonUp(GamepadButton.Start));
        Assert.Equal(0f, gone.GetGamepadAxis(GamepadAxis.LeftX));
    }

    /// <summary>
    /// Sticks are clamped to -1..1 and triggers to 0..1, so -0.5 on a trigger reads 0. NaN becomes
    /// 0 and does not reach callers.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftY, 3f, 1f)]
    [InlineData(GamepadAxis.LeftY, -3f, -1f)]
    [InlineData(GamepadAxis.RightTrigger, -0.5f, 0f)]
    [InlineData(GamepadAxis.LeftTrigger, 1.5f, 1f)]
    [InlineData(GamepadAxis.RightX, float.NaN, 0f)]
    public void GamepadAxesAreKeptInTheirRange(GamepadAxis axis, float written, float read)
    {
        var rig = new InputRig();
        rig.Script.SetGamepadAxis(0, axis, written);

        Assert.Equal(read, rig.Step().GetGamepadAxis(axis));
    }

    [Fact]
    public void OutOfRangeQueriesReadReleasedAndWarnOncePerValue()
    {
        var rig = new InputRig();
        var input = rig.Step();

        Assert.False(input.GetKey((Key)5000));
        Assert.False(input.GetKeyDown((Key)5000));
        Assert.False(input.GetMouseButton((MouseButton)7));
        Assert.False(input.GetGamepadButtonUp((GamepadButton)(-1)));
        Assert.Equal(0f, input.GetGamepadAxis((GamepadAxis)99));
        Assert.False(input.GetKey(Key.None));

        // Key 5000 is asked for through two methods but warns once; the mouse button, gamepad
        // button and axis add three more. Key.None reads released without a warning.
        Assert.Equal(4, rig.WarningCount());
        Assert.True(rig.Log.Contains(LogLevel.Warning, "key 5000"));
    }

    [Fact]
    public void TypedCharactersLastOnlyTheirFrameInOrder()
    {
        var rig = new InputRig();
        rig.Script.Type(1, "Ab");
        rig.Script.Type(1, "ç1");
        // Five characters more than a frame can hold; the surplus is dropped without an error.
        rig.Script.Type(3, new string('x', InputState.MaxTypedCharacters + 5));

        Assert.True(rig.Step().TypedCharacters.IsEmpty);
        // Both strings queued for frame 1 are joined in queue order.
        Assert.Equal("Abç1", rig.Step().TypedCharacters.ToString());
        Assert.True(rig.Step().TypedCharacters.IsEmpty);
        Assert.Equal(InputState.MaxTypedCharacters, rig.Step().TypedCharacters.Length);
    }
}
