using CityDrive.Engine.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Controls;

/// <summary>
/// Lights the brake lamps (through the lamps' own switch) while the car brakes, with the brake or by
/// pulling back against its way, and the reverse lamps while it backs up or pulls back from a stand.
/// It reads the controller's inputs and speed, so a replica follows what its owner's car does.
/// </summary>
public sealed class BrakeLightSwitch : Component
{
    // Inputs above this count, so a resting pedal does not flicker the lamps.
    private const float LitInput = 0.05f;

    // Slower than this (m/s) the car counts as standing, where pulling back starts a reverse.
    private const float StandingSpeed = 0.5f;

    public VehiclePhysicsController? controller;
    public lightsGabarite? lights;
    public SceneObject? reverseLamps;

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

        float speed = controller!.ForwardSpeed;
        float throttle = controller.ThrottleInput;
        bool pullingBack = throttle < -LitInput;
        bool braking = controller.BrakeInput > LitInput
            || (pullingBack && speed > StandingSpeed)
            || (throttle > LitInput && speed < -StandingSpeed);
        if (braking != lit)
        {
            lit = braking;
            lights!.turnBackLight(braking);
        }

        bool reversing = pullingBack && speed <= StandingSpeed;
        if (Liveness.Alive(reverseLamps) && reverseLamps!.ActiveSelf != reversing)
        {
            reverseLamps.SetActive(reversing);
        }
    }
}
