/*
 * Holds colours as floats and converts to bytes only at the edges: FromHex parses through
 * FromBytes, and the byte properties go through ToByte. The products in between are not clamped,
 * so a channel can leave 0..1 until ToByte limits it. Operations return new values, as the struct
 * is readonly.
 */
using System.Globalization;

namespace CityDrive.Engine.Rendering;

/// <summary>A linear colour with straight alpha, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; anything else is a programming error in authored data.</summary>
    public static Color FromHex(string hex)
    {
        // The leading # is optional; "#ff8000" gives bytes 255, 128, 0 and, with six digits, alpha
        // 255.
        string digits = hex.TrimStart('#');
        if (digits.Length != 6 && digits.Length != 8)
        {
            throw new FormatException($"colour \"{hex}\" is not #rrggbb or #rrggbbaa");
        }

        // Channel i starts at digit 2i; a non-hex digit also throws FormatException.
        byte Channel(int i) => byte.Parse(digits.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return FromBytes(Channel(0), Channel(1), Channel(2), digits.Length == 8 ? Channel(3) : (byte)255);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Weighted this way, the ends come out exactly a and b.
        t = Math.Clamp(t, 0f, 1f);
        float s = 1f - t;
        return new((a.R * s) + (b.R * t), (a.G * s) + (b.G * t), (a.B * s) + (b.B * t), (a.A * s) + (b.A * t));
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Scales brightness and keeps alpha, unlike the product of two colours, which multiplies alpha
    /// too.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public byte RByte => ToByte(R);

    public byte GByte => ToByte(G);

    public byte BByte => ToByte(B);

    public byte AByte => ToByte(A);

    /// <summary>
    /// Gray's 0.5 gives 127.5, which rounds to the even 128; 1.2 gives 306, held at 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
