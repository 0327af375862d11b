using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>The fifteen body paints; 0 (white), 9 (sky blue) and 10 (royal blue) are owned from the start.</summary>
public static class BodyColors
{
    public static readonly string[] Hex =
    [
        "#f2f2f0", // white
        "#b8bcc2", // silver
        "#4a4f57", // graphite
        "#16171a", // black
        "#c4161c", // red
        "#f26b1d", // orange
        "#f5c400", // yellow
        "#8cc63f", // lime
        "#1e7b3c", // racing green
        "#4fa3e0", // sky blue
        "#1f3fa8", // royal blue
        "#6a2c91", // purple
        "#e85a9b", // pink
        "#138a8a", // teal
        "#c9a227", // gold
    ];

    /// <summary>A slight sheen from bottom to top so the flat paint still reads as paint.</summary>
    public static Texture2D[] Create()
    {
        var textures = new Texture2D[Hex.Length];
        for (int i = 0; i < Hex.Length; i++)
        {
            Color paint = Color.FromHex(Hex[i]);
            var texture = new Texture2D(4, 16) { Name = "paint " + i, Wrap = TextureWrap.Clamp };
            for (int y = 0; y < texture.Height; y++)
            {
                float t = y / (float)(texture.Height - 1);
                Color shade = Color.Lerp(paint * 0.82f, Color.Lerp(paint, Color.White, 0.12f), t);
                for (int x = 0; x < texture.Width; x++)
                {
                    texture.SetPixel(x, y, shade);
                }
            }

            texture.Apply();
            textures[i] = texture;
        }

        return textures;
    }
}
