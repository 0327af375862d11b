using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// How dark it is, from the height of the sun: the one night flag that windows, street lamps, glowing
/// lamps and headlights follow, so they all come on together at dusk and go out together at dawn.
/// </summary>
public sealed class NightState : Component
{
    /// <summary>Sun heights (sine of its elevation) between which dusk turns into night, either side of the horizon.</summary>
    public float duskElevation = 0.1f;
    public float nightElevation = -0.1f;

    /// <summary>0 by day, rising through dusk to 1 at night.</summary>
    public float Darkness { get; private set; }

    /// <summary>Past half way through dusk until half way through dawn (a sun on the horizon, as at sunrise, is still day).</summary>
    public bool IsNight => Darkness > 0.5f;

    /// <summary>The scene's night flag, or null in a scene without one.</summary>
    public static NightState? Of(GameEngine engine) => engine.FindFirst<NightState>();

    protected override void OnEnable() => Measure();

    protected override void OnFrame() => Measure();

    private void Measure()
    {
        Light? sun = Engine.Rendering.Sun;
        float elevation = sun is null ? 1f : -sun.Transform.Forward.Y;
        Darkness = Math.Clamp((duskElevation - elevation) / (duskElevation - nightElevation), 0f, 1f);
    }
}
