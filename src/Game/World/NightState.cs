using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// How dark it is, from the height of the sun: the one darkness value that the light, the sky, windows,
/// street lamps, glowing lamps and headlights follow. Dusk runs from sunset until the sun is well
/// down (at two degrees a second, 21 seconds), and dawn the same way back.
/// </summary>
public sealed class NightState : Component
{
    /// <summary>Sun heights (sine of its elevation) at which dusk starts and full night is reached.</summary>
    public const float DuskElevation = 0f;
    public const float NightElevation = -0.67f;

    public float duskElevation = DuskElevation;
    public float nightElevation = NightElevation;

    /// <summary>0 by day, rising through dusk to 1 at night.</summary>
    public float Darkness { get; private set; }

    /// <summary>Past half way through dusk until half way through dawn (a sun on the horizon, as at sunrise, is still day).</summary>
    public bool IsNight => Darkness > 0.5f;

    /// <summary>The scene's night flag, or null in a scene without one.</summary>
    public static NightState? Of(GameEngine engine) => engine.FindFirst<NightState>();

    /// <summary>The darkness of a sun at <paramref name="elevation"/> (the sine of its height over the horizon) for this scene's dusk.</summary>
    public float DarknessAt(float elevation) => DarknessBetween(elevation, duskElevation, nightElevation);

    public static float DarknessBetween(float elevation, float dusk = DuskElevation, float night = NightElevation) =>
        Math.Clamp((dusk - elevation) / (dusk - night), 0f, 1f);

    /// <summary>How far a light that starts to come on at <paramref name="from"/> darkness and is full <paramref name="span"/> later has come, eased at both ends.</summary>
    public static float Fade(float darkness, float from, float span)
    {
        float t = Math.Clamp((darkness - from) / span, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    protected override void OnEnable() => Measure();

    protected override void OnFrame() => Measure();

    private void Measure()
    {
        Light? sun = Engine.Rendering.Sun;
        Darkness = DarknessAt(sun is null ? 1f : -sun.Transform.Forward.Y);
    }
}
