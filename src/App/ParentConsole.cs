using System.Runtime.InteropServices;

namespace CityDrive.App;

/// <summary>
/// The Windows game is a windowed program, which gets no console; started from a command prompt it
/// borrows the prompt's, so that --help, --version and errors print there.
/// </summary>
internal static partial class ParentConsole
{
    private const int StandardOutput = -11;
    private const int StandardError = -12;
    private const int ParentProcess = -1;

    /// <summary>Must run before anything touches the console. Output redirected to a file or pipe stays there.</summary>
    public static void Attach()
    {
        if (OperatingSystem.IsWindows() && GetStdHandle(StandardOutput) == IntPtr.Zero && GetStdHandle(StandardError) == IntPtr.Zero)
        {
            AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
