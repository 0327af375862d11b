namespace CityDrive.Engine.Rendering;

/// <summary>A texture a camera draws into; UI images can show it.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
        : base(width, height)
    {
        Wrap = TextureWrap.Clamp;
    }

    /// <summary>Called by the renderer after drawing into it.</summary>
    public void MarkDrawn() => Version++;
}
