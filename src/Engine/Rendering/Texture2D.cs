/*
 * Keeps a pixel grid in one row-by-row array that code can edit, fill and sample on the CPU. Edits
 * change the array at once, but Version grows only in Apply, so call it after a batch of edits to
 * have GPU copies refreshed.
 */
namespace CityDrive.Engine.Rendering;

/// <summary>A texture whose pixels are made in code; row 0 is the bottom row. Apply() publishes changes.</summary>
public sealed class Texture2D : Texture
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height)
        : base(width, height) => _pixels = new Color[width * height];

    public ReadOnlySpan<Color> Pixels => _pixels;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"expected {_pixels.Length} pixels, got {pixels.Length}", nameof(pixels));
        }

        pixels.CopyTo(_pixels);
    }

    public void Fill(Color color) => Array.Fill(_pixels, color);

    public void Apply() => Version++;

    /// <summary>Reads with wrap or clamp and nearest filtering; u, v in 0..1 from the bottom-left.</summary>
    public Color Sample(float u, float v)
    {
        // Floor, not a plain cast, keeps negatives apart: at width 4, u = -0.1 gives -1, not 0.
        int x = (int)MathF.Floor(u * Width);
        int y = (int)MathF.Floor(v * Height);
        if (Wrap == TextureWrap.Repeat)
        {
            // The remainder can be negative, so Width is added: -1 becomes 3 at width 4.
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }

        return _pixels[y * Width + x];
    }

    private int Index(int x, int y)
    {
        // As unsigned, a negative coordinate becomes huge, so one comparison covers both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width}x{Height}");
        }

        return y * Width + x;
    }
}
