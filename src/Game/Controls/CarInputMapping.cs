using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Platform.TouchControls;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Controls;

/// <summary>
/// The mapping of the player's controls onto a car's vehicle physics controller, shared by the
/// single-player car and the network car: steering from the chosen scheme, the steering-wheel bone,
/// throttle and brake with the forward/reverse pedal logic, handbrake, and the reset on request.
/// Each physics step allocates nothing. It runs before the controller, so the controller's step turns
/// this step's inputs into wheel torque and steering at once.
/// </summary>
[RunsBefore(typeof(VehiclePhysicsController))]
public abstract class CarInputMapping : Component
{
    // The arrow and tilt schemes ease the bone towards a whole turn each way.
    private const float WheelTurn = 360f;
    private const float WheelEaseRate = 10f;

    // Below this speed (m/s) the car counts as standing, and pedal values at or below it as released.
    private const float Threshold = 0.1f;

    public dmode driveMode = dmode.drive;
    public int accelMode;
    public Transform? driveWheelBone;
    public Transform? stWheelUI;
    public float curWheelAngle;
    public bool continuousForwardAndReverse = true;
    public ThrottleAndBrakeInput throttleAndBrakeInput = ThrottleAndBrakeInput.SingleAxis;
    public string throttleAxis = "Fire2";
    public string brakeAxis = "Fire3";
    public float throttleBtn;
    public bool m_doReset;

    protected Vector3 dWheellocalEulerAngles;

    private TouchControlRegistry? controls;
    private bool reportedNoHub;

    public enum dmode
    {
        drive = 0,
        arrow = 1,
        gyro = 2,
    }

    public enum ThrottleAndBrakeInput
    {
        SingleAxis = 0,
        SeparateAxes = 1,
    }

    protected TouchControlRegistry Controls => controls ??= TouchControlRegistry.Of(Engine);

    public void btnReset() => m_doReset = true;

    /// <summary>
    /// The forward/reverse pedal logic at signed forward speed <paramref name="forwardSpeed"/>: moving
    /// forward the brake brakes; otherwise the brake pedal drives in reverse, the forward pedal first
    /// brakes a backward roll, and pedal values of 0.1 or less do nothing.
    /// </summary>
    public static void ApplyDirection(float forwardSpeed, ref float throttle, ref float brake)
    {
        if (forwardSpeed > Threshold)
        {
            return;
        }

        if (brake > Threshold)
        {
            throttle = -brake;
            brake = 0f;
        }
        else if (throttle > Threshold)
        {
            brake = 0f;
            if (forwardSpeed < -Threshold)
            {
                brake = throttle;
                throttle = 0f;
            }
        }
        else
        {
            throttle = 0f;
            brake = 0f;
        }
    }

    /// <summary>The on-screen wheel from the hub and the stored schemes; a steering value outside 0..2 keeps the authored one.</summary>
    protected void ReadSchemes()
    {
        stWheelUI = Hub?.GetStWheel();
        accelMode = ControlSets.StoredThrottleScheme(Engine);
        int scheme = ControlSets.StoredSteeringScheme(Engine);
        if (scheme is >= 0 and <= 2)
        {
            driveMode = (dmode)scheme;
        }
    }

    /// <summary>The steering command of the current scheme; also sets the angles for the steering-wheel bone.</summary>
    protected float ReadSteering(float dt)
    {
        switch (driveMode)
        {
            case dmode.drive:
                float z = Liveness.Alive(stWheelUI) ? stWheelUI!.LocalEulerAngles.Z : 0f;
                dWheellocalEulerAngles = new Vector3(z, 0f, 0f);
                return Controls.GetAxis(ControlNames.SteeringWheel) + Engine.Input.GetAxis(DrivingActions.Steering.EngineAxis);
            case dmode.arrow:
                return EaseWheel(Controls.GetAxis(ControlNames.Arrow), dt);
            case dmode.gyro:
                return EaseWheel(Engine.Input.Acceleration.X, dt);
            default:
                return 0f;
        }
    }

    protected void TurnWheelBone()
    {
        if (Liveness.Alive(driveWheelBone))
        {
            driveWheelBone!.LocalEulerAngles = dWheellocalEulerAngles;
        }
    }

    protected int HubDirection() => Hub?.GetCurrentDirection() ?? 0;

    protected int HubHandBrake() => Hub?.GetHandBrakeStatus() ?? 0;

    protected float JoystickThrottle() => Controls.GetAxis(ControlNames.Joystick, ControlAxis.Vertical);

    /// <summary>
    /// Writes steer, throttle, brake and handbrake, in that order, from the steering command and
    /// <see cref="throttleBtn"/>; then carries out a requested reset.
    /// </summary>
    protected void Drive(VehiclePhysicsController controller, float steerCommand, float handbrake)
    {
        float steer = Math.Clamp(steerCommand, -1f, 1f);
        float throttle;
        float brake;
        if (throttleAndBrakeInput == ThrottleAndBrakeInput.SeparateAxes)
        {
            throttle = MathX.Clamp01(Engine.Input.GetAxis(throttleAxis));
            brake = MathX.Clamp01(Engine.Input.GetAxis(brakeAxis));
        }
        else
        {
            throttle = MathX.Clamp01(throttleBtn);
            brake = MathX.Clamp01(-throttleBtn);
        }

        if (continuousForwardAndReverse)
        {
            ApplyDirection(controller.ForwardSpeed, ref throttle, ref brake);
        }
        else if (Engine.Input.GetKey(Key.LeftControl) || Engine.Input.GetKey(Key.RightControl))
        {
            throttle = -brake;
            brake = 0f;
        }

        controller.SteerInput = steer;
        controller.ThrottleInput = throttle;
        controller.BrakeInput = brake;
        controller.HandbrakeInput = handbrake;

        if (m_doReset)
        {
            controller.Reset();
            m_doReset = false;
        }
    }

    private CarInputSingleton? Hub
    {
        get
        {
            CarInputSingleton? hub = CarInputSingleton.Instance;
            if (hub is null && !reportedNoHub)
            {
                reportedNoHub = true;
                Engine.Log.Warning("no control hub in the scene; pedals, handbrake and the on-screen wheel read as released", Name);
            }

            return hub;
        }
    }

    private float EaseWheel(float steer, float dt)
    {
        curWheelAngle = Math.Clamp(MathX.Lerp(curWheelAngle, steer * WheelTurn, dt * WheelEaseRate), -WheelTurn, WheelTurn);
        dWheellocalEulerAngles = new Vector3(-curWheelAngle, 0f, 0f);
        return steer;
    }
}
