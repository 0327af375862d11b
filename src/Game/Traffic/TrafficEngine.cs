using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Traffic;

/// <summary>
/// What a computer car's engine would be doing, for its sound: the driver has one torque curve and no
/// gears, so an automatic gearbox is run alongside on the road speed and the throttle, and the
/// revolutions come from the gear it picks. Each car has its own final drive (drawn from where it comes
/// alive), so cars cruising together turn at their own revolutions.
/// </summary>
public sealed class TrafficEngine : Component, IEngineState
{
    public const float IdleRpm = 850f;
    public const float RedLineRpm = 6500f;

    /// <summary>The lowest and highest final drive a car is given.</summary>
    public const float ShortestDrive = 3.8f;
    public const float LongestDrive = 4.6f;

    private readonly AutomaticGearbox _gearbox = new();
    private CarAIDriver? _driver;
    private RigidBody? _body;

    public float EngineRpm { get; private set; } = IdleRpm;

    public float EngineLoad { get; private set; }

    public bool IsShifting => _gearbox.IsShifting;

    protected override void OnEnable()
    {
        _driver = Get<CarAIDriver>();
        _body = Get<RigidBody>();
        _gearbox.FinalDrive = MathX.Lerp(ShortestDrive, LongestDrive, MathX.Scatter(Transform.Position));
        _gearbox.Restart();
        EngineRpm = IdleRpm;
        EngineLoad = 0f;
    }

    protected override void OnFrame()
    {
        if (!Liveness.Alive(_driver) || !Liveness.Alive(_body))
        {
            return;
        }

        float dt = Engine.Clock.DeltaTime;
        float radius = _driver!.wheelFL?.Radius ?? 0.35f;
        float speed = MathF.Abs(Vector3.Dot(_body!.Velocity, Transform.Forward));
        float roadRpm = speed / (2f * MathF.PI * radius) * 60f;
        float throttle = Math.Clamp(_driver.curInput, 0f, 1f);
        _gearbox.Update(roadRpm, throttle, reverse: false, dt);
        float wanted = Math.Clamp(roadRpm * _gearbox.TotalRatio, IdleRpm, RedLineRpm);
        EngineRpm += (wanted - EngineRpm) * (1f - MathF.Exp(-8f * dt));
        EngineLoad = IsShifting ? 0f : throttle;
    }
}
