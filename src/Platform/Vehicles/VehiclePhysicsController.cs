using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// Drives a car's four physics wheels from four driver inputs: an engine with a torque curve behind an
/// automatic gearbox, brakes, a handbrake on the rear axle, steering that narrows with speed, and a
/// limiter at the forward and reverse top speeds. Lives on the car's root next to its rigid body.
/// </summary>
public sealed class VehiclePhysicsController : Component, IEngineState
{
    private const int FrontLeftIndex = 0;
    private const int FrontRightIndex = 1;
    private const int RearLeftIndex = 2;
    private const int RearRightIndex = 3;
    private const float AirDensity = 1.2f;

    private readonly PhysicsWheel?[] _wheels = new PhysicsWheel?[4];
    private readonly Transform?[] _wheelModels = new Transform?[4];
    private readonly WheelFrictionCurve[] _baseSidewaysFriction = new WheelFrictionCurve[4];
    private RigidBody? _body;
    private bool _reportedMissingParts;
    private bool _started;
    private float _steerInput;
    private float _throttleInput;
    private float _brakeInput;
    private float _handbrakeInput;
    private float _steerAngle;

    public PhysicsWheel? FrontLeft { get => _wheels[FrontLeftIndex]; set => SetWheel(FrontLeftIndex, value); }

    public PhysicsWheel? FrontRight { get => _wheels[FrontRightIndex]; set => SetWheel(FrontRightIndex, value); }

    public PhysicsWheel? RearLeft { get => _wheels[RearLeftIndex]; set => SetWheel(RearLeftIndex, value); }

    public PhysicsWheel? RearRight { get => _wheels[RearRightIndex]; set => SetWheel(RearRightIndex, value); }

    /// <summary>Visible wheel models, placed on their wheel's spinning and steering pose every frame.</summary>
    public Transform? FrontLeftModel { get => _wheelModels[FrontLeftIndex]; set => _wheelModels[FrontLeftIndex] = value; }

    public Transform? FrontRightModel { get => _wheelModels[FrontRightIndex]; set => _wheelModels[FrontRightIndex] = value; }

    public Transform? RearLeftModel { get => _wheelModels[RearLeftIndex]; set => _wheelModels[RearLeftIndex] = value; }

    public Transform? RearRightModel { get => _wheelModels[RearRightIndex]; set => _wheelModels[RearRightIndex] = value; }

    /// <summary>-1 full left to 1 full right.</summary>
    public float SteerInput { get => _steerInput; set => _steerInput = ClampInput(value, -1f); }

    /// <summary>-1 full reverse to 1 full forward; against the direction of travel it brakes first.</summary>
    public float ThrottleInput { get => _throttleInput; set => _throttleInput = ClampInput(value, -1f); }

    /// <summary>0 to 1.</summary>
    public float BrakeInput { get => _brakeInput; set => _brakeInput = ClampInput(value, 0f); }

    /// <summary>0 to 1; larger values count as 1.</summary>
    public float HandbrakeInput { get => _handbrakeInput; set => _handbrakeInput = ClampInput(value, 0f); }

    /// <summary>Metres per second along the car's forward axis, negative when rolling backwards.</summary>
    public float ForwardSpeed => Liveness.Alive(_body) ? Vector3.Dot(_body!.Velocity, Transform.Forward) : 0f;

    /// <summary>Forward top speed in metres per second; the limiter brakes the car down to it.</summary>
    public float MaxForwardSpeed { get; set; } = 40f;

    /// <summary>Reverse top speed in metres per second.</summary>
    public float MaxReverseSpeed { get; set; } = 14f;

    public float EngineRpm { get; private set; }

    /// <summary>The share of the engine's torque asked for in the last physics step, 0 while coasting or shifting.</summary>
    public float EngineLoad { get; private set; }

    public bool IsShifting => Gearbox.IsShifting;

    public int Gear => Gearbox.Gear;

    public EngineTorqueCurve TorqueCurve { get; set; } = new();

    public AutomaticGearbox Gearbox { get; set; } = new();

    public DrivenAxle DrivenAxle { get; set; } = DrivenAxle.Rear;

    /// <summary>Share of the engine's torque that reaches the wheels.</summary>
    public float DrivetrainEfficiency { get; set; } = 0.85f;

    /// <summary>Engine revolutions while the clutch slips at full throttle from standstill.</summary>
    public float LaunchRpm { get; set; } = 2800f;

