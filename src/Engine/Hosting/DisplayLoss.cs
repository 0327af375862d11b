using System.Runtime.InteropServices;
using System.Text;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Turns a display that fails under the window library into a message and exit code 3. While a window
/// opens, the library crashes if the display vanishes or refuses it after our check; later, losing the
/// display ends the process from inside the X library. Neither can be caught as an exception, so the
/// last word is written straight to standard error and the process exits at once (what the player
/// changed is on disk already: preferences are written at each change).
/// </summary>
internal static unsafe partial class DisplayLoss
{
    public const int ExitCode = 3;

    private const int SigBus = 7;
    private const int SigSegv = 11;

    // The crash handler runs inside a signal: nothing in it may load a library or compile code, so
    // the two C functions it calls are looked up beforehand and the handler itself is run once ahead.
    private static delegate* unmanaged<int, IntPtr, nint, nint> _write;
    private static delegate* unmanaged<int, void> _exit;
    private static IntPtr _openingMessage;
    private static int _openingLength;
    private static IntPtr _lostMessage;
    private static int _lostLength;
    private static SigAction _oldSegv;
    private static SigAction _oldBus;
    private static bool _opening;

    /// <summary>From here on, a lost connection to the display ends the game with a message and code 3.</summary>
    public static void Watch(string display)
    {
        (_lostMessage, _lostLength) = Native($"CityDrive: lost the connection to the display {display}.\n");
        if (_write is null && NativeLibrary.TryLoad("libc.so.6", out IntPtr libc))
        {
            _write = (delegate* unmanaged<int, IntPtr, nint, nint>)NativeLibrary.GetExport(libc, "write");
            _exit = (delegate* unmanaged<int, void>)NativeLibrary.GetExport(libc, "_exit");
        }

        if (_write is null)
        {
            return;
        }

        try
        {
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, int>)&OnDisplayLost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// From here until <see cref="EndOpening"/>, a crash is reported as a window that could not open.
    /// Only the opening thread runs game code meanwhile, so no other fault is mistaken for it. Needs
    /// <see cref="Watch"/> first.
    /// </summary>
    public static void BeginOpening(string display)
    {
        (_openingMessage, _openingLength) = Native($"CityDrive: the window could not open on the display {display} (it went away, refused the window, or has no OpenGL 3.3). Use --headless to run without a window.\n");
        if (_write is null)
        {
            return;
        }

        delegate* unmanaged<int, void> handler = &OnCrash;
        handler(0);
        var action = new SigAction { Handler = (IntPtr)handler };
        fixed (SigAction* oldSegv = &_oldSegv)
        fixed (SigAction* oldBus = &_oldBus)
        {
            sigaction(SigSegv, &action, oldSegv);
            sigaction(SigBus, &action, oldBus);
        }

        _opening = true;
    }

    /// <summary>Gives the runtime back its own crash handling (it turns faults in game code into exceptions).</summary>
    public static void EndOpening()
    {
        if (!_opening)
        {
            return;
        }

        _opening = false;
        fixed (SigAction* oldSegv = &_oldSegv)
        fixed (SigAction* oldBus = &_oldBus)
        {
            sigaction(SigSegv, oldSegv, null);
            sigaction(SigBus, oldBus, null);
        }
    }

    private static (IntPtr, int) Native(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        IntPtr memory = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, memory, bytes.Length);
        return (memory, bytes.Length);
    }

    /// <summary>Signal 0 is the run ahead, which only warms the path.</summary>
    [UnmanagedCallersOnly]
    private static void OnCrash(int signal)
    {
        _write(2, _openingMessage, signal == 0 ? 0 : _openingLength);
        if (signal != 0)
        {
            _exit(ExitCode);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnDisplayLost(IntPtr display)
    {
        _write(2, _lostMessage, _lostLength);
        _exit(ExitCode);
        return 0;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int sigaction(int signal, SigAction* action, SigAction* old);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

    /// <summary>The C library's struct sigaction on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct SigAction
    {
        public IntPtr Handler;
        public fixed ulong Mask[16];
        public int Flags;
        public IntPtr Restorer;
    }
}
