using CityDrive.Engine.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Controls;

/// <summary>Lights the back lights while the car's brake is applied, through the lamps' own switch.</summary>
public sealed class BrakeLightSwitch : Component
{
    // Brake inputs above this light the lamps, so a resting pedal does not flicker them.
    private const float LitBrake = 0.05f;

    public VehiclePhysicsController? controller;
    public lightsGabarite? lights;

    private bool lit;

    protected override void OnEnable()
    {
        controller ??= Get<VehiclePhysicsController>();
        lights ??= Get<lightsGabarite>();
    }

    protected override void OnFrame()
    {
        if (!Liveness.Alive(controller) || !Liveness.Alive(lights))
        {
            return;
        }

        bool braking = controller!.BrakeInput > LitBrake;
        if (braking != lit)
        {
            lit = braking;
            lights!.turnBackLight(braking);
        }
    }
}
