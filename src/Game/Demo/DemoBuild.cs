using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Demo;

/// <summary>Small builders the demo scenes share.</summary>
public static class DemoBuild
{
    /// <summary>A two-by-two checker, for grounds where the eye needs something to see motion against.</summary>
    public static Texture2D Checker(int size, Color a, Color b)
    {
        var texture = new Texture2D(size, size) { Name = "Checker", Filter = TextureFilter.Trilinear };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                texture.SetPixel(x, y, ((x / (size / 2)) + (y / (size / 2))) % 2 == 0 ? a : b);
            }
        }

        texture.Apply();
        return texture;
    }
}
