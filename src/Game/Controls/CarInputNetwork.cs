using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Controls;

/// <summary>
/// The network car's input mapping: on the owner's machine it reads the controls; on the others its
/// steering and throttle come from the state stream and it only applies them.
/// </summary>
public sealed class CarInputNetwork : CarInputMapping
{
    public VehiclePhysicsController? vehicleController;
    public float m_input;
    public bool isMine;

    protected override void OnEnable() => vehicleController ??= Get<VehiclePhysicsController>();

    protected override void OnFirstFrame()
    {
        isMine = IsOwnedHere();
        if (!isMine)
        {
            return;
        }

        ReadSchemes();
    }

    protected override void OnFrame()
    {
        if (Liveness.Alive(vehicleController) && isMine && Controls.GetButtonDown(DrivingAction.Reset))
        {
            m_doReset = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!Liveness.Alive(vehicleController))
        {
            return;
        }

        if (isMine)
        {
            m_input = ReadSteering(Engine.Clock.FixedDeltaTime);
        }

        TurnWheelBone();
        if (isMine)
        {
            throttleBtn = accelMode == 1 ? JoystickThrottle() : HubDirection();
        }

        // The stream does not carry the handbrake: this machine's handbrake button holds only its own car.
        float handbrake = isMine ? HubHandBrake() : 0f;
        Drive(vehicleController!, m_input, handbrake);
    }

    private bool IsOwnedHere()
    {
        NetworkView? view = Get<NetworkView>();
        return view is null || view.IsMine;
    }
}
