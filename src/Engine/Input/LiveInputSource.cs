using System.Numerics;

namespace CityDrive.Engine.Input;

/// <summary>
/// The window host writes the devices' state here as the OS reports it; each frame takes a copy.
/// A key, mouse button or gamepad button pressed and released between two frames still shows as held
/// for one frame, so a quick tap is never lost.
/// </summary>
public sealed class LiveInputSource : IInputSource
{
    private readonly InputState _state = new();
    private readonly InputState _pressedSinceFill = new();

    public void SetKey(Key key, bool held)
    {
        _state.SetKey(key, held);
        if (held)
        {
            _pressedSinceFill.SetKey(key, true);
        }
    }

    /// <summary>One press the window reported; several within a frame each count.</summary>
    public void PressKey(Key key)
    {
        _state.AddKeyPress(key);
        _pressedSinceFill.SetKey(key, true);
    }

    public void SetMousePosition(Vector2 position) => _state.MousePosition = position;

    public void SetMouseButton(MouseButton button, bool held)
    {
        _state.SetMouseButton(button, held);
        if (held)
        {
            _pressedSinceFill.SetMouseButton(button, true);
        }
    }

    public void AddScroll(Vector2 delta) => _state.ScrollDelta += delta;

    public void SetTouches(ReadOnlySpan<TouchPoint> touches) => _state.SetTouches(touches);

    /// <summary>The OS lost every finger (for example on focus loss): they end as canceled, not lifted.</summary>
    public void CancelTouches() => _state.CancelTouches();

    /// <summary>A pad that goes away takes its quick presses with it.</summary>
    public void SetGamepadConnected(bool connected)
    {
        _state.SetGamepadConnected(connected);
        _pressedSinceFill.SetGamepadConnected(connected);
    }

    public void SetGamepadAxis(GamepadAxis axis, float value) => _state.SetGamepadAxis(axis, value);

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        _state.SetGamepadButton(button, held);
        if (held)
        {
            _pressedSinceFill.SetGamepadButton(button, true);
        }
    }

    public void AddTypedChar(char character) => _state.AddTypedChar(character);

    public void Fill(int frame, InputState state)
    {
        state.CopyFrom(_state);
        state.HoldAlso(_pressedSinceFill);
        _pressedSinceFill.ReleaseButtons();
        _state.ClearFrameEvents();
    }
}
