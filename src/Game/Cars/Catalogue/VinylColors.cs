using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>The paints a vinyl can be drawn in; all of them are always available.</summary>
public static class VinylColors
{
    public static readonly string[] Hex =
    [
        "#111111", // black
        "#ffffff", // white
        "#d7191c", // red
        "#ff8c00", // orange
        "#ffd400", // yellow
        "#2bb24c", // green
        "#1a73e8", // blue
        "#8e44ad", // violet
    ];

    public static Texture2D[] Create()
    {
        var textures = new Texture2D[Hex.Length];
        for (int i = 0; i < Hex.Length; i++)
        {
            var texture = new Texture2D(4, 4) { Name = "vinyl paint " + i };
            texture.Fill(Color.FromHex(Hex[i]));
            texture.Apply();
            textures[i] = texture;
        }

        return textures;
    }
}
