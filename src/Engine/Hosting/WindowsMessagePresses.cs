using System.Runtime.InteropServices;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Counts the window's mouse button messages on Windows: the window procedure is wrapped, every
/// message still goes on to the library's own procedure, and a button-down message is counted on the
/// way.
/// </summary>
internal sealed unsafe partial class WindowsMessagePresses : IMousePressCounter
{
    private const int ProcedureSlot = -4;

    // The procedure is a plain function the system calls, so what it counts lives in statics; there is one window.
    private static readonly int[] Arrived = new int[3];
    private static IntPtr _window;
    private static IntPtr _previous;

    private readonly int[] _presses = new int[3];

    private WindowsMessagePresses()
    {
    }

    /// <summary>Wraps <paramref name="window"/>'s procedure; null where it cannot be.</summary>
    public static WindowsMessagePresses? Open(IntPtr window)
    {
        if (window == IntPtr.Zero || _window != IntPtr.Zero)
        {
            return null;
        }

        IntPtr previous = SetWindowLongPtrW(window, ProcedureSlot, (IntPtr)(delegate* unmanaged<IntPtr, uint, nuint, nint, nint>)&Procedure);
        if (previous == IntPtr.Zero)
        {
            return null;
        }

        _previous = previous;
        _window = window;
        Array.Clear(Arrived);
        return new WindowsMessagePresses();
    }

    public void Drain()
    {
        Arrived.CopyTo(_presses, 0);
        Array.Clear(Arrived);
    }

    public int Presses(int button) => _presses[button];

    /// <summary>Puts the library's procedure back, before its window closes.</summary>
    public void Dispose()
    {
        if (_window != IntPtr.Zero)
        {
            SetWindowLongPtrW(_window, ProcedureSlot, _previous);
            _window = IntPtr.Zero;
        }
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(IntPtr window, uint message, nuint wParam, nint lParam)
    {
        // The down and double-click messages of the left, right and middle buttons.
        switch (message)
        {
            case 0x201 or 0x203:
                Arrived[0]++;
                break;
            case 0x207 or 0x209:
                Arrived[1]++;
                break;
            case 0x204 or 0x206:
                Arrived[2]++;
                break;
        }

        return CallWindowProcW(_previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll")]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int slot, IntPtr value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(IntPtr previous, IntPtr window, uint message, nuint wParam, nint lParam);
}
