using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The car's knocks and crashes: every collision it starts sounds at the contact point, as loud as the
/// impulse of the blow (the closing speed times the masses that meet), a knock for light blows and a
/// crash for heavy ones, through the scene's few <see cref="ImpactVoices"/>. A crash is followed by falling
/// debris, the louder the harder the blow.
/// </summary>
public sealed class ImpactSound : Component
{
    private RigidBody? _body;
    private AudioSource? _debris;

    /// <summary>Newton seconds below which a touch makes no sound.</summary>
    public float MinImpulse { get; set; } = 25f;

    /// <summary>Newton seconds at which a blow is at full level.</summary>
    public float FullImpulse { get; set; } = 30000f;

    /// <summary>Newton seconds from which a blow is a crash rather than a knock.</summary>
    public float CrashImpulse { get; set; } = 6000f;

    /// <summary>The impulse of the last blow that sounded, and the game time it came at.</summary>
    public float LastImpulse { get; private set; }

    public float LastImpactTime { get; private set; } = float.NegativeInfinity;

    /// <summary>0 to 1: how loud a blow of <paramref name="impulse"/> sounds.</summary>
    public float LevelFor(float impulse)
    {
        if (impulse <= MinImpulse)
        {
            return 0f;
        }

        // Loudness grows with the logarithm of the blow, as heard: a cone at town speed is a clear knock, a wall at speed a crash.
        float share = MathX.Clamp01(MathF.Log(impulse / MinImpulse) / MathF.Log(FullImpulse / MinImpulse));
        return 0.12f + (0.88f * share * share);
    }

    /// <summary>0 to 1: how loud the debris after a crash of <paramref name="impulse"/> falls; from faint at the crash threshold to full at <see cref="FullImpulse"/>.</summary>
    public float DebrisLevelFor(float impulse) =>
        0.3f + (0.7f * MathX.Clamp01(MathF.Log(MathF.Max(impulse, CrashImpulse) / CrashImpulse) / MathF.Log(FullImpulse / CrashImpulse)));

    protected override void OnEnable()
    {
        _body = SceneObject.Get<RigidBody>();
        if (_debris is null)
        {
            // The car's own: the crashes of the scene share a few voices, but its debris falls around it.
            _debris = Engine.CreateObject("DebrisVoice", Transform).Add<AudioSource>();
            _debris.Spatial = true;
            _debris.MinDistance = 12f;
            _debris.MaxDistance = 120f;
        }
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (!Liveness.Alive(_body))
        {
            return;
        }

        float closing = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        float mass = _body!.Mass;
        RigidBody? other = collision.Other.AttachedRigidBody;
        if (Liveness.Alive(other) && !other!.IsKinematic)
        {
            mass = mass * other.Mass / (mass + other.Mass);
        }

        float impulse = closing * mass;
        float level = LevelFor(impulse);
        bool crash = impulse >= CrashImpulse;
        ImpactVoices voices = ImpactVoices.Of(Engine);
        if (level > 0f && voices.Play(crash ? VehicleSounds.Crash : VehicleSounds.Knock, collision.Point, level))
        {
            LastImpulse = impulse;
            LastImpactTime = Engine.Clock.Time;
            if (crash && Liveness.Alive(_debris))
            {
                // A harder blow after a crash that still falls replaces its debris with louder debris.
                _debris!.Stop();
                _debris.PlayOneShot(VehicleSounds.Debris, DebrisLevelFor(impulse));
            }
        }
    }
}