    /// <summary>How fast the shown engine revolutions follow the drivetrain, per second.</summary>
    public float RpmSmoothing { get; set; } = 12f;

    /// <summary>Newton metres of brake torque over all four wheels at full brake.</summary>
    public float BrakeTorque { get; set; } = 6000f;

    public float FrontBrakeShare { get; set; } = 0.6f;

    /// <summary>Newton metres on each rear wheel at full handbrake.</summary>
    public float HandbrakeTorque { get; set; } = 1200f;

    /// <summary>Share of the rear tyres' sideways grip left at full handbrake, so the tail slides.</summary>
    public float HandbrakeRearGrip { get; set; } = 0.75f;

    /// <summary>Brake torque on each driven wheel while coasting.</summary>
    public float EngineBrakeTorque { get; set; } = 60f;

    /// <summary>Share of the brakes held while the car stands with no throttle, so it does not creep.</summary>
    public float StandstillBrake { get; set; } = 0.3f;

    /// <summary>Full lock of the front axle's middle at standstill; the inner wheel turns further, the outer less.</summary>
    public float MaxSteerAngle { get; set; } = 33f;

    /// <summary>Steer angle left at <see cref="SteerReferenceSpeed"/> and above.</summary>
    public float HighSpeedSteerAngle { get; set; } = 8f;

    public float SteerReferenceSpeed { get; set; } = 35f;

    /// <summary>Degrees per second the front wheels turn towards the wanted angle.</summary>
    public float SteerRate { get; set; } = 150f;

    /// <summary>Below this speed against the throttle's direction the car changes direction instead of braking.</summary>
    public float DirectionChangeSpeed { get; set; } = 0.5f;

    /// <summary>Metres per second below a top speed over which the engine's torque fades out.</summary>
    public float LimiterBand { get; set; } = 1f;

    /// <summary>Metres per second above a top speed at which the limiter brakes fully.</summary>
    public float LimiterBrakeBand { get; set; } = 3f;

    /// <summary>Tyre slip in m/s above which traction control and anti-lock ease the torque.</summary>
    public float AssistSlip { get; set; } = 1.2f;

    /// <summary>The least share of torque the assists leave on a slipping wheel.</summary>
    public float MinAssistShare { get; set; } = 0.2f;

    /// <summary>Drag coefficient times frontal area, square metres.</summary>
    public float DragArea { get; set; } = 0.7f;

    /// <summary>How many times <see cref="Reset"/> has put the car back on its wheels.</summary>
    public int ResetCount { get; private set; }

    /// <summary>Levels the car on its current heading, lifts it by 1.6 and stops it.</summary>
    public void Reset()
    {
        ResetCount++;
        Vector3 forward = Transform.Forward;
        Vector3 heading = new(forward.X, 0f, forward.Z);
        if (heading.LengthSquared() < 1e-6f)
        {
            // Standing on its nose or tail: the roof points the way the car was heading.
            Vector3 up = Transform.Up * -MathF.Sign(forward.Y);
            heading = new Vector3(up.X, 0f, up.Z);
        }

        float yaw = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        Vector3 position = Transform.Position + new Vector3(0f, 1.6f, 0f);
        Quaternion level = Euler.ToQuaternion(0f, yaw, 0f);
        if (Liveness.Alive(_body))
        {
            _body!.Teleport(position, level);
        }
        else
        {
            Transform.SetPositionAndRotation(position, level);
        }

        _steerAngle = 0f;
        Gearbox.Restart();
        EngineRpm = TorqueCurve.IdleRpm;
        EngineLoad = 0f;
    }

    protected override void OnEnable() => _body = SceneObject.Get<RigidBody>();

    protected override void OnFirstFrame()
    {
        // The handbrake scales the rear grip from what the wheels were authored with.
        _started = true;
        for (int i = 0; i < _wheels.Length; i++)
        {
            SetWheel(i, _wheels[i]);
        }

        EngineRpm = TorqueCurve.IdleRpm;
    }

