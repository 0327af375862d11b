using System.Runtime.InteropServices;
using System.Text;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Turns a display that fails under the window library into a message and exit code 3. While a window
/// opens, the library crashes if the display vanishes or refuses it after our check; later, losing the
/// display ends the process from inside the X library. Neither can be caught as an exception, so the
/// last word is said with the C library alone: on standard error, appended to the log, and through the
/// desktop's dialog program as any other failed start (what the player changed is on disk already:
/// preferences are written at each change).
/// </summary>
internal static unsafe partial class DisplayLoss
{
    public const int ExitCode = 3;

    private const int SigBus = 7;
    private const int SigSegv = 11;
    private const int WriteOnlyAppend = 0x1 | 0x400;

    // The crash handler runs inside a signal: nothing in it may load a library, allocate or compile
    // code, so the C functions it calls are looked up and everything it says is laid out beforehand,
    // and the handler itself is run once ahead.
    private static delegate* unmanaged<int, IntPtr, nint, nint> _write;
    private static delegate* unmanaged<IntPtr, int, int> _open;
    private static delegate* unmanaged<int, int> _close;
    private static delegate* unmanaged<int> _fork;
    private static delegate* unmanaged<IntPtr, IntPtr, IntPtr, int> _execve;
    private static delegate* unmanaged<int, void> _exit;
    private static IntPtr* _environment;
    private static LastWords _openingWords;
    private static LastWords _lostWords;
    private static SigAction _oldSegv;
    private static SigAction _oldBus;
    private static bool _opening;
    private static WindowSettings? _watched;
    private static string? _lostReason;

    /// <summary>From here on, a lost connection to the display ends the game with a message and code 3.</summary>
    public static void Watch(string display, WindowSettings settings)
    {
        if (_write is null && !LoadLibc())
        {
            return;
        }

        _watched = settings;
        _lostReason = $"lost the connection to the display {display}";
        Prepare(ref _lostWords, settings, _lostReason, "");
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
    public static void BeginOpening(string display, WindowSettings settings)
    {
        if (_write is null)
        {
            return;
        }

        Prepare(
            ref _openingWords,
            settings,
            $"the window could not open on the display {display} (it went away, refused the window, or has no OpenGL 3.3)",
            " Use --headless to run without a window.");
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

    private static bool LoadLibc()
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out IntPtr libc)
            || !NativeLibrary.TryGetExport(libc, "write", out IntPtr write)
            || !NativeLibrary.TryGetExport(libc, "_exit", out IntPtr exit))
        {
            return false;
        }

        _write = (delegate* unmanaged<int, IntPtr, nint, nint>)write;
        _exit = (delegate* unmanaged<int, void>)exit;

        // The log and the dialog are extras: a C library without them still says it on standard error.
        // _Fork, unlike fork, may be called from a signal handler.
        if (NativeLibrary.TryGetExport(libc, "open", out IntPtr open) && NativeLibrary.TryGetExport(libc, "close", out IntPtr close))
        {
            _open = (delegate* unmanaged<IntPtr, int, int>)open;
            _close = (delegate* unmanaged<int, int>)close;
        }

        if (NativeLibrary.TryGetExport(libc, "_Fork", out IntPtr fork)
            && NativeLibrary.TryGetExport(libc, "execve", out IntPtr execve)
            && NativeLibrary.TryGetExport(libc, "environ", out IntPtr environment))
        {
            _fork = (delegate* unmanaged<int>)fork;
            _execve = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int>)execve;
            _environment = (IntPtr*)environment;
        }

        return true;
    }

    /// <summary>Lays out in native memory what is said when <paramref name="reason"/> ends the game.</summary>
    private static void Prepare(ref LastWords words, WindowSettings settings, string reason, string advice)
    {
        words.Free();
        string message = reason + "." + advice;
        words.Text = Native($"{settings.Title}: {message}\n", out words.TextLength);

        // The time is when the window began to open: close enough, and nothing in a signal can format one.
        if (settings.LogFile is { } log && _open is not null)
        {
            words.LogFile = Native(log + "\0", out _);
            words.LogLine = Native(FileLogSink.Line(DateTime.UtcNow, LogLevel.Error, reason, null), out words.LogLineLength);
        }

        if (_fork is not null && FailureDialog.CommandFor(settings.Title, message) is { } command)
        {
            words.Dialog = (IntPtr*)Marshal.AllocHGlobal(sizeof(IntPtr) * (command.Length + 1));
            words.DialogLength = command.Length;
            for (int i = 0; i < command.Length; i++)
            {
                words.Dialog[i] = Native(command[i] + "\0", out _);
            }

            words.Dialog[command.Length] = IntPtr.Zero;
        }
    }

    private static IntPtr Native(string text, out int length)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        IntPtr memory = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, memory, bytes.Length);
        length = bytes.Length;
        return memory;
    }

    /// <summary>Says the last words and ends the process; only async-signal-safe C calls. A dry run says nothing.</summary>
    private static void Say(LastWords* words, bool dryRun)
    {
        if (dryRun)
        {
            return;
        }

        _write(2, words->Text, words->TextLength);
        if (words->LogFile != IntPtr.Zero)
        {
            int log = _open(words->LogFile, WriteOnlyAppend);
            if (log >= 0)
            {
                _write(log, words->LogLine, words->LogLineLength);
                _close(log);
            }
        }

        if (words->Dialog is not null && _fork() == 0)
        {
            _execve(words->Dialog[0], (IntPtr)words->Dialog, *_environment);
            _exit(127);
        }

        _exit(ExitCode);
    }

    /// <summary>Signal 0 is the run ahead, which only warms the path.</summary>
    [UnmanagedCallersOnly]
    private static void OnCrash(int signal)
    {
        fixed (LastWords* words = &_openingWords)
        {
            Say(words, dryRun: signal == 0);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnDisplayLost(IntPtr display)
    {
        // No signal here: the X library calls this on the thread that found the connection gone, so
        // the log line can carry the time it happened.
        try
        {
            Prepare(ref _lostWords, _watched!, _lostReason!, "");
        }
        catch (Exception)
        {
            // What was laid out at the start is said instead.
        }

        fixed (LastWords* words = &_lostWords)
        {
            Say(words, dryRun: false);
        }

        return 0;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int sigaction(int signal, SigAction* action, SigAction* old);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

    /// <summary>Native copies of what is said: standard error's text, the log's line, the dialog's command.</summary>
    private struct LastWords
    {
        public IntPtr Text;
        public int TextLength;
        public IntPtr LogFile;
        public IntPtr LogLine;
        public int LogLineLength;
        public IntPtr* Dialog;
        public int DialogLength;

        public void Free()
        {
            Marshal.FreeHGlobal(Text);
            Marshal.FreeHGlobal(LogFile);
            Marshal.FreeHGlobal(LogLine);
            for (int i = 0; i < DialogLength; i++)
            {
                Marshal.FreeHGlobal(Dialog[i]);
            }

            Marshal.FreeHGlobal((IntPtr)Dialog);
            this = default;
        }
    }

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
