using CityDrive.Engine.Core;
using CityDrive.Engine.Input;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Pad button presses shorter than a frame, read from the kernel's event queues of the pads the window
/// library sees (Linux): the library reads a pad's state once a frame, so a press and release between
/// two of its reads would vanish. A pad whose device cannot be found or read is left to the library,
/// and the log says so.
/// </summary>
internal sealed class QuickPadPresses : IDisposable
{
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly InputEventQueue?[] _queues = new InputEventQueue?[GamepadSelection.MaxPads];
    private readonly string?[] _paths = new string?[GamepadSelection.MaxPads];
    private readonly PadButtonMap[] _maps = new PadButtonMap[GamepadSelection.MaxPads];
    private readonly bool[] _connected = new bool[GamepadSelection.MaxPads];
    private readonly bool[] _libraryWasDown = new bool[GamepadSelection.MaxPads * ButtonCount];
    private readonly bool[] _pressed = new bool[ButtonCount];
    private readonly int[] _codesNewlyDown = new int[8];
    private readonly GamepadButton[] _buttonsNewlyDown = new GamepadButton[8];

    public QuickPadPresses()
    {
        for (int pad = 0; pad < _maps.Length; pad++)
        {
            _maps[pad] = new PadButtonMap();
        }
    }

    /// <summary>Finds the devices of pads that came since the last frame and lets go of those that went.</summary>
    public void Follow(ReadOnlySpan<bool> connected, Func<int, string> nameOf, Logger log)
    {
        bool came = false;
        for (int pad = 0; pad < _connected.Length; pad++)
        {
            bool now = pad < connected.Length && connected[pad];
            came |= now && !_connected[pad];
            if (!now && _connected[pad])
            {
                Forget(pad);
            }

            _connected[pad] = now;
        }

        if (came)
        {
            FindDevices(nameOf, log);
        }
    }

    /// <summary>
    /// The buttons pressed on <paramref name="pad"/> since the last frame, also those already released,
    /// given what the library shows held now; it also teaches the pad's map.
    /// </summary>
    public ReadOnlySpan<bool> Pressed(int pad, ReadOnlySpan<bool> libraryDown)
    {
        Array.Clear(_pressed);
        Span<bool> wasDown = _libraryWasDown.AsSpan(pad * ButtonCount, ButtonCount);
        if (_queues[pad] is { } queue)
        {
            if (queue.Drain())
            {
                Take(pad, queue, libraryDown, wasDown);
            }
            else
            {
                // Unplugged: the library sees it go too.
                queue.Dispose();
                _queues[pad] = null;
            }
        }

        libraryDown.CopyTo(wasDown);
        return _pressed;
    }

    private void Take(int pad, InputEventQueue queue, ReadOnlySpan<bool> libraryDown, ReadOnlySpan<bool> wasDown)
    {
        PadButtonMap map = _maps[pad];
        int codes = 0, buttons = 0;
        foreach (int code in queue.Pressed)
        {
            if (queue.IsDown(code) && codes < _codesNewlyDown.Length)
            {
                _codesNewlyDown[codes++] = code;
            }
        }

        for (int b = 0; b < ButtonCount && buttons < _buttonsNewlyDown.Length; b++)
        {
            if (libraryDown[b] && !wasDown[b])
            {
                _buttonsNewlyDown[buttons++] = (GamepadButton)b;
            }
        }

        map.Learn(_codesNewlyDown.AsSpan(0, codes), _buttonsNewlyDown.AsSpan(0, buttons));
        foreach (int code in queue.Pressed)
        {
            if (map.ButtonOf(code) is { } button)
            {
                _pressed[(int)button] = true;
            }
        }
    }

    private void FindDevices(Func<int, string> nameOf, Logger log)
    {
        var names = new string?[_connected.Length];
        var taken = new List<string>();
        for (int pad = 0; pad < names.Length; pad++)
        {
            if (_queues[pad] is not null)
            {
                taken.Add(_paths[pad]!);
            }
            else if (_connected[pad])
            {
                names[pad] = nameOf(pad);
            }
        }

        List<PadDevice> devices = PadDevices.Scan(out string? problem);
        PadDevice?[] matched = PadDevices.Match(names, devices, taken);
        for (int pad = 0; pad < names.Length; pad++)
        {
            if (names[pad] is not { } name)
            {
                continue;
            }

            if (matched[pad] is not { } device)
            {
                log.Info($"pad {pad} ({name}) is read once a frame: no input device of the system matches it{(problem is null ? "" : $" ({problem})")}");
                continue;
            }

            if (InputEventQueue.Open(device.Path, out string? openProblem) is not { } queue)
            {
                log.Warning($"pad {pad} ({name}) is read once a frame: cannot open {device.Path}: {openProblem}");
                continue;
            }

            Read(pad, queue, device.Path);
            log.Info($"pad {pad} ({name}): quick presses read from {device.Path}");
        }
    }

    /// <summary>Reads <paramref name="pad"/>'s presses from <paramref name="queue"/> from now on, with the kernel's layout to start.</summary>
    internal void Read(int pad, InputEventQueue queue, string path)
    {
        Forget(pad);
        _queues[pad] = queue;
        _paths[pad] = path;
        _maps[pad].Reset();
    }

    private void Forget(int pad)
    {
        _queues[pad]?.Dispose();
        _queues[pad] = null;
        _paths[pad] = null;
        _libraryWasDown.AsSpan(pad * ButtonCount, ButtonCount).Clear();
    }

    public void Dispose()
    {
        for (int pad = 0; pad < _queues.Length; pad++)
        {
            Forget(pad);
        }
    }
}
