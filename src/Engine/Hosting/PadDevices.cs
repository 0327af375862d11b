using System.Globalization;
using System.Runtime.InteropServices;

namespace CityDrive.Engine.Hosting;

/// <summary>An input device of the system that looks like a pad: it has sticks and joystick or gamepad buttons.</summary>
internal readonly record struct PadDevice(string Path, string Name);

/// <summary>
/// Finds the kernel devices behind the window library's pads. The library names a pad as its device
/// names itself, so a pad is matched by name, identical pads in the order of their device numbers; a
/// lone pad whose name matches none is matched to the lone pad device left.
/// </summary>
internal static unsafe partial class PadDevices
{
    private const string Folder = "/dev/input";
    private const int ReadOnlyNonBlocking = 0x800;
    private const int EventKey = 1;
    private const int EventAbsolute = 3;

    // The joystick and gamepad buttons' codes, and the d-pad's.
    private const int FirstPadCode = 0x120, LastPadCode = 0x13f;
    private const int FirstDPadCode = 0x220, LastDPadCode = 0x223;

    /// <summary>The pad devices there now, by device number; <paramref name="problem"/> says why a device could not be asked, if one could not.</summary>
    public static List<PadDevice> Scan(out string? problem)
    {
        var found = new List<(int Number, PadDevice Device)>();
        problem = null;
        if (!Directory.Exists(Folder))
        {
            problem = $"there is no {Folder}";
            return [];
        }

        foreach (string path in Directory.EnumerateFiles(Folder, "event*"))
        {
            if (int.TryParse(Path.GetFileName(path).AsSpan("event".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                && Describe(path, ref problem) is { } name)
            {
                found.Add((number, new PadDevice(path, name)));
            }
        }

        found.Sort((a, b) => a.Number.CompareTo(b.Number));
        return found.ConvertAll(f => f.Device);
    }

    /// <summary>
    /// The device for each of the library's pads (null where it has none connected, or none matches).
    /// <paramref name="taken"/> are devices already read for pads that stay.
    /// </summary>
    public static PadDevice?[] Match(IReadOnlyList<string?> padNames, IReadOnlyList<PadDevice> devices, IReadOnlyCollection<string> taken)
    {
        var matched = new PadDevice?[padNames.Count];
        var free = new List<PadDevice>(devices.Where(d => !taken.Contains(d.Path)));
        var unmatched = new List<int>();
        for (int pad = 0; pad < padNames.Count; pad++)
        {
            if (padNames[pad] is not { } name)
            {
                continue;
            }

            int at = free.FindIndex(d => d.Name == name);
            if (at < 0)
            {
                unmatched.Add(pad);
                continue;
            }

            matched[pad] = free[at];
            free.RemoveAt(at);
        }

        if (unmatched.Count == 1 && free.Count == 1)
        {
            matched[unmatched[0]] = free[0];
        }

        return matched;
    }

    /// <summary>The same for devices a thread reads, by index into <paramref name="devices"/> (-1 for none).</summary>
    public static int[] Match(IReadOnlyList<string?> padNames, IReadOnlyList<ReadPadDevice> devices)
    {
        var asDevices = devices.Select(d => new PadDevice(d.Label, d.Name)).ToList();
        return Array.ConvertAll(Match(padNames, asDevices, []), m => m is { } d ? asDevices.IndexOf(d) : -1);
    }

    /// <summary>The device's name when it is a pad, else null (also when it cannot be opened to ask, which <paramref name="problem"/> then says).</summary>
    private static string? Describe(string path, ref string? problem)
    {
        int file = open(path, ReadOnlyNonBlocking);
        if (file < 0)
        {
            problem ??= $"cannot open {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
            return null;
        }

        try
        {
            byte* types = stackalloc byte[4];
            byte* keys = stackalloc byte[0x300 / 8];
            byte* name = stackalloc byte[256];
            if (ioctl(file, Read(0x20, 4), types) < 0 || !IsSet(types, EventKey) || !IsSet(types, EventAbsolute)
                || ioctl(file, Read(0x20 + EventKey, 0x300 / 8), keys) < 0 || !HasPadButton(keys))
            {
                return null;
            }

            new Span<byte>(name, 256).Clear();
            return ioctl(file, Read(0x06, 255), name) < 0 ? null : Marshal.PtrToStringUTF8((IntPtr)name);
        }
        finally
        {
            close(file);
        }
    }

    private static bool HasPadButton(byte* keys)
    {
        for (int code = FirstPadCode; code <= LastPadCode; code++)
        {
            if (IsSet(keys, code))
            {
                return true;
            }
        }

        for (int code = FirstDPadCode; code <= LastDPadCode; code++)
        {
            if (IsSet(keys, code))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsSet(byte* bits, int bit) => (bits[bit / 8] & (1 << (bit % 8))) != 0;

    /// <summary>An input device's read request: direction, size, the type letter 'E', number.</summary>
    private static nuint Read(int number, int size) => (nuint)(2u << 30 | (uint)size << 16 | 'E' << 8 | (uint)number);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int ioctl(int file, nuint request, byte* argument);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int file);
}
