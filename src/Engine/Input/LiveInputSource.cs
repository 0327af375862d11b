using System.Numerics;

namespace CityDrive.Engine.Input;

/// <summary>
/// The window host writes the devices' state here as the OS reports it; each frame takes a copy.
/// A key or mouse button pressed and released between two frames still shows as held for one frame,
/// so a quick tap is never lost.
/// </summary>
public sealed class LiveInputSource : IInputSource
{
    private readonly InputState _state = new();
    private readonly bool[] _keysPressedSinceFill = new bool[InputState.KeyCount];
    private readonly bool[] _mouseButtonsPressedSinceFill = new bool[InputState.MouseButtonCount];

    public void SetKey(Key key, bool held)
    {
        _state.SetKey(key, held);
        if (held && InputState.IsKey(key))
        {
            _keysPressedSinceFill[(int)key] = true;
        }
    }

    public void SetMousePosition(Vector2 position) => _state.MousePosition = position;

    public void SetMouseButton(MouseButton button, bool held)
    {
        _state.SetMouseButton(button, held);
        if (held && InputState.IsMouseButton(button))
        {
            _mouseButtonsPressedSinceFill[(int)button] = true;
        }
    }

    public void AddScroll(Vector2 delta) => _state.ScrollDelta += delta;

    public void SetTouches(ReadOnlySpan<TouchPoint> touches) => _state.SetTouches(touches);

    /// <summary>The OS lost every finger (for example on focus loss): they end as canceled, not lifted.</summary>
    public void CancelTouches() => _state.CancelTouches();

    public void SetGamepadConnected(bool connected) => _state.SetGamepadConnected(connected);

    public void SetGamepadAxis(GamepadAxis axis, float value) => _state.SetGamepadAxis(axis, value);

    public void SetGamepadButton(GamepadButton button, bool held) => _state.SetGamepadButton(button, held);

    public void AddTypedChar(char character) => _state.AddTypedChar(character);

    public void Fill(int frame, InputState state)
    {
        state.CopyFrom(_state);
        for (int i = 0; i < _keysPressedSinceFill.Length; i++)
        {
            if (_keysPressedSinceFill[i])
            {
                state.SetKey((Key)i, true);
                _keysPressedSinceFill[i] = false;
            }
        }

        for (int i = 0; i < _mouseButtonsPressedSinceFill.Length; i++)
        {
            if (_mouseButtonsPressedSinceFill[i])
            {
                state.SetMouseButton((MouseButton)i, true);
                _mouseButtonsPressedSinceFill[i] = false;
            }
        }

        _state.ClearFrameEvents();
    }
}
