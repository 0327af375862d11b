using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The tyres' squeal at the car: silent while the wheels grip as in ordinary driving, rising with the
/// sliding speed of the worst-slipping wheel once it passes <see cref="SlipThreshold"/>.
/// </summary>
public sealed class TyreScreech : Component
{
    private readonly PhysicsWheel?[] _wheels = new PhysicsWheel?[4];
    private AudioSource? _source;
    private float _level;
    private float _sliding;

    /// <summary>The car's controller; when unset, the one on this object or above it.</summary>
    public VehiclePhysicsController? Controller { get; set; }

    /// <summary>Metres per second of tyre slide below which nothing is heard.</summary>
    public float SlipThreshold { get; set; } = 1.8f;

    /// <summary>Metres per second of slide at which the squeal is at its loudest.</summary>
    public float FullSlip { get; set; } = 7f;

    /// <summary>Seconds a slide must last before it is heard, so the blip of a wheel spinning up at a start stays quiet.</summary>
    public float MinSlideTime { get; set; } = 0.15f;

    /// <summary>The squeal at its loudest: about as loud as an engine pulling hard, close by.</summary>
    public float MaxVolume { get; set; } = 0.55f;

    /// <summary>How fast the level follows the slip, per second.</summary>
    public float Response { get; set; } = 18f;

    /// <summary>The slide of the worst-slipping wheel in the last frame, m/s.</summary>
    public float Slip { get; private set; }

    /// <summary>The squeal's level now, 0 to 1.</summary>
    public float Level => _level;

    protected override void OnEnable()
    {
        Controller ??= SceneObject.GetInParent<VehiclePhysicsController>();
        if (_source is null)
        {
            _source = Engine.CreateObject("TyreVoice", Transform).Add<AudioSource>();
            _source.Clip = VehicleSounds.Screech;
            _source.Loop = true;
            _source.Spatial = true;
            _source.MinDistance = 6f;
            _source.MaxDistance = 160f;
            _source.Volume = 0f;
        }
    }

    protected override void OnFrame()
    {
        Slip = WorstSlip();
        float dt = Engine.Clock.DeltaTime;
        _sliding = Slip > SlipThreshold ? _sliding + dt : 0f;
        float wanted = _sliding >= MinSlideTime ? MathX.Clamp01((Slip - SlipThreshold) / (FullSlip - SlipThreshold)) : 0f;
        _level += (wanted - _level) * (1f - MathF.Exp(-Response * dt));
        if (wanted == 0f && _level < 0.01f)
        {
            _level = 0f;
        }

        AudioSource source = _source!;
        source.Volume = _level * MaxVolume;
        source.Pitch = 0.92f + (0.16f * _level);
        if (_level > 0f && !source.IsPlaying)
        {
            source.Play();
        }
        else if (_level == 0f && source.IsPlaying)
        {
            source.Stop();
        }
    }

    private float WorstSlip()
    {
        if (!Liveness.Alive(Controller))
        {
            return 0f;
        }

        VehiclePhysicsController car = Controller!;
        _wheels[0] = car.FrontLeft;
        _wheels[1] = car.FrontRight;
        _wheels[2] = car.RearLeft;
        _wheels[3] = car.RearRight;
        float worst = 0f;
        foreach (PhysicsWheel? wheel in _wheels)
        {
            if (Liveness.Alive(wheel) && wheel!.GetGroundHit(out WheelHit hit))
            {
                worst = MathF.Max(worst, MathF.Sqrt((hit.ForwardSlip * hit.ForwardSlip) + (hit.SidewaysSlip * hit.SidewaysSlip)));
            }
        }

        return worst;
    }
}
