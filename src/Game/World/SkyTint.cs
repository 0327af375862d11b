using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>Darkens the main camera's sky as the sun sinks, so a night drive has a night sky.</summary>
public sealed class SkyTint : Component
{
    public Color daySky = Color.White;
    public Color nightSky = Color.Black;

    /// <summary>Sun heights (sine of its elevation) between which the sky fades to night.</summary>
    public float duskElevation = 0.2f;
    public float nightElevation = -0.1f;

    protected override void OnFrame()
    {
        Camera? camera = Engine.Rendering.MainCamera;
        if (camera is null)
        {
            return;
        }

        Light? sun = Engine.Rendering.Sun;
        float elevation = sun is null ? 1f : -sun.Transform.Forward.Y;
        float night = Math.Clamp((duskElevation - elevation) / (duskElevation - nightElevation), 0f, 1f);
        camera.ClearColor = Color.Lerp(daySky, nightSky, night);
    }
}
