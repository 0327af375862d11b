using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// The one way images reach files. Once <see cref="KeepLibraryFromWriting"/> has run, the window
/// library writes only what the engine asks for: its own F12 capture, which would drop a picture
/// into the working folder under a name it reuses at every start, writes nothing.
/// </summary>
internal static unsafe class ImageFiles
{
    private static bool _exporting;

    public static void KeepLibraryFromWriting() => Rl.Raylib.SetSaveFileDataCallback(&Save);

    /// <summary>Writes the image in the format its file name ends with (PNG here).</summary>
    public static bool Export(Rl.Image image, string path)
    {
        _exporting = true;
        try
        {
            return Rl.Raylib.ExportImage(image, path);
        }
        finally
        {
            _exporting = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static Rl.CBool Save(sbyte* fileName, void* data, int size)
    {
        if (!_exporting || size < 0)
        {
            return false;
        }

        try
        {
            File.WriteAllBytes(Marshal.PtrToStringUTF8((IntPtr)fileName)!, new ReadOnlySpan<byte>(data, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
