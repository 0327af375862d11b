using CityDrive.Engine.Core;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Bots;

/// <summary>
/// Points the vehicle camera and the minimap at the car it sits on when the car comes alive: the
/// Offline mode's car is part of its content, so nothing spawns it and nothing else aims the cameras.
/// </summary>
public sealed class ClaimCameras : Component
{
    public VehicleCamera? vehicleCamera;

    public minimapCamera? cameraMinimap;

    protected override void OnEnable()
    {
        if (vehicleCamera is not null)
        {
            vehicleCamera.Target = Transform;
        }

        if (cameraMinimap is not null)
        {
            cameraMinimap.target = Transform;
        }
    }
}
