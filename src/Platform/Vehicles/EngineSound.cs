using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The engine's voice: follows the controller's revolutions every frame and turns them into the pitch
/// and volume of a looping engine sound. The rev counter reads <see cref="Rpm"/> and <see cref="MaxRpm"/>.
/// </summary>
public sealed class EngineSound : Component
{
    /// <summary>The car's controller; when unset, the one on this object or above it.</summary>
    public VehiclePhysicsController? Controller { get; set; }

    /// <summary>The looping engine sound; content supplies it, for example a synthesised engine loop.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Where the sound plays; when unset, the source on this object, added if there is none.</summary>
    public AudioSource? Source { get; set; }

    public float Rpm { get; private set; }

    /// <summary>The revolutions at which the pitch and the rev counter are at full scale.</summary>
    public float MaxRpm { get; set; } = 6800f;

    public float MinPitch { get; set; } = 0.6f;

    public float MaxPitch { get; set; } = 2.1f;

    public float IdleVolume { get; set; } = 0.35f;

    public float FullVolume { get; set; } = 1f;

    /// <summary>Pitch for the current revolutions.</summary>
    public float Pitch => MathX.Lerp(MinPitch, MaxPitch, RpmShare);

    /// <summary>Louder with revolutions and with the throttle pressed.</summary>
    public float Volume
    {
        get
        {
            float load = Liveness.Alive(Controller) ? MathF.Abs(Controller!.ThrottleInput) : 0f;
            return MathX.Lerp(IdleVolume, FullVolume, MathF.Max(RpmShare, load * 0.7f));
        }
    }

    private float RpmShare => MaxRpm > 0f ? MathX.Clamp01(Rpm / MaxRpm) : 0f;

    protected override void OnEnable()
    {
        Controller ??= SceneObject.GetInParent<VehiclePhysicsController>();
        Source ??= SceneObject.Get<AudioSource>() ?? SceneObject.Add<AudioSource>();
        Source.Loop = true;
        Follow();
    }

    protected override void OnFrame() => Follow();

    protected override void OnDisable()
    {
        if (Liveness.Alive(Source))
        {
            Source!.Stop();
        }
    }

    private void Follow()
    {
        if (Liveness.Alive(Controller))
        {
            Rpm = Controller!.EngineRpm;
        }

        if (!Liveness.Alive(Source))
        {
            return;
        }

        AudioSource source = Source!;
        source.Pitch = Pitch;
        source.Volume = Volume;
        if (Clip is not null && source.Clip != Clip)
        {
            source.Clip = Clip;
            source.Play();
        }
        else if (!source.IsPlaying && source.Clip is not null)
        {
            source.Play();
        }
    }
}
