using System.Numerics;

namespace CityDrive.Engine.Input;

/// <summary>
/// Input played from a script of changes at given frame numbers. What a change sets stays until a later
/// change: a pressed key is held until released, a finger stays down until lifted. Scroll and typed
/// text last only their frame. Changes queued for a frame that has already been filled take effect at
/// the next fill. Each frame is expected to be filled once.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputState _state = new();
    private readonly List<Change> _changes = new();
    private int _next;

    private enum Kind
    {
        Key,
        KeyPresses,
        MouseMove,
        MouseButton,
        Scroll,
        TouchSet,
        TouchUp,
        TouchCancel,
        GamepadConnected,
        GamepadAxis,
        GamepadButton,
        Type,
    }

    public void Press(int frame, Key key) => Queue(new Change(frame, Kind.Key, (int)key, flag: true));

    public void Release(int frame, Key key) => Queue(new Change(frame, Kind.Key, (int)key, flag: false));

    /// <summary>Held for exactly the one frame.</summary>
    public void Tap(int frame, Key key)
    {
        Press(frame, key);
        Release(frame + 1, key);
    }

    /// <summary>Pressed <paramref name="count"/> times within the one frame, as quick typing does; up the next.</summary>
    public void TapRepeatedly(int frame, Key key, int count)
    {
        Queue(new Change(frame, Kind.KeyPresses, (int)key, value: count));
        Release(frame + 1, key);
    }

    public void MoveMouse(int frame, Vector2 position) => Queue(new Change(frame, Kind.MouseMove, vector: position));

    public void PressMouse(int frame, MouseButton button) =>
        Queue(new Change(frame, Kind.MouseButton, (int)button, flag: true));

    public void ReleaseMouse(int frame, MouseButton button) =>
        Queue(new Change(frame, Kind.MouseButton, (int)button, flag: false));

    /// <summary>Moves the mouse to <paramref name="position"/> and presses there; released the next frame.</summary>
    public void Click(int frame, Vector2 position, MouseButton button = MouseButton.Left)
    {
        MoveMouse(frame, position);
        PressMouse(frame, button);
        ReleaseMouse(frame + 1, button);
    }

    public void Scroll(int frame, Vector2 delta) => Queue(new Change(frame, Kind.Scroll, vector: delta));

    public void TouchDown(int frame, int fingerId, Vector2 position) =>
        Queue(new Change(frame, Kind.TouchSet, fingerId, vector: position));

    public void TouchMove(int frame, int fingerId, Vector2 position) =>
        Queue(new Change(frame, Kind.TouchSet, fingerId, vector: position));

    public void TouchUp(int frame, int fingerId) => Queue(new Change(frame, Kind.TouchUp, fingerId));

    /// <summary>Every finger is lost at once, as on a focus change; they end as canceled.</summary>
    public void CancelTouches(int frame) => Queue(new Change(frame, Kind.TouchCancel));

    public void SetGamepadConnected(int frame, bool connected) =>
        Queue(new Change(frame, Kind.GamepadConnected, flag: connected));

    /// <summary>Connects the gamepad if it is not.</summary>
    public void SetGamepadAxis(int frame, GamepadAxis axis, float value) =>
        Queue(new Change(frame, Kind.GamepadAxis, (int)axis, value: value));

    /// <summary>Connects the gamepad if it is not.</summary>
    public void PressGamepadButton(int frame, GamepadButton button) =>
        Queue(new Change(frame, Kind.GamepadButton, (int)button, flag: true));

    public void ReleaseGamepadButton(int frame, GamepadButton button) =>
        Queue(new Change(frame, Kind.GamepadButton, (int)button, flag: false));

    /// <summary>Types <paramref name="text"/> in one frame, up to <see cref="InputState.MaxTypedCharacters"/>.</summary>
    public void Type(int frame, string text) => Queue(new Change(frame, Kind.Type, text: text));

    public void Fill(int frame, InputState state)
    {
        _state.ClearFrameEvents();
        while (_next < _changes.Count && _changes[_next].Frame <= frame)
        {
            Apply(_changes[_next]);
            _next++;
        }

        state.CopyFrom(_state);
    }

    private void Queue(Change change)
    {
        // Stable by frame, and never among the changes already played.
        int index = _changes.Count;
        while (index > _next && _changes[index - 1].Frame > change.Frame)
        {
            index--;
        }

        _changes.Insert(index, change);
    }

    private void Apply(in Change change)
    {
        switch (change.Kind)
        {
            case Kind.Key when change.Flag:
                _state.AddKeyPress((Key)change.Code);
                break;
            case Kind.Key:
                _state.SetKey((Key)change.Code, false);
                break;
            case Kind.KeyPresses:
                for (int i = 0; i < (int)change.Value; i++)
                {
                    _state.AddKeyPress((Key)change.Code);
                }

                break;
            case Kind.MouseMove:
                _state.MousePosition = change.Vector;
                break;
            case Kind.MouseButton:
                _state.SetMouseButton((MouseButton)change.Code, change.Flag);
                break;
            case Kind.Scroll:
                _state.ScrollDelta += change.Vector;
                break;
            case Kind.TouchSet:
                _state.SetTouch(change.Code, change.Vector);
                break;
            case Kind.TouchUp:
                _state.RemoveTouch(change.Code);
                break;
            case Kind.TouchCancel:
                _state.CancelTouches();
                break;
            case Kind.GamepadConnected:
                _state.SetGamepadConnected(change.Flag);
                break;
            case Kind.GamepadAxis:
                _state.SetGamepadConnected(true);
                _state.SetGamepadAxis((GamepadAxis)change.Code, change.Value);
                break;
            case Kind.GamepadButton:
                _state.SetGamepadConnected(true);
                _state.SetGamepadButton((GamepadButton)change.Code, change.Flag);
                break;
            case Kind.Type:
                foreach (char character in change.Text!)
                {
                    _state.AddTypedChar(character);
                }

                break;
        }
    }

    private readonly struct Change
    {
        public Change(
            int frame, Kind kind, int code = 0, bool flag = false, Vector2 vector = default, float value = 0f,
            string? text = null)
        {
            Frame = frame;
            Kind = kind;
            Code = code;
            Flag = flag;
            Vector = vector;
            Value = value;
            Text = text;
        }

        public int Frame { get; }

        public Kind Kind { get; }

        public int Code { get; }

        public bool Flag { get; }

        public Vector2 Vector { get; }

        public float Value { get; }

        public string? Text { get; }
    }
}
