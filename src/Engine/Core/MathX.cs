using System.Numerics;

namespace CityDrive.Engine.Core;

/// <summary>Scalar helpers the game's components use for smoothing and limits.</summary>
public static class MathX
{
    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    public static float Lerp(float from, float to, float t) => from + ((to - from) * Clamp01(t));

    public static float LerpUnclamped(float from, float to, float t) => from + ((to - from) * t);

    /// <summary>
    /// Equal bounds give 0 instead of a division by zero.
    /// </summary>
    public static float InverseLerp(float from, float to, float value) =>
        from == to ? 0f : Clamp01((value - from) / (to - from));

    /// <summary>
    /// Lands exactly on the target: from 9 towards 10 by 3 gives 10, not 12.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    /// <summary>Shortest signed difference between two angles in degrees, in [-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 10 to 350 the difference 340 becomes -20, the short way round.
        float delta = Euler.Wrap360(target - current);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// The result is not wrapped: from 350 to 10 at t = 1 gives 370.
    /// </summary>
    public static float LerpAngle(float from, float to, float t) => from + (DeltaAngle(from, to) * Clamp01(t));

    /// <summary>0 to 1, spread evenly over places a few centimetres apart: a fixed draw of its own for each thing by where it is.</summary>
    public static float Scatter(Vector3 place)
    {
        uint hash = unchecked(((uint)(int)MathF.Round(place.X * 20f) * 73856093u) ^ ((uint)(int)MathF.Round(place.Y * 20f) * 83492791u) ^ ((uint)(int)MathF.Round(place.Z * 20f) * 19349663u));
        hash ^= hash >> 13;
        hash *= 0x5bd1e995u;
        hash ^= hash >> 15;
        return (hash & 0xffff) / 65536f;
    }
}
