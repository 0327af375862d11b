namespace CityDrive.Engine.Rendering;

/// <summary>
/// What one quality level changes in the picture. Resolution above 1 renders more pixels than the
/// window and scales down (anti-aliasing); below 1 fewer and scales up. <see cref="MaxPointLights"/> is how
/// many of the point and spot lights reaching a draw light it.
/// </summary>
public readonly record struct RenderQuality(
    int Level,
    float ResolutionScale,
    float DrawDistanceScale,
    int ShadowMapSize,
    int MaxPointLights)
{
    public bool Shadows => ShadowMapSize > 0;

    /// <summary>Levels 0 (fastest) to 5 (finest); out-of-range levels are clamped.</summary>
    public static RenderQuality ForLevel(int level) => Math.Clamp(level, 0, 5) switch
    {
        0 => new RenderQuality(0, 0.5f, 0.35f, 0, 0),
        1 => new RenderQuality(1, 0.75f, 0.5f, 0, 2),
        2 => new RenderQuality(2, 1f, 0.7f, 0, 4),
        3 => new RenderQuality(3, 1f, 0.85f, 1024, 8),
        4 => new RenderQuality(4, 1f, 1f, 2048, 8),
        _ => new RenderQuality(5, 1.5f, 1f, 4096, 8),
    };
}
