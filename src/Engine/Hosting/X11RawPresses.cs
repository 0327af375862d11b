using System.Runtime.InteropServices;
using CityDrive.Engine.Input;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Counts mouse button presses and the editing keys' presses as the X server sees them, on a
/// connection of its own. The window library keeps only whether a button is down when a frame samples
/// it, so a click shorter than a frame would vanish, and it queues at most a few key presses a frame, so
/// quick Backspaces at a low frame rate would be lost; the server's raw input events, which every client
/// may watch, still hold them all.
/// </summary>
internal sealed unsafe partial class X11RawPresses : IMousePressCounter
{
    // The X input extension's raw button events and the generic event that carries them.
    private const int GenericEvent = 35;
    private const int RawKeyPress = 13;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int FirstButton = 1;
    private const int ButtonCount = 3;

    /// <summary>
    /// The keys counted here, with their X key symbols. The library's queue drops what comes after a
    /// burst of edits in one frame, so the keys that end one (Return) are counted too, and come after
    /// the edits in the frame.
    /// </summary>
    public static readonly (Key Key, nuint Symbol)[] CountedKeys =
        [(Key.Backspace, 0xff08), (Key.Delete, 0xffff), (Key.Return, 0xff0d), (Key.KeypadEnter, 0xff8d)];

    private readonly int[] _presses = new int[ButtonCount];
    private readonly int[] _keyPresses = new int[CountedKeys.Length];
    private readonly byte[] _keyCodes = new byte[CountedKeys.Length];
    private IntPtr _display;
    private readonly int _opcode;

    private X11RawPresses(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        for (int i = 0; i < CountedKeys.Length; i++)
        {
            _keyCodes[i] = XKeysymToKeycode(display, CountedKeys[i].Symbol);
        }
    }

    /// <summary>Watches the presses on the display named by DISPLAY; null where X or its input extension is not there.</summary>
    public static X11RawPresses? Open()
    {
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (display == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            int major = 2, minor = 1;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            byte* bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = (byte)(1 << RawButtonPress % 8 | 1 << RawKeyPress % 8);
            bits[2] = 0;
            var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            XFlush(display);
            return new X11RawPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>Reads the presses that arrived since the last call.</summary>
    public void Drain()
    {
        Array.Clear(_presses);
        Array.Clear(_keyPresses);
        XEventBuffer buffer;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &buffer);
            var cookie = (EventCookie*)&buffer;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, cookie))
            {
                continue;
            }

            int detail = ((RawEvent*)cookie->Data)->Detail;
            if (cookie->EventType == RawButtonPress && (uint)(detail - FirstButton) < ButtonCount)
            {
                _presses[detail - FirstButton]++;
            }
            else if (cookie->EventType == RawKeyPress)
            {
                CountKey(detail);
            }

            XFreeEventData(_display, cookie);
        }
    }

    /// <summary>Presses of X button <paramref name="index"/> (0 left, 1 middle, 2 right) seen by the last <see cref="Drain"/>.</summary>
    public int Presses(int index) => _presses[index];

    /// <summary>Presses of <see cref="CountedKeys"/>[<paramref name="index"/>] seen by the last <see cref="Drain"/>.</summary>
    public int KeyPresses(int index) => _keyPresses[index];

    public static bool Counts(Key key)
    {
        foreach ((Key counted, _) in CountedKeys)
        {
            if (counted == key)
            {
                return true;
            }
        }

        return false;
    }

    private void CountKey(int keyCode)
    {
        for (int i = 0; i < _keyCodes.Length; i++)
        {
            if (_keyCodes[i] != 0 && _keyCodes[i] == keyCode)
            {
                _keyPresses[i]++;
            }
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>XGenericEventCookie on 64-bit systems.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The head of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    /// <summary>XEvent: a union of 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XEventBuffer
    {
        public fixed long Words[24];
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, XEventBuffer* xEvent);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, EventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, EventCookie* cookie);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
