using CityDrive.Engine.Core;
using CityDrive.Engine.Input;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Quick pad presses from devices a thread reads (<see cref="IPadDeviceReader"/>): each frame takes
/// the presses counted for the device matched to each of the library's pads. Pads and devices are
/// matched again whenever either side changes, and the log says which pad is read from where.
/// </summary>
internal sealed class TalliedPadPresses : IQuickPadPresses
{
    /// <summary>For each of the library's pads (by name, null where none is connected) the index of its device, or -1.</summary>
    public delegate int[] Matcher(IReadOnlyList<string?> padNames, IReadOnlyList<ReadPadDevice> devices);

    private readonly IPadDeviceReader _reader;
    private readonly Matcher _match;
    private readonly PadPressReading[] _readings = new PadPressReading[GamepadSelection.MaxPads];
    private readonly PadPressTally?[] _tallies = new PadPressTally?[GamepadSelection.MaxPads];
    private readonly bool[] _connected = new bool[GamepadSelection.MaxPads];
    private readonly bool[] _told = new bool[GamepadSelection.MaxPads];
    private int _changesSeen = -1;

    public TalliedPadPresses(IPadDeviceReader reader, Matcher match, Func<PadButtonMap> newMap, bool learns)
    {
        _reader = reader;
        _match = match;
        for (int pad = 0; pad < _readings.Length; pad++)
        {
            _readings[pad] = new PadPressReading(newMap(), learns);
        }
    }

    public void Follow(ReadOnlySpan<bool> connected, Func<int, string> nameOf, Logger log)
    {
        int changes = _reader.Changes;
        bool changed = changes != _changesSeen;
        for (int pad = 0; pad < _connected.Length; pad++)
        {
            bool now = pad < connected.Length && connected[pad];
            changed |= now != _connected[pad];
            _connected[pad] = now;
        }

        if (changed)
        {
            _changesSeen = changes;
            Match(nameOf, log);
        }
    }

    public ReadOnlySpan<bool> Pressed(int pad, ReadOnlySpan<bool> libraryDown)
    {
        PadPressTally? tally = _tallies[pad];
        tally?.Drain();
        return _readings[pad].Take(tally, libraryDown);
    }

    private void Match(Func<int, string> nameOf, Logger log)
    {
        var names = new string?[_connected.Length];
        for (int pad = 0; pad < names.Length; pad++)
        {
            names[pad] = _connected[pad] ? nameOf(pad) : null;
        }

        IReadOnlyList<ReadPadDevice> devices = _reader.Devices();
        int[] matched = _match(names, devices);
        for (int pad = 0; pad < names.Length; pad++)
        {
            ReadPadDevice? device = (uint)matched[pad] < (uint)devices.Count ? devices[matched[pad]] : null;
            bool moved = device?.Tally != _tallies[pad];
            if (moved)
            {
                _tallies[pad] = device?.Tally;
                _readings[pad].Reset();

                // Presses from before the device was this pad's are not its.
                device?.Tally.Drain();
            }

            if (names[pad] is not { } name)
            {
                _told[pad] = false;
                continue;
            }

            if (moved || !_told[pad])
            {
                log.Info(device is null
                    ? $"pad {pad} ({name}) is read once a frame: {_reader.Problem ?? $"no {_reader.Kind} matches it"}"
                    : $"pad {pad} ({name}): quick presses read from {device.Label}");
                _told[pad] = true;
            }
        }
    }

    public void Dispose() => _reader.Dispose();
}
