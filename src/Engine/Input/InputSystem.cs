using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Input;

/// <summary>
/// The input service of one engine. <see cref="BeginFrame"/> takes the frame's device state from the
/// source once, before anything reads input; every query then answers from that frame, and the
/// "down" and "up" queries compare it with the frame before. Queries with out-of-range keys, buttons,
/// axes or touch indices log one warning per value and read as released. While the UI holds the
/// input (a modal panel is shown) every device query reads as at rest for the rest of the game, and a
/// consumed key or button reads as released until it is let go.
/// </summary>
public sealed class InputSystem
{
    private readonly IInputSource _source;
    private readonly Logger? _log;
    private readonly NamedAxes _axes;
    private readonly TouchTracker _touches = new();
    private readonly TiltEmulator _tilt = new();
    private readonly HashSet<(string Kind, int Value)> _reportedInvalid = new();
    private readonly bool[] _consumedKeys = new bool[InputState.KeyCount];
    private readonly bool[] _consumedButtons = new bool[InputState.GamepadButtonCount];
    private InputState _current = new();
    private InputState _previous = new();
    private bool _hasPreviousFrame;
    private bool _anyKeyDown;
    private bool _keyOrGamepadButtonDown;

    public InputSystem(IInputSource source, Logger? log = null, InputAxisTable? axes = null)
    {
        _source = source;
        _log = log;
        _axes = new NamedAxes(axes ?? InputAxisTable.Default, log);
    }

    /// <summary>A keyboard key, mouse button or gamepad button went down this frame.</summary>
    public bool AnyKeyDown => _anyKeyDown && !HeldByUi;

    /// <summary>A key or a gamepad button went down this frame (the mouse not counted), whatever layer holds the input.</summary>
    public bool KeyOrGamepadButtonDown => _keyOrGamepadButtonDown;

    /// <summary>
    /// Set by the UI while a modal panel is shown: keys, buttons, axes, touches and tilt then read as at
    /// rest, so nothing behind the panel reacts. The UI lifts it while the panel's own controls read.
    /// </summary>
    public bool HeldByUi { get; internal set; }

    /// <summary>Pixels from the window's bottom-left corner.</summary>
    public Vector2 MousePosition => _current.MousePosition;

    /// <summary>Mouse movement since the previous frame; zero on the first frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    public Vector2 ScrollDelta => _current.ScrollDelta;

    public int TouchCount => HeldByUi ? 0 : _touches.Count;

    public bool GamepadConnected => _current.GamepadConnected;

    /// <summary>Characters typed this frame, in order, for text fields.</summary>
    public ReadOnlySpan<char> TypedCharacters => HeldByUi ? ReadOnlySpan<char>.Empty : _current.TypedCharacters;

    /// <summary>
    /// The device's accelerometer in units of gravity, emulated on the desktop as a device held upright in
    /// landscape: at rest (0, -1, 0). Tilt x (-1 left to +1 right) comes from the gamepad's right stick x
    /// (dead zone 0.15) or from the keys J (left) and L (right), which ease to full tilt and back over
    /// 0.2 s; the larger magnitude wins. y = -sqrt(1 - x²) keeps the reading at one g; z stays 0.
    /// </summary>
    public Vector3 Acceleration => HeldByUi ? TiltEmulator.AtRest : _tilt.Acceleration;

    /// <param name="frame">The frame number handed to the source.</param>
    /// <param name="unscaledDeltaTime">Real seconds since the previous frame; drives the key ramps.</param>
    public void BeginFrame(int frame, float unscaledDeltaTime)
    {
        float deltaTime = unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        (_previous, _current) = (_current, _previous);
        _source.Fill(frame, _current);

        MouseDelta = _hasPreviousFrame ? _current.MousePosition - _previous.MousePosition : Vector2.Zero;
        _hasPreviousFrame = true;
        _keyOrGamepadButtonDown = KeyOrGamepadButtonWentDown();
        _anyKeyDown = AnyWentDown();
        ReleaseConsumed();
        _touches.Update(_previous, _current);
        _axes.Update(_current, MouseDelta, deltaTime);
        _tilt.Update(_current, deltaTime);
    }

    public bool GetKey(Key key) => IsValid(key) && Readable(key) && _current.GetKey(key);

    public bool GetKeyDown(Key key) => IsValid(key) && Readable(key) && _current.GetKey(key) && !_previous.GetKey(key);

    /// <summary>How often the key went down this frame: several quick presses each count (a text field's Backspace).</summary>
    public int GetKeyPresses(Key key) => IsValid(key) && Readable(key) ? _current.KeyPresses(key) : 0;

    public bool GetKeyUp(Key key) => IsValid(key) && !HeldByUi && !_current.GetKey(key) && _previous.GetKey(key);

    /// <summary>For a key the window itself acts on (a screenshot): it went down this frame, whatever panel holds the input.</summary>
    public bool GetWindowKeyDown(Key key) => IsValid(key) && _current.GetKey(key) && !_previous.GetKey(key);

    /// <summary>
    /// Uses the key up: it reads as released, to the UI too, until it is let go, so the press that closed
    /// a panel does not also act on what lies behind it.
    /// </summary>
    public void Consume(Key key)
    {
        if (InputState.IsKey(key))
        {
            _consumedKeys[(int)key] = true;
        }
    }

    public void Consume(GamepadButton button)
    {
        if (InputState.IsGamepadButton(button))
        {
            _consumedButtons[(int)button] = true;
        }
    }

