using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// The city heard all around: a day bed and a night bed, looping together and cross-faded by the
/// sun's height, so dusk fades one into the other. Muffled from inside a car like anything outside.
/// </summary>
public sealed class CityAmbience : Component
{
    public AudioClip? dayBed;
    public AudioClip? nightBed;
    public float dayVolume = 0.16f;
    public float nightVolume = 0.14f;

    /// <summary>Sun heights (sine of its elevation) between which day turns to night.</summary>
    public float duskElevation = 0.15f;
    public float nightElevation = -0.05f;

    private AudioSource? _day;
    private AudioSource? _night;

    /// <summary>0 in full day to 1 at night, as the beds are mixed now.</summary>
    public float Night { get; private set; }

    protected override void OnEnable()
    {
        _day ??= Bed("DayBed", dayBed);
        _night ??= Bed("NightBed", nightBed);
        Follow();
        _day.Play();
        _night.Play();
    }

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        Light? sun = Engine.Rendering.Sun;
        float elevation = Liveness.Alive(sun) ? -sun!.Transform.Forward.Y : 1f;
        Night = Math.Clamp((duskElevation - elevation) / (duskElevation - nightElevation), 0f, 1f);

        // Equal power, so the city is no quieter at dusk than either side of it.
        _day!.Volume = dayVolume * MathF.Cos(Night * MathF.PI * 0.5f);
        _night!.Volume = nightVolume * MathF.Sin(Night * MathF.PI * 0.5f);
    }

    private AudioSource Bed(string name, AudioClip? clip)
    {
        AudioSource source = Engine.CreateObject(name, Transform).Add<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Surround = true;
        return source;
    }
}
