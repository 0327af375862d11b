using System.Runtime.InteropServices;

namespace CityDrive.Engine.Storage;

/// <summary>What a path names, found without opening it: opening a FIFO blocks until a writer comes.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A FIFO, a device or a socket: nothing the game may read or append to.</summary>
    Special,
}

public static class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    /// <summary>Follows links, as opening the path would.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            return OfLinux(path);
        }

        if (OperatingSystem.IsMacOS())
        {
            return OfMac(path);
        }

        // Windows keeps pipes and devices out of the file system's folders.
        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private static FileKind FromMode(int mode) => (mode & TypeMask) switch
    {
        RegularType => FileKind.Regular,
        DirectoryType => FileKind.Directory,
        _ => FileKind.Special,
    };

    // statx's record has one layout on every architecture, unlike stat's.
    private static unsafe FileKind OfLinux(string path)
    {
        byte* buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
        {
            return MissingOrRegular(path);
        }

        return FromMode(*(ushort*)(buffer + 28));
    }

    private static unsafe FileKind OfMac(string path)
    {
        byte* buffer = stackalloc byte[256];
        int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? StatMacX64(path, buffer) : StatMac(path, buffer);
        if (result != 0)
        {
            return MissingOrRegular(path);
        }

        return FromMode(*(ushort*)(buffer + 4));
    }

    // A failed call (no such file, or a system without it) falls back to what the runtime can tell.
    private static FileKind MissingOrRegular(string path) =>
        Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern unsafe int StatMac([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buffer);

    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static extern unsafe int StatMacX64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buffer);
}
