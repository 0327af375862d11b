using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// A shader with its colour and named textures. Renderers share a material until one asks for its own
/// copy (<see cref="MeshRenderer.Material"/>); a copy never changes with its source.
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_Main_Texture";
    public const string MaskTextureName = "_Mask_Texture";
    public const string MaskColorTextureName = "_Mask_Color_Texture";

    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        TextureScale = source.TextureScale;
        HaloRadius = source.HaloRadius;
        DrawDistance = source.DrawDistance;
        FadeDistance = source.FadeDistance;
        foreach (KeyValuePair<string, Texture> pair in source._textures)
        {
            _textures[pair.Key] = pair.Value;
        }
    }

    public Shader Shader { get; set; }

    internal int DrawId { get; } = DrawOrder.NextId();

    public string Name { get; set; } = "";

    /// <summary>Multiplies the main texture; alpha below 1 draws the surface see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself (lamps, lit windows); black for none.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>How often the textures repeat across the mesh's UVs.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Radius in metres of the glow a <see cref="Shader.Halo"/> material draws round each lamp.</summary>
    public float HaloRadius { get; set; } = 0.5f;

    /// <summary>
    /// Past this many metres between the camera and a renderer's bounds, the renderer's surfaces of this
    /// material are not drawn: for faint see-through effects that cost their pixels yet show little far off.
    /// </summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Where a see-through surface starts to fade, so that it is gone by <see cref="DrawDistance"/> instead
    /// of popping out there; at or past <see cref="DrawDistance"/> (the default) it does not fade.
    /// </summary>
    public float FadeDistance { get; set; } = float.PositiveInfinity;

    /// <summary>How much of the surface's see-through colour is left at <paramref name="distance"/> metres, 0 to 1.</summary>
    public float FadeAt(float distance) =>
        distance <= FadeDistance || FadeDistance >= DrawDistance ? 1f : Math.Clamp((DrawDistance - distance) / (DrawDistance - FadeDistance), 0f, 1f);

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public bool IsTransparent => Color.A < 0.999f || ReferenceEquals(Shader, Shader.Light);

    /// <summary>Sets or (with null) clears the texture under a property name.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        if (texture is null)
        {
            _textures.Remove(name);
        }
        else
        {
            _textures[name] = texture;
        }
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out Texture? texture) ? texture : null;

    public override string ToString() => $"{Name} ({Shader.Name})";
}
