/*
 * Samples the Reset action once per frame but drives the car in the physics step, with m_doReset
 * carrying the press across until Drive resets the controller and clears it.
 */
using CityDrive.Engine.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Controls;

/// <summary>The single-player car's input mapping: always reads the controls; the Reset action (its key, pad button or "btn_Reset") resets the car.</summary>
public sealed class CarInputLocal : CarInputMapping
{
    public VehiclePhysicsController? target;

    protected override void OnEnable() => target ??= Get<VehiclePhysicsController>();

    protected override void OnFirstFrame() => ReadSchemes();

    protected override void OnFrame()
    {
        if (Liveness.Alive(target) && Controls.GetButtonDown(DrivingAction.Reset))
        {
            m_doReset = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!Liveness.Alive(target))
        {
            return;
        }

        // ReadSteering sets the angles that TurnWheelBone applies, so it has to run first.
        float steer = ReadSteering(Engine.Clock.FixedDeltaTime);
        TurnWheelBone();
        // An accelMode other than 0 or 1 leaves throttleBtn as it was.
        if (accelMode == 0)
        {
            throttleBtn = HubDirection();
        }
        else if (accelMode == 1)
        {
            throttleBtn = JoystickThrottle();
        }

        Drive(target!, steer, MathX.Clamp01(HubHandBrake()));
    }
}
