using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Input;

/// <summary>
/// The input service of one engine. <see cref="BeginFrame"/> takes the frame's device state from the
/// source once, before anything reads input; every query then answers from that frame, and the
/// "down" and "up" queries compare it with the frame before. Queries with out-of-range keys, buttons,
/// axes or touch indices log one warning per value and read as released.
/// </summary>
public sealed class InputSystem
{
    private readonly IInputSource _source;
    private readonly Logger? _log;
    private readonly NamedAxes _axes;
    private readonly TouchTracker _touches = new();
    private readonly TiltEmulator _tilt = new();
    private readonly HashSet<(string Kind, int Value)> _reportedInvalid = new();
    private InputState _current = new();
    private InputState _previous = new();
    private bool _hasPreviousFrame;

    public InputSystem(IInputSource source, Logger? log = null, InputAxisTable? axes = null)
    {
        _source = source;
        _log = log;
        _axes = new NamedAxes(axes ?? InputAxisTable.Default, log);
    }

    /// <summary>A keyboard key, mouse button or gamepad button went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>Pixels from the window's bottom-left corner.</summary>
    public Vector2 MousePosition => _current.MousePosition;

    /// <summary>Mouse movement since the previous frame; zero on the first frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    public Vector2 ScrollDelta => _current.ScrollDelta;

    public int TouchCount => _touches.Count;

    public bool GamepadConnected => _current.GamepadConnected;

    /// <summary>Characters typed this frame, in order, for text fields.</summary>
    public ReadOnlySpan<char> TypedCharacters => _current.TypedCharacters;

    /// <summary>
    /// The device's accelerometer in units of gravity, emulated on the desktop as a device held upright in
    /// landscape: at rest (0, -1, 0). Tilt x (-1 left to +1 right) comes from the gamepad's right stick x
    /// (dead zone 0.15) or from the keys J (left) and L (right), which ease to full tilt and back over
    /// 0.2 s; the larger magnitude wins. y = -sqrt(1 - x²) keeps the reading at one g; z stays 0.
    /// </summary>
    public Vector3 Acceleration => _tilt.Acceleration;

    /// <param name="frame">The frame number handed to the source.</param>
    /// <param name="unscaledDeltaTime">Real seconds since the previous frame; drives the key ramps.</param>
    public void BeginFrame(int frame, float unscaledDeltaTime)
    {
        float deltaTime = unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        (_previous, _current) = (_current, _previous);
        _source.Fill(frame, _current);

        MouseDelta = _hasPreviousFrame ? _current.MousePosition - _previous.MousePosition : Vector2.Zero;
        _hasPreviousFrame = true;
        AnyKeyDown = AnyWentDown();
        _touches.Update(_previous, _current);
        _axes.Update(_current, MouseDelta, deltaTime);
        _tilt.Update(_current, deltaTime);
    }

    public bool GetKey(Key key) => IsValid(key) && _current.GetKey(key);

    public bool GetKeyDown(Key key) => IsValid(key) && _current.GetKey(key) && !_previous.GetKey(key);

    public bool GetKeyUp(Key key) => IsValid(key) && !_current.GetKey(key) && _previous.GetKey(key);

    public bool GetMouseButton(MouseButton button) => IsValid(button) && _current.GetMouseButton(button);

    public bool GetMouseButtonDown(MouseButton button) =>
        IsValid(button) && _current.GetMouseButton(button) && !_previous.GetMouseButton(button);

    public bool GetMouseButtonUp(MouseButton button) =>
        IsValid(button) && !_current.GetMouseButton(button) && _previous.GetMouseButton(button);

    /// <summary>
    /// Current fingers first, in the order they came down, then those that left since the previous
    /// frame (phase Ended or Canceled). An index outside 0..<see cref="TouchCount"/>-1 reads as a
    /// canceled touch with finger id -1.
    /// </summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index < (uint)_touches.Count)
        {
            return _touches[index];
        }

        ReportInvalid("touch index", index);
        return new Touch(-1, Vector2.Zero, Vector2.Zero, TouchPhase.Canceled);
    }

    public bool GetGamepadButton(GamepadButton button) => IsValid(button) && _current.GetGamepadButton(button);

    public bool GetGamepadButtonDown(GamepadButton button) =>
        IsValid(button) && _current.GetGamepadButton(button) && !_previous.GetGamepadButton(button);

    public bool GetGamepadButtonUp(GamepadButton button) =>
        IsValid(button) && !_current.GetGamepadButton(button) && _previous.GetGamepadButton(button);

    /// <summary>Sticks -1..1 (+y up), triggers 0..1; 0 without a gamepad.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        if (!InputState.IsGamepadAxis(axis))
        {
            ReportInvalid("gamepad axis", (int)axis);
            return 0f;
        }

        return _current.GamepadConnected ? _current.GetGamepadAxis(axis) : 0f;
    }

    /// <summary>
    /// A named axis of the table, in -1..1 (mouse axes unclamped). An unknown name logs one warning
    /// and reads 0.
    /// </summary>
    public float GetAxis(string name) => _axes.Get(name);

    private bool AnyWentDown()
    {
        for (int i = 1; i < InputState.KeyCount; i++)
        {
            if (_current.GetKey((Key)i) && !_previous.GetKey((Key)i))
            {
                return true;
            }
        }

        for (int i = 0; i < InputState.MouseButtonCount; i++)
        {
            if (_current.GetMouseButton((MouseButton)i) && !_previous.GetMouseButton((MouseButton)i))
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
