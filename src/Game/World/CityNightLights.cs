using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>Lets the city's windows glow once the sun is near or below the horizon.</summary>
public sealed class CityNightLights : Component
{
    public Material? windows;
    public Color glow = new(1f, 0.83f, 0.54f);

    /// <summary>Sun heights (sine of its elevation) between which the glow fades in.</summary>
    public float duskElevation = 0.15f;
    public float nightElevation = -0.05f;

    protected override void OnFrame()
    {
        if (windows is null)
        {
            return;
        }

        Light? sun = Engine.Rendering.Sun;
        float elevation = sun is null ? 1f : -sun.Transform.Forward.Y;
        float night = Math.Clamp((duskElevation - elevation) / (duskElevation - nightElevation), 0f, 1f);
        Color target = new(glow.R * night, glow.G * night, glow.B * night);
        if (windows.EmissionColor != target)
        {
            windows.EmissionColor = target;
        }
    }
}
