using CityDrive.Engine.Core;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Turns a throttle and a steer command into wheel torques and steer angles every physics step. No
/// gears, no reverse: one torque curve over wheel rpm, and the speed limit is kept by braking.
/// </summary>
public sealed class CarAIDriver : Component
{
    public float maxSpeed = 20f;

    public float idealRPM = 500f;

    public float maxRPM = 1000f;

    public float turnRadius = 6f;

    public float torque = 25f;

    public float brakeTorque = 100f;

    public DriveMode driveMode = DriveMode.Rear;

    /// <summary>Throttle command; 0 or below brakes.</summary>
    public float curInput;

    public float curSteer;

    public enum DriveMode
    {
        Front = 0,
        Rear = 1,
        All = 2,
    }

    // Wheel-level step and speed reading arrive with the physics wheels.
    public float Speed() => 0f;

    /// <summary>Sets the throttle, or 0 (brake) while the car is above its limit.</summary>
    public void Drive(float _fwd) => curInput = Speed() > maxSpeed ? 0f : _fwd;

    public void SetSteer(float angle) => curSteer = angle;

    /// <summary>The motor curve: a tenth of the torque at standstill, all of it at ideal rpm, none from max rpm on.</summary>
    public static float MotorTorque(float scaled, float rpm, float idealRpm, float maxRpm) =>
        rpm < idealRpm
            ? MathX.Lerp(scaled / 10f, scaled, rpm / idealRpm)
            : MathX.Lerp(scaled, 0f, (rpm - idealRpm) / (maxRpm - idealRpm));
}
