using CityDrive.Engine.Core;
using CityDrive.Engine.Input;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Quick pad presses on Linux, read from the kernel's event queues of the pads the window library sees.
/// A pad whose device cannot be found or read is left to the library, and the log says so.
/// </summary>
internal sealed class EventDevicePadPresses : IQuickPadPresses
{
    private readonly InputEventQueue?[] _queues = new InputEventQueue?[GamepadSelection.MaxPads];
    private readonly string?[] _paths = new string?[GamepadSelection.MaxPads];
    private readonly PadPressReading[] _readings = new PadPressReading[GamepadSelection.MaxPads];
    private readonly bool[] _connected = new bool[GamepadSelection.MaxPads];

    public EventDevicePadPresses()
    {
        for (int pad = 0; pad < _readings.Length; pad++)
        {
            _readings[pad] = new PadPressReading(new PadButtonMap(), learns: true);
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

    /// <summary>Also teaches the pad's map.</summary>
    public ReadOnlySpan<bool> Pressed(int pad, ReadOnlySpan<bool> libraryDown)
    {
        InputEventQueue? queue = _queues[pad];
        if (queue is not null && !queue.Drain())
        {
            // Unplugged: the library sees it go too.
            queue.Dispose();
            _queues[pad] = queue = null;
        }

        return _readings[pad].Take(queue, libraryDown);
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
    }

    private void Forget(int pad)
    {
        _queues[pad]?.Dispose();
        _queues[pad] = null;
        _paths[pad] = null;
        _readings[pad].Reset();
    }

    public void Dispose()
    {
        for (int pad = 0; pad < _queues.Length; pad++)
        {
            Forget(pad);
        }
    }
}
