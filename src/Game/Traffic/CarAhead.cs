using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Holds a computer car while its front trigger meets a player's car (the local one or another player's)
/// that stands in its lane or drives on ahead in the same direction, which traffic would otherwise run
/// into; a player's car facing it head-on is the player's to back away from, as before. Traffic
/// cars and bots carry "AI" colliders, which the car's own behaviour already stops for. A car stuck
/// behind a player's car that stands sounds its horn once. Ahead of the trigger it looks as far as it
/// needs to stop short of a slow car in its lane, traffic or a player's, with <see cref="gap"/> to spare.
/// </summary>
public sealed class CarAhead : Component
{
    public const float HornAfterSeconds = 3f;

    /// <summary>Below this speed in m/s a car counts as standing for the horn.</summary>
    public const float StandingSpeed = 0.5f;

    /// <summary>A player's car slower than this (m/s) holds the car unless it faces it head-on.</summary>
    public float slowSpeed = 2f;

    /// <summary>A faster one holds it only while heading within about 60 degrees of the car's own way.</summary>
    public float sameWay = 0.5f;

    /// <summary>Facing more than about 135 degrees from the car's own way counts as head-on.</summary>
    public float headOn = -0.7f;

    /// <summary>Bumper to bumper, what the car keeps to a slow car ahead when it has stopped.</summary>
    public float gap = 3f;

    /// <summary>The deceleration in m/s² the look-ahead counts on: less than the brakes give, so it stops early rather than late.</summary>
    public float braking = 3f;

    /// <summary>From the car's origin to its nose, where the look-ahead starts.</summary>
    public float noseReach = 2.1f;

    /// <summary>The look-ahead's half width: it sees its own lane only.</summary>
    public float laneHalfWidth = 0.6f;

    public int lookMask = Layers.Mask(TrafficLayers.PlayerCars) | Layers.Mask(TrafficLayers.Cars);

    public AudioSource? horn;

    public AudioClip? hornSound;

    // Players' car bodies in the front trigger; a handful at most.
    private readonly List<Collider> _players = new(4);
    private float _waited;
    private bool _honked;
    private bool _slowCarAhead;

    /// <summary>True while a player's car stands or drives on ahead in the front trigger, or a slow car is within stopping reach ahead.</summary>
    public bool Blocked
    {
        get
        {
            if (_slowCarAhead)
            {
                return true;
            }

            for (int i = 0; i < _players.Count; i++)
            {
                if (Holds(_players[i].AttachedRigidBody))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Horn blasts sounded so far.</summary>
    public int Honks { get; private set; }

    protected override void OnTriggerBegin(Collider other)
    {
        if (IsPlayersCar(other) && !_players.Contains(other))
        {
            _players.Add(other);
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (_players.Remove(other) && _players.Count == 0)
        {
            // A new wait behind a player's car may sound the horn again.
            _honked = false;
            _waited = 0f;
        }
    }

    protected override void OnPhysicsStep()
    {
        _slowCarAhead = SlowCarWithinStoppingReach();
        if (!BehindStandingPlayer())
        {
            _waited = 0f;
            return;
        }

        _waited += Engine.Clock.FixedDeltaTime;
        if (_waited >= HornAfterSeconds && !_honked)
        {
            _honked = true;
            Honks++;
            if (Liveness.Alive(horn))
            {
                horn!.PlayOneShot(hornSound);
            }
        }
    }

    protected override void OnDisable()
    {
        _slowCarAhead = false;
        _players.Clear();
        _waited = 0f;
        _honked = false;
    }

    private bool BehindStandingPlayer()
    {
        if (!StandsStill(Get<RigidBody>()))
        {
            return false;
        }

        for (int i = 0; i < _players.Count; i++)
        {
            if (StandsStill(_players[i].AttachedRigidBody))
            {
                return true;
            }
        }

        return false;
    }

    private bool SlowCarWithinStoppingReach()
    {
        RigidBody? own = Get<RigidBody>();
        if (own is null)
        {
            return false;
        }

        float speed = own.Velocity.Length();
        float reach = gap + (speed * speed / (2f * braking)) + (speed * Engine.Clock.FixedDeltaTime * 2f);
        Vector3 forward = Transform.Forward;
        Vector3 from = Transform.Position + (forward * (noseReach - laneHalfWidth)) + (Transform.Up * 0.6f);
        if (!Engine.Physics.SphereCast(from, laneHalfWidth, forward, out RaycastHit hit, reach, lookMask, own)
            || hit.RigidBody is not { } other || other.Velocity.LengthSquared() >= slowSpeed * slowSpeed)
        {
            return false;
        }

        // Traffic ahead counts whichever way it faces (the trigger already stops for it); a player's car faces the player's rules.
        return (!other.SceneObject.CompareTag(CarTags.Player) && !other.SceneObject.CompareTag(CarTags.Enemy)) || Holds(other);
    }

    // A player's car coming the other way or crossing at speed is the player's to avoid, as in any crash.
    private bool Holds(RigidBody? body)
    {
        if (body is null)
        {
            return true;
        }

        Vector3 forward = Transform.Forward;
        Vector3 velocity = body.Velocity;
        float speed = velocity.Length();
        return speed < slowSpeed
            ? Vector3.Dot(body.Transform.Forward, forward) > headOn
            : Vector3.Dot(velocity / speed, forward) > sameWay;
    }

    private static bool StandsStill(RigidBody? body) => body is not null && body.Velocity.LengthSquared() < StandingSpeed * StandingSpeed;

    // Only the front trigger meets solid colliders through trigger contacts; the car's own body meets
    // triggers (zones, spawners, other cars' sensors), which are left out. The tag is on the car's root.
    private static bool IsPlayersCar(Collider other) =>
        !other.IsTrigger && other.AttachedRigidBody?.SceneObject is { } car && (car.CompareTag(CarTags.Player) || car.CompareTag(CarTags.Enemy));
}
