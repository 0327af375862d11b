using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Replays;

/// <summary>
/// Marks a car as one the replay records, for as long as it is enabled, and reads its pose for a frame:
/// where it is, its wheels and engine, which of its lamp groups are lit and whether its horn sounds.
/// The car's template names the lamp groups; a car without one shows it unlit.
/// </summary>
public sealed class ReplayActor : Component
{
    public ReplayCarKind Kind;

    public SceneObject? headlights;
    public SceneObject? brakeLights;
    public SceneObject? reverseLights;
    public SceneObject? leftSignals;
    public SceneObject? rightSignals;
    public AudioSource? horn;

    private readonly List<PhysicsWheel> _wheels = new();
    private RigidBody? _body;
    private IEngineState? _engine;
    private ImpactSound? _impacts;
    private float _heardImpact = float.NegativeInfinity;
    private bool _found;

    /// <summary>The number this car has in the replays of the engine's run.</summary>
    public ushort Id { get; internal set; }

    internal ReplayPose Capture()
    {
        if (!_found)
        {
            _found = true;
            _body = Get<RigidBody>();
            SceneObject.GetAllInChildren(_wheels);
            EngineSound? sound = Get<EngineSound>();
            _engine = Liveness.Alive(sound?.Controller) ? sound!.Controller : sound?.State;
            _impacts = Get<ImpactSound>();
        }

        float steer = 0f;
        for (int i = 0; i < _wheels.Count; i++)
        {
            if (MathF.Abs(_wheels[i].SteerAngle) > MathF.Abs(steer))
            {
                steer = _wheels[i].SteerAngle;
            }
        }

        var pose = new ReplayPose
        {
            Id = Id,
            // A network car is the local player's on the machine that owns it.
            Kind = Kind == ReplayCarKind.Remote && SceneObject.Tag == CarTags.Player ? ReplayCarKind.Player : Kind,
            Position = Transform.Position,
            Rotation = Transform.Rotation,
            Speed = _body is null ? 0f : _body.Velocity.Length(),
            Steer = steer,
            Lamps = Lit(headlights, ReplayLamps.Head) | Lit(brakeLights, ReplayLamps.Brake) | Lit(reverseLights, ReplayLamps.Reverse)
                | Lit(leftSignals, ReplayLamps.LeftSignal) | Lit(rightSignals, ReplayLamps.RightSignal)
                | (Liveness.Alive(horn) && horn!.IsPlaying ? ReplayLamps.Horn : ReplayLamps.None),
        };

        if (_wheels.Count > 0)
        {
            pose.WheelSpin = _wheels[0].SpinAngle;
            pose.WheelRpm = _wheels[0].Rpm;
        }

        if (_engine is not null)
        {
            pose.EngineRpm = _engine.EngineRpm;
            pose.EngineLoad = _engine.EngineLoad;
        }

        // A blow is heard once: in the first frame after it.
        if (Liveness.Alive(_impacts) && _impacts!.LastImpactTime > _heardImpact)
        {
            _heardImpact = _impacts.LastImpactTime;
            pose.Impact = _impacts.LevelFor(_impacts.LastImpulse);
            if (_impacts.LastImpulse >= _impacts.CrashImpulse)
            {
                pose.Lamps |= ReplayLamps.Crash;
            }
        }

        return pose;
    }

    private static ReplayLamps Lit(SceneObject? lamps, ReplayLamps flag) => Liveness.Alive(lamps) && lamps!.ActiveSelf ? flag : ReplayLamps.None;

    protected override void OnEnable() => Engine.Services.GetOrAdd<ReplayCast>().Join(this);

    protected override void OnDisable() => Engine.Services.GetOrAdd<ReplayCast>().Leave(this);
}
