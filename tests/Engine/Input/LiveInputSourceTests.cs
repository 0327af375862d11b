/*
 * Feeds host events such as key changes, scroll and touches into a live input source and reads
 * them back through an input system. Each test sets state on the source and then calls Step, which
 * begins the next frame and returns the same input system each time. Results therefore have to be
 * checked before the next Step replaces them.
 */
using System.Numerics;
using CityDrive.Engine.Input;

namespace CityDrive.Tests.Engine.Input;

public class LiveInputSourceTests
{
    private readonly LiveInputSource _source = new();
    private readonly InputSystem _input;
    private int _frame;

    public LiveInputSourceTests() => _input = new InputSystem(_source);

    private InputSystem Step()
    {
        _input.BeginFrame(_frame++, 1f / 60f);
        return _input;
    }

    [Fact]
    public void HeldStateCarriesOverUntilTheHostChangesIt()
    {
        _source.SetKey(Key.W, true);
        _source.SetMouseButton(MouseButton.Middle, true);
        _source.SetMousePosition(new Vector2(40, 30));

        Assert.True(Step().GetKeyDown(Key.W));
        // The key was set only once, so this second frame shows that held state needs no repeated
        // events.
        var next = Step();
        Assert.True(next.GetKey(Key.W));
        Assert.True(next.GetMouseButton(MouseButton.Middle));
        Assert.Equal(new Vector2(40, 30), next.MousePosition);
        _source.SetKey(Key.W, false);
        Assert.True(Step().GetKeyUp(Key.W));
    }

    [Fact]
    public void APressReleasedBeforeTheFrameStillCountsForOneFrame()
    {
        _source.SetGamepadConnected(true);
        Step();
        _source.SetKey(Key.Space, true);
        _source.SetKey(Key.Space, false);
        _source.SetMouseButton(MouseButton.Left, true);
        _source.SetMouseButton(MouseButton.Left, false);
        _source.SetGamepadButton(GamepadButton.South, true);
        _source.SetGamepadButton(GamepadButton.South, false);

        var pressed = Step();
        Assert.True(pressed.GetKeyDown(Key.Space));
        Assert.True(pressed.GetMouseButtonDown(MouseButton.Left));
        Assert.True(pressed.GetGamepadButtonDown(GamepadButton.South));
        // Nothing was sent since the last frame, yet the release shows up here: a quick tap reads
        // as one frame down and then one frame up.
        var released = Step();
        Assert.True(released.GetKeyUp(Key.Space));
        Assert.True(released.GetMouseButtonUp(MouseButton.Left));
        Assert.True(released.GetGamepadButtonUp(GamepadButton.South));

        // A pad that goes away in the same frame as a quick press leaves nothing pressed behind.
        _source.SetGamepadButton(GamepadButton.North, true);
        _source.SetGamepadButton(GamepadButton.North, false);
        _source.SetGamepadConnected(false);
        _source.SetGamepadConnected(true);
        Assert.False(Step().GetGamepadButton(GamepadButton.North));
    }

    [Fact]
    public void ScrollAndTypedTextAccumulateForOneFrameOnly()
    {
        _source.AddScroll(new Vector2(0, 1));
        _source.AddScroll(new Vector2(0.5f, 1));
        _source.AddTypedChar('h');
        _source.AddTypedChar('i');

        var input = Step();
        Assert.Equal(new Vector2(0.5f, 2), input.ScrollDelta);
        Assert.Equal("hi", input.TypedCharacters.ToString());
        var next = Step();
        Assert.Equal(Vector2.Zero, next.ScrollDelta);
        Assert.True(next.TypedCharacters.IsEmpty);
    }

    [Fact]
    public void TouchesAreReplacedEachFrameAndCancelEndsThemAsCanceled()
    {
        // Finger 4 is listed twice and its first entry wins, so two touches remain and finger 4
        // sits at (1, 2), not (9, 9).
        _source.SetTouches(new[] { new TouchPoint(4, new Vector2(1, 2)), new TouchPoint(4, new Vector2(9, 9)), new TouchPoint(7, new Vector2(3, 4)) });
        var first = Step();
        Assert.Equal(2, first.TouchCount);
        Assert.Equal(new Vector2(1, 2), first.GetTouch(0).Position);

        // Finger 7 went from (3, 4) to (3, 5), so it is Moved. Finger 4 is missing from the new
        // list, so it is reported once more, as Ended, after the live touch.
        _source.SetTouches(new[] { new TouchPoint(7, new Vector2(3, 5)) });
        var second = Step();
        Assert.Equal((7, TouchPhase.Moved), (second.GetTouch(0).FingerId, second.GetTouch(0).Phase));
        Assert.Equal((4, TouchPhase.Ended), (second.GetTouch(1).FingerId, second.GetTouch(1).Phase));

        // Cancelling differs from passing a list without the finger: the touch gets one frame as
        // Canceled instead of Ended, and is gone in the next.
        _source.CancelTouches();
        var third = Step();
        Assert.Equal((7, TouchPhase.Canceled), (third.GetTouch(0).FingerId, third.GetTouch(0).Phase));
        Assert.Equal(0, Step().TouchCount);
    }

    [Fact]
    public void GamepadReadsNothingUntilConnectedAndIsClearedOnDisconnect()
    {
        // The axis value is kept while no pad is connected but reads as 0; once connected, 0.7
        // appears without being set again.
        _source.SetGamepadAxis(GamepadAxis.RightTrigger, 0.7f);
        Assert.Equal(0f, Step().GetAxis("Fire2"));

        _source.SetGamepadConnected(true);
        _source.SetGamepadButton(GamepadButton.North, true);
        var connected = Step();
        Assert.Equal(0.7f, connected.GetAxis("Fire2"));
        Assert.True(connected.GetGamepadButtonDown(GamepadButton.North));

        _source.SetGamepadConnected(false);
        // No frame runs between disconnect and reconnect, so the axis and button must be cleared
        // by the disconnect itself, not by a frame that sees no pad.
        _source.SetGamepadConnected(true);
        var reconnected = Step();
        Assert.Equal(0f, reconnected.GetGamepadAxis(GamepadAxis.RightTrigger));
        Assert.False(reconnected.GetGamepadButton(GamepadButton.North));
    }
}
