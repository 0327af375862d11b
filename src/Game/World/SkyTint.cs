using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>Darkens the main camera's sky with the scene's darkness, so a night drive has a night sky.</summary>
public sealed class SkyTint : Component
{
    public Color daySky = Color.White;
    public Color nightSky = Color.Black;

    private NightState? night;

    protected override void OnFirstFrame() => night = NightState.Of(Engine);

    protected override void OnFrame()
    {
        if (Engine.Rendering.MainCamera is { } camera && Liveness.Alive(night))
        {
            camera.ClearColor = Color.Lerp(daySky, nightSky, night!.Darkness);
        }
    }
}
