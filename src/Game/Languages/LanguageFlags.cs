/*
 * Paints small flag textures pixel by pixel from arithmetic on the coordinates, without loading
 * images. Each public method gives Draw a function from column and row to colour; Draw calls it
 * once per pixel, applies the result and returns the texture. Nothing is cached, so each call
 * builds a new texture that the caller should keep.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Languages;

/// <summary>Small flag icons for the language buttons, drawn in code (row 0 is the bottom).</summary>
public static class LanguageFlags
{
    public const int Width = 60;
    public const int Height = 40;

    private static readonly Color Navy = Color.FromHex("#012169");
    private static readonly Color FlagRed = Color.FromHex("#c8102e");

    /// <summary>Blue field, white and red diagonals, white-edged red cross.</summary>
    public static Texture2D English()
    {
        return Draw("flag en", (x, y) =>
        {
            float u = (x + 0.5f) / Width;
            float v = (y + 0.5f) / Height;
            float dx = MathF.Abs(u - 0.5f);
            float dy = MathF.Abs(v - 0.5f);
            // The tests run from the front layer to the back, so the cross hides the diagonals.
            // Half-widths are fractions of each side: 0.05 of 60 and 0.075 of 40 are both 3
            // pixels, which makes the red cross 6 pixels thick both ways.
            if (dx < 0.05f || dy < 0.075f)
            {
                return FlagRed;
            }

            if (dx < 0.09f || dy < 0.14f)
            {
                return Color.White;
            }

            // Corner-to-corner diagonals are v = u and v = 1 - u.
            float diagonal = MathF.Min(MathF.Abs(v - u), MathF.Abs(v + u - 1f));
            if (diagonal < 0.035f)
            {
                return FlagRed;
            }

            return diagonal < 0.09f ? Color.White : Navy;
        });
    }

    /// <summary>
    /// The integer thirds of 40 rows fall at 13 and 26, so the top band gets 14 rows and the other
    /// two 13.
    /// </summary>
    public static Texture2D Russian() => Horizontal("flag ru", Color.White, Color.FromHex("#0039a6"), Color.FromHex("#d52b1e"));

    public static Texture2D German() => Horizontal("flag de", Color.Black, Color.FromHex("#dd0000"), Color.FromHex("#ffce00"));

    /// <summary>Red, yellow twice as tall, red.</summary>
    public static Texture2D Spanish() => Draw("flag es", (_, y) =>
        y >= Height / 4 && y < Height * 3 / 4 ? Color.FromHex("#f1bf00") : Color.FromHex("#aa151b"));

    public static Texture2D French() => Draw("flag fr", (x, _) =>
        x < Width / 3 ? Color.FromHex("#002395") : x < Width * 2 / 3 ? Color.White : Color.FromHex("#ed2939"));

    /// <summary>Nine blue and white stripes with a white cross on a blue canton.</summary>
    public static Texture2D Greek()
    {
        var blue = Color.FromHex("#0d5eaf");
        return Draw("flag el", (x, y) =>
        {
            // Flips the row so that stripe 0 is at the top; the bottom row gives 39 * 9 / 40 = 8,
            // the ninth stripe.
            int fromTop = Height - 1 - y;
            int stripe = fromTop * 9 / Height;
            int canton = Height * 5 / 9;
            if (x < canton && fromTop < canton)
            {
                // A fifth of the canton, despite the name: 22 / 5 = 4, so the arms of the cross
                // cover rows and columns 8 to 11.
                int third = canton / 5;
                bool cross = (fromTop >= third * 2 && fromTop < third * 3) || (x >= third * 2 && x < third * 3);
                return cross ? Color.White : blue;
            }

            return stripe % 2 == 0 ? blue : Color.White;
        });
    }

    /// <summary>Three horizontal bands, the first on top.</summary>
    private static Texture2D Horizontal(string name, Color top, Color middle, Color bottom) =>
        Draw(name, (_, y) => y >= Height * 2 / 3 ? top : y >= Height / 3 ? middle : bottom);

    private static Texture2D Draw(string name, Func<int, int, Color> pixel)
    {
        var texture = new Texture2D(Width, Height) { Name = name };
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                texture.SetPixel(x, y, pixel(x, y));
            }
        }

        texture.Apply();
        return texture;
    }
}
