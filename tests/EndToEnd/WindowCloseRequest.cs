using System.Runtime.InteropServices;

namespace CityDrive.Tests.EndToEnd;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW client
/// message (xdotool only destroys or kills windows, which no real player does).
/// </summary>
internal static unsafe class WindowCloseRequest
{
    private const int ClientMessage = 33;

    public static void Send(string displayName, ulong window)
    {
        nint display = XOpenDisplay(displayName);
        Assert.True(display != 0, $"cannot open display {displayName}");
        try
        {
            // The union XEvent is 24 longs; a client message's fields sit at their LP64 offsets.
            byte* ev = stackalloc byte[192];
            new Span<byte>(ev, 192).Clear();
            *(int*)ev = ClientMessage;
            *(int*)(ev + 16) = 1;
            *(nint*)(ev + 24) = display;
            *(ulong*)(ev + 32) = window;
            *(ulong*)(ev + 40) = XInternAtom(display, "WM_PROTOCOLS", 0);
            *(int*)(ev + 48) = 32;
            *(long*)(ev + 56) = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
            Assert.NotEqual(0, XSendEvent(display, window, 0, 0, ev));
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, ulong window, int propagate, long eventMask, byte* ev);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
