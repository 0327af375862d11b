using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;

namespace CityDrive.Game.World;

/// <summary>
/// The city heard all around: a day bed and a night bed, looping together and cross-faded by the
/// scene's <see cref="NightState"/>, so dusk fades one into the other as the lamps come on. Muffled
/// from inside a car like anything outside; without a night flag it is day.
/// </summary>
public sealed class CityAmbience : Component
{
    public AudioClip? dayBed;
    public AudioClip? nightBed;
    public float dayVolume = 0.16f;
    public float nightVolume = 0.14f;

    private AudioSource? _day;
    private AudioSource? _night;
    private NightState? _darkness;

    /// <summary>0 in full day to 1 at night, as the beds are mixed now.</summary>
    public float Night { get; private set; }

    protected override void OnEnable()
    {
        _day ??= Bed("DayBed", dayBed);
        _night ??= Bed("NightBed", nightBed);
        _darkness = NightState.Of(Engine);
        Follow();
        _day.Play();
        _night.Play();
    }

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        Night = Liveness.Alive(_darkness) ? _darkness!.Darkness : 0f;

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
