using CityDrive.Engine.Core;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Lights the brake lamps while the car's driver brakes to slow down or stand. The short brake pulses
/// that hold the speed limit do not light them, so a cruising car's lamps do not flicker.
/// </summary>
public sealed class BrakeLights : Component
{
    public CarAIDriver? driver;

    public SceneObject? lamps;

    protected override void OnAfterFrame()
    {
        if (driver is not null && Liveness.Alive(lamps))
        {
            lamps!.SetActive(driver.curInput <= 0f && driver.Speed() <= driver.maxSpeed);
        }
    }
}
