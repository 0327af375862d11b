using System.Runtime.InteropServices;

namespace CityDrive.Tests.Engine.Hosting;

/// <summary>Kernel input_event records as a device file holds them on 64-bit systems, and a named pipe to feed them through.</summary>
internal static partial class KernelEvents
{
    public const ushort Sync = 0, KeyEvent = 1, Absolute = 3;
    public const ushort HatX = 0x10, HatY = 0x11;

    public static byte[] Records(params (ushort Type, ushort Code, int Value)[] events)
    {
        var bytes = new byte[events.Length * 24];
        for (int i = 0; i < events.Length; i++)
        {
            Span<byte> record = bytes.AsSpan(i * 24, 24);
            BitConverter.TryWriteBytes(record[0..8], 1_700_000_000L + i);
            BitConverter.TryWriteBytes(record[8..16], 1000L * i);
            BitConverter.TryWriteBytes(record[16..18], events[i].Type);
            BitConverter.TryWriteBytes(record[18..20], events[i].Code);
            BitConverter.TryWriteBytes(record[20..24], events[i].Value);
        }

        return bytes;
    }

    /// <summary>A press and its release, with the report ends the kernel puts after each.</summary>
    public static (ushort, ushort, int)[] Tap(ushort code) => [(KeyEvent, code, 1), (Sync, 0, 0), (KeyEvent, code, 0), (Sync, 0, 0)];

    public static string MakePipe(string folder)
    {
        string path = Path.Combine(folder, "event-pipe");
        Assert.Equal(0, mkfifo(path, 0x180));
        return path;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);
}
