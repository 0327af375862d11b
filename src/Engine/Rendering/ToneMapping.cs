using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// How lit colours reach the screen: scaled by an exposure that follows the light of the moment, then
/// through a curve that is linear up to <see cref="Knee"/> and eases towards white above it, so that a
/// pale surface in full sun keeps its shading instead of clipping to white.
/// </summary>
public static class ToneMapping
{
    /// <summary>Where the curve leaves the straight line (of the screen's 0..1).</summary>
    public const float Knee = 0.72f;

    /// <summary>The light on an upward face that the exposure lets through unscaled; more is scaled down to it.</summary>
    public const float BrightestKey = 1.6f;

    /// <summary>
    /// The exposure for a scene lit by <paramref name="ambient"/> and a sun of <paramref name="sunColor"/>
    /// (strength included) shining along <paramref name="sunDirection"/>: 1 until the light on the ground
    /// passes <see cref="BrightestKey"/>, never above 1, so the night stays as dark as it is lit.
    /// </summary>
    public static float Exposure(Vector3 ambient, Vector3 sunColor, Vector3 sunDirection)
    {
        float height = MathF.Max(0f, -sunDirection.Y);
        float key = Luminance(ambient) + (Luminance(sunColor) * height);
        return key > BrightestKey ? BrightestKey / key : 1f;
    }

    private static float Luminance(Vector3 c) => (0.2126f * c.X) + (0.7152f * c.Y) + (0.0722f * c.Z);
}
