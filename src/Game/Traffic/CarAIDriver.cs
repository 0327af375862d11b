using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Turns a throttle and a steer command into wheel torques and steer angles every physics step, and
/// spins and steers the visible wheel models. No gears, no reverse: one torque curve over the rear-left
/// wheel's rpm, and the speed limit is kept by braking.
/// </summary>
public sealed class CarAIDriver : Component
{
    public const float FrontWheelSpin = -200f;
    public const float RearWheelSpin = 200f;

    /// <summary>Limit in the units of <see cref="Speed"/> (half the wheel's true speed in km/h).</summary>
    public float maxSpeed = 20f;

    public float idealRPM = 500f;

    public float maxRPM = 1000f;

    public Transform? centerOfGravity;

    public PhysicsWheel? wheelFR;
    public PhysicsWheel? wheelFL;
    public PhysicsWheel? wheelRR;
    public PhysicsWheel? wheelRL;

    public Transform? wheelFRMesh;
    public Transform? wheelFLMesh;
    public Transform? wheelRRMesh;
    public Transform? wheelRLMesh;

    /// <summary>Steer angle in degrees per unit of steer command.</summary>
    public float turnRadius = 6f;

    public float torque = 25f;

    public float brakeTorque = 100f;

    public DriveMode driveMode = DriveMode.Rear;

    public RigidBody? rigidbody;

    /// <summary>Throttle command; 0 or below brakes.</summary>
    public float curInput;

    public float curSteer;

    public enum DriveMode
    {
        Front = 0,
        Rear = 1,
        All = 2,
    }

    /// <summary>The rear-right wheel's radius × π × rpm × 60 / 1000: half its true speed in km/h, negative backwards.</summary>
    public float Speed() => wheelRR is null ? 0f : wheelRR.Radius * MathF.PI * wheelRR.Rpm * 60f / 1000f;

    public float Rpm() => wheelRL is null ? 0f : wheelRL.Rpm;

    /// <summary>Sets the throttle, or 0 (brake) while the car is above its limit.</summary>
    public void Drive(float _fwd) => curInput = Speed() > maxSpeed ? 0f : _fwd;

    public void SetSteer(float angle) => curSteer = angle;

    /// <summary>The motor curve: a tenth of the torque at standstill or backwards, all of it at ideal rpm, none from max rpm on.</summary>
    public static float MotorTorque(float scaled, float rpm, float idealRpm, float maxRpm)
    {
        if (rpm < idealRpm)
        {
            return MathX.Lerp(scaled / 10f, scaled, rpm / idealRpm);
        }

        // An empty fall-off range has no torque left at or above ideal rpm (and no 0 / 0).
        float span = maxRpm - idealRpm;
        return MathX.Lerp(scaled, 0f, span > 0f ? (rpm - idealRpm) / span : 1f);
    }

    protected override void OnFirstFrame()
    {
        rigidbody = Get<RigidBody>();
        if (centerOfGravity is not null && rigidbody is not null)
        {
            rigidbody.CenterOfMass = centerOfGravity.LocalPosition;
        }
    }

    protected override void OnPhysicsStep()
    {
        float m = MotorTorque(curInput * torque, Rpm(), idealRPM, maxRPM);
        float steer = turnRadius * curSteer;
        float front = driveMode == DriveMode.Rear ? 0f : m;
        float rear = driveMode == DriveMode.Front ? 0f : m;
        float brake = curInput <= 0f ? brakeTorque : 0f;
        SetWheel(wheelFL, front, brake, steer);
        SetWheel(wheelFR, front, brake, steer);
        SetWheel(wheelRL, rear, brake, null);
        SetWheel(wheelRR, rear, brake, null);
        RotateWheelMeshes();
    }

    private static void SetWheel(PhysicsWheel? wheel, float motor, float brake, float? steer)
    {
        if (wheel is null)
        {
            return;
        }

        wheel.MotorTorque = motor;
        wheel.BrakeTorque = brake;
        if (steer is float angle)
        {
            wheel.SteerAngle = angle;
        }
    }

    private void RotateWheelMeshes()
    {
        float travel = rigidbody is null ? 0f : rigidbody.Velocity.Length() * Engine.Clock.FixedDeltaTime;
        Spin(wheelFLMesh, travel * FrontWheelSpin);
        Spin(wheelFRMesh, travel * FrontWheelSpin);
        Spin(wheelRLMesh, travel * RearWheelSpin);
        Spin(wheelRRMesh, travel * RearWheelSpin);
        Steer(wheelFLMesh, wheelFL);
        Steer(wheelFRMesh, wheelFR);
    }

    private static void Spin(Transform? model, float degrees) => model?.Rotate(Vector3.UnitX, degrees);

    /// <summary>Keeps the spin, turns the model to the wheel's steer angle.</summary>
    private static void Steer(Transform? model, PhysicsWheel? wheel)
    {
        if (model is null || wheel is null)
        {
            return;
        }

        Vector3 e = model.LocalEulerAngles;
        model.LocalEulerAngles = new Vector3(e.X, wheel.SteerAngle - e.Z, e.Z);
    }
}
