namespace CityDrive.Engine.Hosting;

/// <summary>A pad device a reading thread follows: how the log names it, its own name, and its counted codes.</summary>
internal sealed record ReadPadDevice(string Label, string Name, PadPressTally Tally);

/// <summary>
/// Reads the system's pad devices on a thread of its own, often enough to see every press, and counts
/// their codes into a tally each. It stops when disposed.
/// </summary>
internal interface IPadDeviceReader : IDisposable
{
    /// <summary>What the devices are, for the log ("XInput pad").</summary>
    string Kind { get; }

    /// <summary>Why no device can be read at all, or null.</summary>
    string? Problem { get; }

    /// <summary>Grows whenever a device comes or goes.</summary>
    int Changes { get; }

    /// <summary>The devices there now, in the system's order.</summary>
    IReadOnlyList<ReadPadDevice> Devices();
}
