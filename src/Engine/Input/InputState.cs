using System.Numerics;

namespace CityDrive.Engine.Input;

/// <summary>
/// The raw device state of one frame. Everything lives in fixed-size storage so that copying a frame's
/// state never allocates. Setters ignore out-of-range keys, buttons and axes; the reader logs those.
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;
    public const int MaxTypedCharacters = 32;

    internal static readonly int KeyCount = CountOf<Key>();
    internal static readonly int MouseButtonCount = CountOf<MouseButton>();
    internal static readonly int GamepadButtonCount = CountOf<GamepadButton>();
    internal static readonly int GamepadAxisCount = CountOf<GamepadAxis>();

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly int[] _keyPresses = new int[KeyCount];
    private readonly bool[] _mouseButtons = new bool[MouseButtonCount];
    private readonly bool[] _gamepadButtons = new bool[GamepadButtonCount];
    private readonly float[] _gamepadAxes = new float[GamepadAxisCount];
    private readonly TouchPoint[] _touches = new TouchPoint[MaxTouches];
    private readonly char[] _typed = new char[MaxTypedCharacters];
    private int _typedCount;

    /// <summary>Pixels from the window's bottom-left corner.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame; +y away from the user.</summary>
    public Vector2 ScrollDelta { get; set; }

    public int TouchCount { get; private set; }

    /// <summary>
    /// The fingers that left since the previous frame were lost (focus change, device reset) rather
    /// than lifted.
    /// </summary>
    public bool TouchesCanceled { get; private set; }

    public bool GamepadConnected { get; private set; }

    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    public bool GetKey(Key key) => IsKey(key) && _keys[(int)key];

    public void SetKey(Key key, bool held)
    {
        if (IsKey(key))
        {
            _keys[(int)key] = held;
        }
    }

    /// <summary>
    /// How often the key went down within this frame, as the window reported each press; a reader of
    /// held keys alone sees several quick presses as one.
    /// </summary>
    public int KeyPresses(Key key) => IsKey(key) ? _keyPresses[(int)key] : 0;

    /// <summary>The key went down once more this frame; it is held as well.</summary>
    public void AddKeyPress(Key key)
    {
        if (IsKey(key))
        {
            _keys[(int)key] = true;
            _keyPresses[(int)key]++;
        }
    }

    public bool GetMouseButton(MouseButton button) => IsMouseButton(button) && _mouseButtons[(int)button];

    public void SetMouseButton(MouseButton button, bool held)
    {
        if (IsMouseButton(button))
        {
            _mouseButtons[(int)button] = held;
        }
    }

    /// <summary>Disconnecting also releases every button and centres every axis.</summary>
    public void SetGamepadConnected(bool connected)
    {
        GamepadConnected = connected;
        if (!connected)
        {
            Array.Clear(_gamepadButtons);
            Array.Clear(_gamepadAxes);
        }
    }

    public bool GetGamepadButton(GamepadButton button) =>
        IsGamepadButton(button) && _gamepadButtons[(int)button];

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if (IsGamepadButton(button))
        {
            _gamepadButtons[(int)button] = held;
        }
    }

    public float GetGamepadAxis(GamepadAxis axis) => IsGamepadAxis(axis) ? _gamepadAxes[(int)axis] : 0f;

    /// <summary>Clamps to the axis's range (triggers 0..1, sticks -1..1); NaN reads as rest.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if (!IsGamepadAxis(axis))
        {
            return;
        }

        float min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        _gamepadAxes[(int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, min, 1f);
    }

    public TouchPoint GetTouch(int index) => (uint)index < (uint)TouchCount ? _touches[index] : default;

    /// <summary>Replaces all touches. Beyond <see cref="MaxTouches"/> and repeated finger ids are dropped.</summary>
    public void SetTouches(ReadOnlySpan<TouchPoint> touches)
    {
        TouchCount = 0;
        foreach (TouchPoint touch in touches)
        {
            if (IndexOfFinger(touch.FingerId) < 0 && TouchCount < MaxTouches)
            {
                _touches[TouchCount++] = touch;
            }
        }
    }

    /// <summary>Puts a finger down or moves it; a new finger beyond <see cref="MaxTouches"/> is dropped.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        int index = IndexOfFinger(fingerId);
        if (index >= 0)
        {
            _touches[index] = new TouchPoint(fingerId, position);
        }
        else if (TouchCount < MaxTouches)
        {
            _touches[TouchCount++] = new TouchPoint(fingerId, position);
        }
    }

    public void RemoveTouch(int fingerId)
    {
        int index = IndexOfFinger(fingerId);
        if (index < 0)
        {
            return;
        }

        // Keep the remaining fingers in the order they came down.
        Array.Copy(_touches, index + 1, _touches, index, TouchCount - index - 1);
        TouchCount--;
    }

    /// <summary>Every finger is lost at once; the reader ends them as canceled rather than lifted.</summary>
    public void CancelTouches()
    {
        TouchCount = 0;
        TouchesCanceled = true;
    }

    /// <summary>Characters beyond <see cref="MaxTypedCharacters"/> in one frame are dropped.</summary>
    public void AddTypedChar(char character)
    {
        if (_typedCount < MaxTypedCharacters)
        {
            _typed[_typedCount++] = character;
        }
    }

    /// <summary>Clears what only lasts one frame: scroll, typed characters, key presses and the touch-cancel flag.</summary>
    public void ClearFrameEvents()
    {
        ScrollDelta = Vector2.Zero;
        _typedCount = 0;
        Array.Clear(_keyPresses);
        TouchesCanceled = false;
    }

    /// <summary>Every key and button held in <paramref name="other"/> is held here too.</summary>
    public void HoldAlso(InputState other)
    {
        Or(_keys, other._keys);
        Or(_mouseButtons, other._mouseButtons);
        if (GamepadConnected)
        {
            Or(_gamepadButtons, other._gamepadButtons);
        }
    }

    /// <summary>Lets go of every key and button.</summary>
    public void ReleaseButtons()
    {
        Array.Clear(_keys);
        Array.Clear(_mouseButtons);
        Array.Clear(_gamepadButtons);
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other._keys, _keys, KeyCount);
        Array.Copy(other._keyPresses, _keyPresses, KeyCount);
        Array.Copy(other._mouseButtons, _mouseButtons, MouseButtonCount);
        Array.Copy(other._gamepadButtons, _gamepadButtons, GamepadButtonCount);
        Array.Copy(other._gamepadAxes, _gamepadAxes, GamepadAxisCount);
        Array.Copy(other._touches, _touches, other.TouchCount);
        Array.Copy(other._typed, _typed, other._typedCount);
        TouchCount = other.TouchCount;
        _typedCount = other._typedCount;
        MousePosition = other.MousePosition;
        ScrollDelta = other.ScrollDelta;
        TouchesCanceled = other.TouchesCanceled;
        GamepadConnected = other.GamepadConnected;
    }

    internal static bool IsKey(Key key) => key != Key.None && (uint)key < (uint)KeyCount;

    internal static bool IsMouseButton(MouseButton button) => (uint)button < (uint)MouseButtonCount;

    internal static bool IsGamepadButton(GamepadButton button) => (uint)button < (uint)GamepadButtonCount;

    internal static bool IsGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)GamepadAxisCount;

    internal int IndexOfFinger(int fingerId)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private static void Or(bool[] into, bool[] from)
    {
        for (int i = 0; i < into.Length; i++)
        {
            into[i] |= from[i];
        }
    }

    private static int CountOf<T>()
        where T : struct, Enum
    {
        int count = 0;
        foreach (T value in Enum.GetValues<T>())
        {
            count = Math.Max(count, Convert.ToInt32(value) + 1);
        }

        return count;
    }
}
