using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Animation;

/// <summary>
/// One authored change of one property of the animator's object or of a child found by
/// <see cref="Path"/> ("a/b"; empty = the animator's own object). It waits <see cref="Delay"/>
/// seconds after its state starts, then runs for <see cref="Duration"/> seconds from
/// <see cref="From"/> (or, when unset, from the value the property has at that moment) to <see cref="To"/>.
/// Vectors go in x, y, z; colours in x, y, z, w = r, g, b, a; alpha in x.
/// </summary>
public sealed class Tween
{
    public TweenProperty Property { get; init; }

    public string Path { get; init; } = string.Empty;

    public Vector4 To { get; init; }

    public Vector4? From { get; init; }

    public float Duration { get; init; }

    public float Delay { get; init; }

    public Easing Easing { get; init; }

    public float End => Math.Max(0f, Delay) + Math.Max(0f, Duration);

    public static Tween Position(Vector3 to, float duration, float delay = 0f, Easing easing = Easing.Linear, string path = "", Vector3? from = null) =>
        Make(TweenProperty.LocalPosition, new Vector4(to, 0f), duration, delay, easing, path, from is { } f ? new Vector4(f, 0f) : null);

    public static Tween Rotation(Vector3 eulerTo, float duration, float delay = 0f, Easing easing = Easing.Linear, string path = "", Vector3? eulerFrom = null) =>
        Make(TweenProperty.LocalRotation, new Vector4(eulerTo, 0f), duration, delay, easing, path, eulerFrom is { } f ? new Vector4(f, 0f) : null);

    public static Tween Scale(Vector3 to, float duration, float delay = 0f, Easing easing = Easing.Linear, string path = "", Vector3? from = null) =>
        Make(TweenProperty.LocalScale, new Vector4(to, 0f), duration, delay, easing, path, from is { } f ? new Vector4(f, 0f) : null);

    public static Tween Color(Rendering.Color to, float duration, float delay = 0f, Easing easing = Easing.Linear, string path = "", Rendering.Color? from = null) =>
        Make(TweenProperty.Color, new Vector4(to.R, to.G, to.B, to.A), duration, delay, easing, path, from is { } f ? new Vector4(f.R, f.G, f.B, f.A) : null);

    public static Tween Alpha(float to, float duration, float delay = 0f, Easing easing = Easing.Linear, string path = "", float? from = null) =>
        Make(TweenProperty.Alpha, new Vector4(to, 0f, 0f, 0f), duration, delay, easing, path, from is { } f ? new Vector4(f, 0f, 0f, 0f) : null);

    /// <summary>The eased share of the way at <paramref name="t"/> (0..1).</summary>
    public float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Easing switch
        {
            Easing.EaseIn => t * t,
            Easing.EaseOut => 1f - ((1f - t) * (1f - t)),
            Easing.EaseInOut => t * t * (3f - (2f * t)),
            _ => t,
        };
    }

    private static Tween Make(TweenProperty property, Vector4 to, float duration, float delay, Easing easing, string path, Vector4? from) =>
        new() { Property = property, To = to, From = from, Duration = duration, Delay = delay, Easing = easing, Path = path };
}
