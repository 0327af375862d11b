using System.Runtime.InteropServices;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Asks the X server whether it takes clients before the window library tries: that library crashes
/// the process when it cannot open the display, instead of reporting it.
/// </summary>
internal static partial class X11Display
{
    /// <summary>False when DISPLAY names no server that accepts us; true when it does or when X cannot be asked.</summary>
    public static bool CanOpen()
    {
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
