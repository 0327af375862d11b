/*
 * Feeds the game's live input source once per frame from the Raylib window, adding presses too
 * short for the library's samples to show. Poll drains the press counter, then passes on keys,
 * typed text, mouse, touches and pads, in that order. The platform counters opened in the
 * constructor supply the short presses, and each may be null, in which case that extra is skipped.
 * Pads are sampled into flat arrays with one block of buttons per pad, a GamepadSelection picks
 * one pad, and only that pad's axes and buttons reach the source. Static tables translate between
 * Raylib's codes and the engine's enums.
 */
using System.Numerics;
using System.Text;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Copies the window's keyboard, mouse, touch and gamepad state into the live input source once per
/// frame, with the presses that came and went between two frames. Every connected pad can drive: the
/// one that last pressed a button is read.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    // The buttons in the order X numbers them.
    private static readonly (MouseButton Button, Rl.MouseButton Raylib)[] MouseTable =
    {
        (MouseButton.Left, Rl.MouseButton.Left),
        (MouseButton.Middle, Rl.MouseButton.Middle),
        (MouseButton.Right, Rl.MouseButton.Right),
    };

    /// <summary>
    /// Must stay above KeyByCode: static fields are initialised in the order written, and
    /// BuildReverse walks this table.
    /// </summary>
    private static readonly (Key Key, Rl.KeyboardKey Raylib)[] KeyTable = BuildKeyTable();
    private static readonly Key[] KeyByCode = BuildReverse();

    /// <summary>
    /// The row count is also the block size of _padDown and _padQuick, and GamepadButton values
    /// index into those blocks. So each button needs exactly one row, and the enum's values must
    /// run from 0 without gaps. A new button without a row here would index outside its block.
    /// </summary>
    private static readonly (GamepadButton Button, Rl.GamepadButton Raylib)[] ButtonTable =
    {
        (GamepadButton.South, Rl.GamepadButton.RightFaceDown),
        (GamepadButton.East, Rl.GamepadButton.RightFaceRight),
        (GamepadButton.West, Rl.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Rl.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Rl.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Rl.GamepadButton.RightTrigger1),
        (GamepadButton.LeftStick, Rl.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Rl.GamepadButton.RightThumb),
        (GamepadButton.Start, Rl.GamepadButton.MiddleRight),
        (GamepadButton.Select, Rl.GamepadButton.MiddleLeft),
        (GamepadButton.DPadUp, Rl.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Rl.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Rl.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Rl.GamepadButton.LeftFaceRight),
    };

    private readonly LiveInputSource _source;
    private readonly TouchPoint[] _touches = new TouchPoint[InputState.MaxTouches];
    /// <summary>
    /// Two chars hold any single code point, as UTF-16 needs at most a surrogate pair.
    /// </summary>
    private readonly char[] _utf16 = new char[2];
    /// <summary>
    /// Each button's state in the previous sample, by MouseTable row. It keeps the release of a
    /// press already seen held from being counted as a second press.
    /// </summary>
    private readonly bool[] _mouseWasDown = new bool[MouseTable.Length];
    private readonly GamepadSelection _pads = new();
    private readonly bool[] _padConnected = new bool[GamepadSelection.MaxPads];
    private readonly bool[] _padPressing = new bool[GamepadSelection.MaxPads];

    // Each pad's buttons by GamepadButton, held as the library reads them and pressed since the last frame.
    private readonly bool[] _padDown = new bool[GamepadSelection.MaxPads * ButtonTable.Length];
    /// <summary>
    /// Same layout as _padDown: button b of pad p is at p * ButtonTable.Length + b.
    /// </summary>
    private readonly bool[] _padQuick = new bool[GamepadSelection.MaxPads * ButtonTable.Length];
    private static readonly Func<int, string> PadNames = PadName;
    /// <summary>
    /// Set only on Linux, and null there too when Open gives nothing. The same object then also
    /// serves as _mousePresses, so it is drained and disposed through that field alone.
    /// </summary>
    private readonly X11RawPresses? _presses;
    private readonly IMousePressCounter? _mousePresses;
    private readonly IQuickPadPresses? _quickPads;

    /// <summary>
    /// On Windows the native window handle is taken here, so the window has to be open before this
    /// is constructed. On Linux without an X11 counter, _mousePresses stays null.
    /// </summary>
    public RaylibInput(LiveInputSource source)
    {
        _source = source;
        _presses = OperatingSystem.IsLinux() ? X11RawPresses.Open() : null;
        _mousePresses = (IMousePressCounter?)_presses ?? OpenMousePresses();
        _quickPads = OpenQuickPads();
    }

    public void Dispose()
    {
        _mousePresses?.Dispose();
        _quickPads?.Dispose();
    }

    private static unsafe IMousePressCounter? OpenMousePresses() =>
        OperatingSystem.IsWindows() ? WindowsMessagePresses.Open((IntPtr)Rl.Raylib.GetWindowHandle())
        : OperatingSystem.IsMacOS() ? MacOSEventCounts.Open()
        : null;

    private static IQuickPadPresses? OpenQuickPads() =>
        OperatingSystem.IsLinux() ? new EventDevicePadPresses()
        : OperatingSystem.IsWindows() ? XInputReader.OpenPadPresses()
        : OperatingSystem.IsMacOS() ? HidPadReader.OpenPadPresses()
        : null;

    /// <summary>
    /// The screenHeight must be in the same units as Raylib's mouse and touch positions, as it
    /// turns their downward y into an upward one.
    /// </summary>
    public void Poll(int screenHeight, Logger log)
    {
        // Presses queued since the last frame count even when the key is already up again; the
        // editing keys and Return are counted from the X server's own events where it has them, as the
        // queue is short. On X the same counter holds the mouse's presses, so one drain reads both.
        _mousePresses?.Drain();
        // Raylib returns 0 once its queue is empty, which ends the loop.
        for (int code = Rl.Raylib.GetKeyPressed(); code != 0; code = Rl.Raylib.GetKeyPressed())
        {
            Key key = KeyFromRaylib(code);
            // Keys the X11 counter covers are left out here because the block below adds them from
            // its counts; taking both would double each press.
            if (key != Key.None && (_presses is null || !X11RawPresses.Counts(key)))
            {
                _source.PressKey(key);
            }
        }

        // Counted presses are used only while this window has focus, so typing meant for another
        // window is not taken as the game's.
        if (_presses is not null && Rl.Raylib.IsWindowFocused())
        {
            for (int i = 0; i < X11RawPresses.CountedKeys.Length; i++)
            {
                // One call per counted press: a Backspace hit three times within one slow frame is
                // passed on as three presses.
                for (int n = _presses.KeyPresses(i); n > 0; n--)
                {
                    _source.PressKey(X11RawPresses.CountedKeys[i].Key);
                }
            }
        }

        // Every key is written each frame, held or not, so releases reach the source as well as
        // presses.
        for (int i = 0; i < KeyTable.Length; i++)
        {
            _source.SetKey(KeyTable[i].Key, Rl.Raylib.IsKeyDown(KeyTable[i].Raylib));
        }

        for (int c = Rl.Raylib.GetCharPressed(); c != 0; c = Rl.Raylib.GetCharPressed())
        {
            // TryCreate turns down lone surrogates and values beyond Unicode, and control
            // characters are dropped so that only text is typed. A character above U+FFFF, such as
            // U+1F600, goes on as two chars, high surrogate first.
            if (Rune.TryCreate(c, out Rune rune) && !Rune.IsControl(rune))
            {
                int length = rune.EncodeToUtf16(_utf16);
                for (int i = 0; i < length; i++)
                {
                    _source.AddTypedChar(_utf16[i]);
                }
            }
        }

        Vector2 mouse = Rl.Raylib.GetMousePosition();
        // With a height of 720, a mouse 100 below the top edge becomes y = 620.
        _source.SetMousePosition(new Vector2(mouse.X, screenHeight - mouse.Y));
        PollMouseButtons();
        _source.AddScroll(Rl.Raylib.GetMouseWheelMoveV());
        PollTouches(screenHeight, Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left));
        PollGamepad(log);
    }

    private void PollMouseButtons()
    {
        // Short clicks count only with the window focused and the pointer over it, so clicks made
        // elsewhere are ignored. The sampled state below is passed on regardless.
        bool pointerHere = Rl.Raylib.IsWindowFocused() && Rl.Raylib.IsCursorOnScreen();
        for (int i = 0; i < MouseTable.Length; i++)
        {
            bool down = Rl.Raylib.IsMouseButtonDown(MouseTable[i].Raylib);

            // A press the window library showed in neither this sample nor the last came and went
            // between them: it still counts, as a press and release within this frame.
            if (_mousePresses is not null && !down && !_mouseWasDown[i] && pointerHere && _mousePresses.Presses(i) > 0)
            {
                _source.SetMouseButton(MouseTable[i].Button, true);
            }

            // Runs after the forced press above, whose condition requires down to be false, so
            // this call supplies its release. Swapping the two would leave the button held until
            // the next frame.
            _source.SetMouseButton(MouseTable[i].Button, down);
            _mouseWasDown[i] = down;
        }
    }

    /// <summary>
    /// The unsigned compare rejects negative codes along with those past the end. A code inside the
    /// array that has no table row gives the enum's zero value.
    /// </summary>
    private static Key KeyFromRaylib(int code) => (uint)code < (uint)KeyByCode.Length ? KeyByCode[code] : Key.None;

    private void PollTouches(int screenHeight, bool leftMouseDown)
    {
        // Touches beyond the array's size are dropped.
        int count = Math.Min(Rl.Raylib.GetTouchPointCount(), _touches.Length);

        // On the desktop the library reports a held left mouse button as one touch; the mouse already covers it.
        if (count == 1 && leftMouseDown)
        {
            count = 0;
        }

        for (int i = 0; i < count; i++)
        {
            Vector2 p = Rl.Raylib.GetTouchPosition(i);
            _touches[i] = new TouchPoint(Rl.Raylib.GetTouchPointId(i), new Vector2(p.X, screenHeight - p.Y));
        }

        // Called with an empty span too, so that lifted fingers do not linger in the source.
        _source.SetTouches(_touches.AsSpan(0, count));
    }

    private void PollGamepad(Logger log)
    {
        _quickPads?.Follow(ReadConnected(), PadNames, log);
        for (int pad = 0; pad < GamepadSelection.MaxPads; pad++)
        {
            Span<bool> down = _padDown.AsSpan(pad * ButtonTable.Length, ButtonTable.Length);
            // Cleared before the connection check, so a pad that has gone keeps no held buttons
            // from its last frame.
            down.Clear();
            _padPressing[pad] = false;
            if (!_padConnected[pad])
            {
                continue;
            }

            for (int i = 0; i < ButtonTable.Length; i++)
            {
                // Stored under the button's enum value, not the row number, because the loop that
                // feeds the source below counts through enum values.
                down[(int)ButtonTable[i].Button] = Rl.Raylib.IsGamepadButtonDown(pad, ButtonTable[i].Raylib);
                _padPressing[pad] |= down[(int)ButtonTable[i].Button];
            }

            // A press the library read neither down nor up again still takes the car and counts.
            Span<bool> quick = _padQuick.AsSpan(pad * ButtonTable.Length, ButtonTable.Length);
            if (_quickPads is not null)
            {
                // The held states must be complete by now, since a learning map compares them with
                // the previous frame's. The result is copied because TalliedPadPresses returns a
                // buffer it clears on its next call for that pad.
                _quickPads.Pressed(pad, down).CopyTo(quick);
                _padPressing[pad] |= quick.Contains(true);
            }
        }

        int active = _pads.Update(_padConnected, _padPressing);
        // A negative index means no pad is chosen; then only this flag is written, and axes and
        // buttons are left alone.
        _source.SetGamepadConnected(active >= 0);
        if (active < 0)
        {
            return;
        }

        _source.SetGamepadAxis(GamepadAxis.LeftX, Rl.Raylib.GetGamepadAxisMovement(active, Rl.GamepadAxis.LeftX));
        // Raylib reads a stick pushed up as negative; the source gets up as positive.
        _source.SetGamepadAxis(GamepadAxis.LeftY, -Rl.Raylib.GetGamepadAxisMovement(active, Rl.GamepadAxis.LeftY));
        _source.SetGamepadAxis(GamepadAxis.RightX, Rl.Raylib.GetGamepadAxisMovement(active, Rl.GamepadAxis.RightX));
        _source.SetGamepadAxis(GamepadAxis.RightY, -Rl.Raylib.GetGamepadAxisMovement(active, Rl.GamepadAxis.RightY));

        // Triggers rest at -1 and read 1 fully pulled.
        _source.SetGamepadAxis(GamepadAxis.LeftTrigger, (Rl.Raylib.GetGamepadAxisMovement(active, Rl.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        // So -1 becomes 0, 0 becomes 0.5 and 1 becomes 1.
        _source.SetGamepadAxis(GamepadAxis.RightTrigger, (Rl.Raylib.GetGamepadAxisMovement(active, Rl.GamepadAxis.RightTrigger) + 1f) * 0.5f);
        for (int b = 0; b < ButtonTable.Length; b++)
        {
            if (_padQuick[active * ButtonTable.Length + b])
            {
                // Sent before the held state, so a button already up again gives a press and then
                // a release in one frame.
                _source.SetGamepadButton((GamepadButton)b, true);
            }

            _source.SetGamepadButton((GamepadButton)b, _padDown[active * ButtonTable.Length + b]);
        }
    }

    private ReadOnlySpan<bool> ReadConnected()
    {
        for (int pad = 0; pad < GamepadSelection.MaxPads; pad++)
        {
            _padConnected[pad] = Rl.Raylib.IsGamepadAvailable(pad);
        }

        return _padConnected;
    }

    /// <summary>
    /// A missing name becomes an empty string because TalliedPadPresses takes a null name to mean
    /// that no pad is connected.
    /// </summary>
    private static string PadName(int pad) => Rl.Raylib.GetGamepadName_(pad) ?? "";

    private static Key[] BuildReverse()
    {
        // Sized by the menu key's code, which must stay the highest in KeyTable. A row with a
        // higher code would throw here, during static initialisation.
        var keys = new Key[(int)Rl.KeyboardKey.KeyboardMenu + 1];
        foreach ((Key key, Rl.KeyboardKey raylib) in KeyTable)
        {
            keys[(int)raylib] = key;
        }

        return keys;
    }

    /// <summary>
    /// The loops rely on letters, digits, keypad digits and function keys being consecutive in both
    /// enums: i = 7 pairs Digit7 with Seven and Keypad7 with Kp7. The remaining keys are paired by
    /// name, which assumes no order.
    /// </summary>
    private static (Key, Rl.KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, Rl.KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            table.Add((Key.A + i, Rl.KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            table.Add((Key.Digit0 + i, Rl.KeyboardKey.Zero + i));
            table.Add((Key.Keypad0 + i, Rl.KeyboardKey.Kp0 + i));
        }

        for (int i = 0; i < 12; i++)
        {
            table.Add((Key.F1 + i, Rl.KeyboardKey.F1 + i));
        }

        table.AddRange(new[]
        {
            (Key.Up, Rl.KeyboardKey.Up), (Key.Down, Rl.KeyboardKey.Down), (Key.Left, Rl.KeyboardKey.Left), (Key.Right, Rl.KeyboardKey.Right),
            (Key.Space, Rl.KeyboardKey.Space), (Key.Return, Rl.KeyboardKey.Enter), (Key.Escape, Rl.KeyboardKey.Escape),
            (Key.Tab, Rl.KeyboardKey.Tab), (Key.Backspace, Rl.KeyboardKey.Backspace), (Key.Delete, Rl.KeyboardKey.Delete),
            (Key.Insert, Rl.KeyboardKey.Insert), (Key.Home, Rl.KeyboardKey.Home), (Key.End, Rl.KeyboardKey.End),
            (Key.PageUp, Rl.KeyboardKey.PageUp), (Key.PageDown, Rl.KeyboardKey.PageDown),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift), (Key.RightShift, Rl.KeyboardKey.RightShift),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl), (Key.RightControl, Rl.KeyboardKey.RightControl),
            (Key.LeftAlt, Rl.KeyboardKey.LeftAlt), (Key.RightAlt, Rl.KeyboardKey.RightAlt),
            (Key.LeftSuper, Rl.KeyboardKey.LeftSuper), (Key.RightSuper, Rl.KeyboardKey.RightSuper),
            (Key.CapsLock, Rl.KeyboardKey.CapsLock), (Key.NumLock, Rl.KeyboardKey.NumLock), (Key.ScrollLock, Rl.KeyboardKey.ScrollLock),
            (Key.PrintScreen, Rl.KeyboardKey.PrintScreen), (Key.Pause, Rl.KeyboardKey.Pause), (Key.Menu, Rl.KeyboardKey.KeyboardMenu),
            (Key.Minus, Rl.KeyboardKey.Minus), (Key.Equals, Rl.KeyboardKey.Equal),
            (Key.LeftBracket, Rl.KeyboardKey.LeftBracket), (Key.RightBracket, Rl.KeyboardKey.RightBracket),
            (Key.Backslash, Rl.KeyboardKey.Backslash), (Key.Semicolon, Rl.KeyboardKey.Semicolon), (Key.Apostrophe, Rl.KeyboardKey.Apostrophe),
            (Key.Comma, Rl.KeyboardKey.Comma), (Key.Period, Rl.KeyboardKey.Period), (Key.Slash, Rl.KeyboardKey.Slash), (Key.Grave, Rl.KeyboardKey.Grave),
            (Key.KeypadDecimal, Rl.KeyboardKey.KpDecimal), (Key.KeypadDivide, Rl.KeyboardKey.KpDivide),
            (Key.KeypadMultiply, Rl.KeyboardKey.KpMultiply), (Key.KeypadMinus, Rl.KeyboardKey.KpSubtract),
            (Key.KeypadPlus, Rl.KeyboardKey.KpAdd), (Key.KeypadEnter, Rl.KeyboardKey.KpEnter),
        });
        return table.ToArray();
    }
}
