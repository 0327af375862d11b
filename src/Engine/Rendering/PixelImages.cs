using Rl = Raylib_cs;

namespace CityDrive.Engine.Rendering;

/// <summary>Pixels made in code, handed to the window library as an image: a PNG file or the window's icon.</summary>
public static unsafe class PixelImages
{
    /// <summary>Writes the texture as a PNG; false when the file could not be written.</summary>
    public static bool SavePng(Texture2D texture, string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        byte[] rgba = TopDownRgba(texture);
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        fixed (byte* data = rgba)
        {
            return ImageFiles.Export(AsImage(texture, data), path);
        }
    }

    /// <summary>Needs an open window; the library copies the pixels.</summary>
    internal static void SetWindowIcon(Texture2D texture)
    {
        byte[] rgba = TopDownRgba(texture);
        fixed (byte* data = rgba)
        {
            Rl.Raylib.SetWindowIcon(AsImage(texture, data));
        }
    }

    private static Rl.Image AsImage(Texture2D texture, byte* data) => new()
    {
        Data = data,
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = Rl.PixelFormat.UncompressedR8G8B8A8,
    };

    // Textures keep row 0 at the bottom; image files and icons start at the top.
    private static byte[] TopDownRgba(Texture2D texture)
    {
        var bytes = new byte[texture.Width * texture.Height * 4];
        for (int y = 0; y < texture.Height; y++)
        {
            int row = (texture.Height - 1 - y) * texture.Width * 4;
            for (int x = 0; x < texture.Width; x++)
            {
                Color c = texture.GetPixel(x, y);
                int i = row + (x * 4);
                bytes[i] = c.RByte;
                bytes[i + 1] = c.GByte;
                bytes[i + 2] = c.BByte;
                bytes[i + 3] = c.AByte;
            }
        }

        return bytes;
    }
}
