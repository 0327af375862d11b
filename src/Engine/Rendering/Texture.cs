namespace CityDrive.Engine.Rendering;

/// <summary>Anything a material or a UI image can show: pixels made in code or a camera's target.</summary>
public abstract class Texture
{
    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        }

        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; } = "";

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Grows each time the content changes, so a GPU copy knows when to upload again.</summary>
    public int Version { get; protected set; }
}