    protected override void OnPhysicsStep()
    {
        if (!HasParts())
        {
            return;
        }

        float dt = Engine.Clock.FixedDeltaTime;
        RigidBody body = _body!;
        float speed = ForwardSpeed;

        // Against the direction of travel the throttle is a brake until the car has nearly stopped.
        float drive = 0f;
        float brake = _brakeInput;
        if (_throttleInput > 0f && speed < -DirectionChangeSpeed)
        {
            brake = MathF.Max(brake, _throttleInput);
        }
        else if (_throttleInput < 0f && speed > DirectionChangeSpeed)
        {
            brake = MathF.Max(brake, -_throttleInput);
        }
        else
        {
            drive = _throttleInput;
        }

        if (drive == 0f && brake == 0f && MathF.Abs(speed) < DirectionChangeSpeed)
        {
            brake = StandstillBrake;
        }

        float limiterBrake = speed > MaxForwardSpeed
            ? (speed - MaxForwardSpeed) / LimiterBrakeBand
            : (-speed - MaxReverseSpeed) / LimiterBrakeBand;
        brake = MathF.Max(brake, Math.Clamp(limiterBrake, 0f, 1f));

        float topSpeed = drive >= 0f ? MaxForwardSpeed : MaxReverseSpeed;
        float speedAlongDrive = drive >= 0f ? speed : -speed;
        float limiter = Math.Clamp((topSpeed - speedAlongDrive) / LimiterBand, 0f, 1f);
        float driveShare = MathF.Abs(drive);

        // Gears follow the road speed, so a spinning wheel does not shift the box; the engine follows the wheels.
        bool reverse = drive < 0f || (drive == 0f && Gearbox.Gear == AutomaticGearbox.ReverseGear && speed < DirectionChangeSpeed);
        Gearbox.Update(MathF.Abs(speed) * RoadRpmPerSpeed(), driveShare * limiter, reverse, dt);
        float clutchRpm = TorqueCurve.IdleRpm + ((LaunchRpm - TorqueCurve.IdleRpm) * driveShare);
        float engineRpm = MathF.Max(MathF.Abs(DrivenWheelRpm()) * Gearbox.TotalRatio, clutchRpm);
        float shownRpm = MathF.Min(engineRpm, TorqueCurve.MaxRpm);
        EngineRpm += (shownRpm - EngineRpm) * (1f - MathF.Exp(-RpmSmoothing * dt));

        float wheelTorque = Gearbox.IsShifting
            ? 0f
            : TorqueCurve.Torque(engineRpm) * drive * Gearbox.TotalRatio * DrivetrainEfficiency * limiter;
        EngineLoad = Gearbox.IsShifting || engineRpm > TorqueCurve.MaxRpm ? 0f : driveShare * limiter * (1f - _handbrakeInput);

        ApplyWheels(wheelTorque, drive == 0f ? EngineBrakeTorque : 0f, brake, speed);
        ApplySteering(speed, dt);
        ApplyDrag(body);
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < _wheels.Length; i++)
        {
            if (Liveness.Alive(_wheelModels[i]) && Liveness.Alive(_wheels[i]))
            {
                _wheels[i]!.GetWorldPose(out Vector3 position, out Quaternion rotation);
                _wheelModels[i]!.SetPositionAndRotation(position, rotation);
            }
        }
    }

    /// <summary>Motor and brake torque per wheel; a wheel that spins or locks gets less until it grips again.</summary>
    private void ApplyWheels(float wheelTorque, float coastBrake, float brake, float speed)
    {
        bool front = DrivenAxle != DrivenAxle.Rear;
        bool rear = DrivenAxle != DrivenAxle.Front;
        float perWheel = wheelTorque / (front && rear ? 4f : 2f);
        float frontBrake = BrakeTorque * FrontBrakeShare * 0.5f * brake;
        float rearBrake = BrakeTorque * (1f - FrontBrakeShare) * 0.5f * brake;
        float hand = HandbrakeTorque * _handbrakeInput;
        float rearGrip = 1f + ((HandbrakeRearGrip - 1f) * _handbrakeInput);
        for (int i = 0; i < _wheels.Length; i++)
        {
            PhysicsWheel wheel = _wheels[i]!;
            bool isFront = i < RearLeftIndex;
            float slip = wheel.GetGroundHit(out WheelHit hit) ? hit.ForwardSlip : 0f;
            float motor = (isFront ? front : rear) ? perWheel : 0f;
            float brakeTorque = (isFront ? front : rear) ? coastBrake : 0f;
            motor *= SlipAssist(slip * MathF.Sign(motor));
            brakeTorque += (isFront ? frontBrake : rearBrake) * SlipAssist(-slip * MathF.Sign(speed));
            if (!isFront)
            {
                // The handbrake declutches the rear axle and locks it, and the tail loses grip.
                motor *= 1f - _handbrakeInput;
                brakeTorque = MathF.Max(brakeTorque, hand);
                WheelFrictionCurve grip = _baseSidewaysFriction[i];
                wheel.SidewaysFriction = grip with { Stiffness = grip.Stiffness * rearGrip };
            }

            wheel.MotorTorque = motor;
            wheel.BrakeTorque = brakeTorque;
        }
    }

    /// <summary>Traction control and anti-lock in one: full torque while the tyre's slip is small.</summary>
    private float SlipAssist(float slip) => slip <= AssistSlip ? 1f : MathF.Max(MinAssistShare, AssistSlip / slip);

    private void ApplySteering(float speed, float dt)
    {
        float range = MaxSteerAngle + ((HighSpeedSteerAngle - MaxSteerAngle) * Math.Clamp(MathF.Abs(speed) / SteerReferenceSpeed, 0f, 1f));
        _steerAngle = MathX.MoveTowards(_steerAngle, _steerInput * range, SteerRate * dt);
        (float left, float right) = Ackermann(_steerAngle);
        _wheels[FrontLeftIndex]!.SteerAngle = left;
        _wheels[FrontRightIndex]!.SteerAngle = right;
    }

    /// <summary>
    /// Front wheel angles for a steer angle of the axle's middle: both point at the one centre the rear
    /// axle turns about, so neither tyre scrubs the other round a tight corner.
    /// </summary>
    private (float Left, float Right) Ackermann(float steerAngle)
    {
        Vector3 frontLeft = _wheels[FrontLeftIndex]!.Transform.LocalPosition;
        Vector3 frontRight = _wheels[FrontRightIndex]!.Transform.LocalPosition;
        Vector3 rearLeft = _wheels[RearLeftIndex]!.Transform.LocalPosition;
        float wheelBase = ((frontLeft.Z + frontRight.Z) - (_wheels[RearRightIndex]!.Transform.LocalPosition.Z + rearLeft.Z)) * 0.5f;
        float halfTrack = (frontRight.X - frontLeft.X) * 0.5f;
        float tan = MathF.Tan(steerAngle * MathF.PI / 180f);
        if (MathF.Abs(tan) < 1e-5f || !(wheelBase > 0f))
        {
            return (steerAngle, steerAngle);
        }

        // Turning right (positive) the centre lies to the right at wheelBase / tan from the middle.
        float radius = wheelBase / tan;
        float left = MathF.Atan(wheelBase / (radius + halfTrack)) * 180f / MathF.PI;
        float right = MathF.Atan(wheelBase / (radius - halfTrack)) * 180f / MathF.PI;
        return (left, right);
    }

    private void ApplyDrag(RigidBody body)
    {
        Vector3 velocity = body.Velocity;
        body.AddForce(velocity * (-0.5f * AirDensity * DragArea * velocity.Length()), ForceMode.Force);
    }

    private float RoadRpmPerSpeed() => 60f / (2f * MathF.PI * _wheels[RearLeftIndex]!.Radius);

    private float DrivenWheelRpm()
    {
        return DrivenAxle switch
        {
            DrivenAxle.Front => (_wheels[FrontLeftIndex]!.Rpm + _wheels[FrontRightIndex]!.Rpm) * 0.5f,
            DrivenAxle.Rear => (_wheels[RearLeftIndex]!.Rpm + _wheels[RearRightIndex]!.Rpm) * 0.5f,
            _ => (_wheels[0]!.Rpm + _wheels[1]!.Rpm + _wheels[2]!.Rpm + _wheels[3]!.Rpm) * 0.25f,
        };
    }

    private bool HasParts()
    {
        bool complete = Liveness.Alive(_body);
        for (int i = 0; i < _wheels.Length; i++)
        {
            complete &= Liveness.Alive(_wheels[i]);
        }

        if (!complete && !_reportedMissingParts)
        {
            _reportedMissingParts = true;
            Engine.Log.Error("vehicle controller needs a rigid body and four wheels", this);
        }

        return complete;
    }

    private void SetWheel(int index, PhysicsWheel? wheel)
    {
        _wheels[index] = wheel;
        if (_started && wheel is not null)
        {
            _baseSidewaysFriction[index] = wheel.SidewaysFriction;
        }
    }

    private static float ClampInput(float value, float min) => float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;
}
