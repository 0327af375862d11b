using System.Runtime.InteropServices;
using System.Text;

namespace CityDrive.Tests.EndToEnd;

/// <summary>
/// Sets the X resources a desktop publishes for its programs (the root window's RESOURCE_MANAGER),
/// such as "Xft.dpi", from which programs take the desktop's scale. The server must run with
/// -noreset, or it forgets them once the last client leaves.
/// </summary>
internal static class DesktopResources
{
    private const int PropModeReplace = 0;
    private const ulong XaString = 31;

    public static void Set(string displayName, string resources)
    {
        nint display = XOpenDisplay(displayName);
        Assert.True(display != 0, $"cannot open display {displayName}");
        try
        {
            byte[] bytes = Encoding.UTF8.GetBytes(resources);
            XChangeProperty(display, XDefaultRootWindow(display), XInternAtom(display, "RESOURCE_MANAGER", 0), XaString, 8, PropModeReplace, bytes, bytes.Length);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(nint display, ulong window, ulong property, ulong type, int format, int mode, byte[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);
}
