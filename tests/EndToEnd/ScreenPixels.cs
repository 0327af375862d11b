using System.Runtime.InteropServices;

namespace CityDrive.Tests.EndToEnd;

/// <summary>Reads what an X server shows, as 0xRRGGBB colours, so a window test can wait for what the game draws.</summary>
internal static partial class ScreenPixels
{
    private const int ZPixmap = 2;

    /// <summary>
    /// A row of <paramref name="width"/> pixels from the screen of <paramref name="display"/>. The root
    /// window is read, as a window that is covered or not yet mapped is an error to read.
    /// </summary>
    public static uint[] Row(string display, int x, int y, int width)
    {
        IntPtr connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot connect to the display {display}");
        }

        try
        {
            IntPtr image = XGetImage(connection, XDefaultRootWindow(connection), x, y, (uint)width, 1, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero)
            {
                throw new InvalidOperationException($"cannot read the screen of {display}");
            }

            var row = new uint[width];
            for (int i = 0; i < width; i++)
            {
                row[i] = (uint)(XGetPixel(image, i, 0) & 0xFFFFFF);
            }

            XDestroyImage(image);
            return row;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    public static uint At(string display, int x, int y) => Row(display, x, y, 1)[0];

    public static (int Red, int Green, int Blue) Channels(uint colour) => ((int)(colour >> 16) & 0xFF, (int)(colour >> 8) & 0xFF, (int)colour & 0xFF);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(IntPtr image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);
}
