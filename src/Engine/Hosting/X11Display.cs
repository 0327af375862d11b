using System.Runtime.InteropServices;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Asks the X server whether it takes clients and can draw with OpenGL before the window library
/// tries: that library crashes the process when it cannot open the display or make a GL window,
/// instead of reporting it. The connection is held while the window opens, because an X server with
/// no clients left resets, and refuses the next one for a moment.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private IntPtr _display;

    private X11Display(IntPtr display) => _display = display;

    /// <summary>A held connection, or null with what is wrong. When X cannot be asked at all, an empty hold.</summary>
    public static X11Display? Open(string name, out string? problem)
    {
        problem = null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new X11Display(IntPtr.Zero);
        }

        if (display == IntPtr.Zero)
        {
            problem = $"cannot connect to the display {name}";
            return null;
        }

        if (!XQueryExtension(display, "GLX", out _, out _, out _))
        {
            XCloseDisplay(display);
            problem = $"the display {name} has no OpenGL (GLX)";
            return null;
        }

        return new X11Display(display);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