    /// <summary>Uses up every key and gamepad button held now.</summary>
    public void ConsumeHeld()
    {
        for (int i = 1; i < _consumedKeys.Length; i++)
        {
            _consumedKeys[i] |= _current.GetKey((Key)i);
        }

        for (int i = 0; i < _consumedButtons.Length; i++)
        {
            _consumedButtons[i] |= _current.GetGamepadButton((GamepadButton)i);
        }
    }

    /// <summary>Held now, consumed or not, for a control that must see the release of a key it consumed.</summary>
    internal bool GetKeyPhysical(Key key) => InputState.IsKey(key) && _current.GetKey(key);

    internal bool GetGamepadButtonPhysical(GamepadButton button) => _current.GamepadConnected && _current.GetGamepadButton(button);

    internal float GetGamepadAxisPhysical(GamepadAxis axis) => InputState.IsGamepadAxis(axis) ? _current.GetGamepadAxis(axis) : 0f;

    public bool GetMouseButton(MouseButton button) => IsValid(button) && !HeldByUi && _current.GetMouseButton(button);

    public bool GetMouseButtonDown(MouseButton button) =>
        IsValid(button) && !HeldByUi && _current.GetMouseButton(button) && !_previous.GetMouseButton(button);

    public bool GetMouseButtonUp(MouseButton button) =>
        IsValid(button) && !HeldByUi && !_current.GetMouseButton(button) && _previous.GetMouseButton(button);

    /// <summary>
    /// Current fingers first, in the order they came down, then those that left since the previous
    /// frame (phase Ended or Canceled). An index outside 0..<see cref="TouchCount"/>-1 reads as a
    /// canceled touch with finger id -1.
    /// </summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index < (uint)TouchCount)
        {
            return _touches[index];
        }

        ReportInvalid("touch index", index);
        return new Touch(-1, Vector2.Zero, Vector2.Zero, TouchPhase.Canceled);
    }

    public bool GetGamepadButton(GamepadButton button) => IsValid(button) && Readable(button) && _current.GetGamepadButton(button);

    public bool GetGamepadButtonDown(GamepadButton button) =>
        IsValid(button) && Readable(button) && _current.GetGamepadButton(button) && !_previous.GetGamepadButton(button);

    public bool GetGamepadButtonUp(GamepadButton button) =>
        IsValid(button) && !HeldByUi && !_current.GetGamepadButton(button) && _previous.GetGamepadButton(button);

    /// <summary>Sticks -1..1 (+y up), triggers 0..1; 0 without a gamepad.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        if (!InputState.IsGamepadAxis(axis))
        {
            ReportInvalid("gamepad axis", (int)axis);
            return 0f;
        }

        return _current.GamepadConnected && !HeldByUi ? _current.GetGamepadAxis(axis) : 0f;
    }

    /// <summary>
    /// A named axis of the table, in -1..1 (mouse axes unclamped). An unknown name logs one warning
    /// and reads 0.
    /// </summary>
    public float GetAxis(string name) => HeldByUi ? 0f : _axes.Get(name);

    /// <summary>Gives a named axis another main key pair, for this engine only; false for an unknown axis.</summary>
    public bool SetAxisKeys(string name, Key negative, Key positive) => _axes.SetKeys(name, negative, positive);

    private bool Readable(Key key) => !HeldByUi && (key == Key.None || !_consumedKeys[(int)key]);

    private bool Readable(GamepadButton button) => !HeldByUi && !_consumedButtons[(int)button];

    /// <summary>A consumed key counts again once it has been let go.</summary>
    private void ReleaseConsumed()
    {
        for (int i = 0; i < _consumedKeys.Length; i++)
        {
            _consumedKeys[i] &= _current.GetKey((Key)i);
        }

        for (int i = 0; i < _consumedButtons.Length; i++)
        {
            _consumedButtons[i] &= _current.GetGamepadButton((GamepadButton)i);
        }
    }

    private bool AnyWentDown()
    {
        if (_keyOrGamepadButtonDown)
        {
            return true;
        }

        for (int i = 0; i < InputState.MouseButtonCount; i++)
        {
            if (_current.GetMouseButton((MouseButton)i) && !_previous.GetMouseButton((MouseButton)i))
            {
                return true;
            }
        }

        return false;
    }

    private bool KeyOrGamepadButtonWentDown()
    {
        for (int i = 1; i < InputState.KeyCount; i++)
        {
            if (_current.GetKey((Key)i) && !_previous.GetKey((Key)i))
            {
                return true;
            }
        }

        for (int i = 0; i < InputState.GamepadButtonCount; i++)
        {
            if (_current.GetGamepadButton((GamepadButton)i) && !_previous.GetGamepadButton((GamepadButton)i))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsValid(Key key) =>
        key == Key.None || InputState.IsKey(key) || ReportInvalid("key", (int)key);

    private bool IsValid(MouseButton button) =>
        InputState.IsMouseButton(button) || ReportInvalid("mouse button", (int)button);

    private bool IsValid(GamepadButton button) =>
        InputState.IsGamepadButton(button) || ReportInvalid("gamepad button", (int)button);

    /// <summary>Logs once per kind and value; always false, so it ends a validity test.</summary>
    private bool ReportInvalid(string kind, int value)
    {
        if (_reportedInvalid.Add((kind, value)))
        {
            _log?.Warning($"Unknown {kind} {value}; it reads as released.");
        }

        return false;
    }
}
