using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;

namespace CityDrive.Game.Replays;

/// <summary>Marks a car as one the replay records, for as long as it is enabled, and reads its pose for a frame.</summary>
public sealed class ReplayActor : Component
{
    public ReplayCarKind Kind;

    private readonly List<PhysicsWheel> _wheels = new();
    private RigidBody? _body;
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
        }

        float steer = 0f;
        for (int i = 0; i < _wheels.Count; i++)
        {
            if (MathF.Abs(_wheels[i].SteerAngle) > MathF.Abs(steer))
            {
                steer = _wheels[i].SteerAngle;
            }
        }

        return new ReplayPose
        {
            Id = Id,
            // A network car is the local player's on the machine that owns it.
            Kind = Kind == ReplayCarKind.Remote && SceneObject.Tag == CarTags.Player ? ReplayCarKind.Player : Kind,
            Position = Transform.Position,
            Rotation = Transform.Rotation,
            Speed = _body is null ? 0f : _body.Velocity.Length(),
            Steer = steer,
        };
    }

    protected override void OnEnable() => Engine.Services.GetOrAdd<ReplayCast>().Join(this);

    protected override void OnDisable() => Engine.Services.GetOrAdd<ReplayCast>().Leave(this);
}
