using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;

namespace CityDrive.Game.World;

/// <summary>
/// The city heard all around: a day bed and a night bed, looping together and cross-faded by the
/// scene's <see cref="NightState"/>, so dusk fades one into the other as the lamps come on. Each bed is
/// heard to the left and, from half way through it, to the right, so the two ears hear different
/// things. Muffled from inside a car like anything outside; without a night flag it is day.
/// </summary>
public sealed class CityAmbience : Component
{
    public AudioClip? dayBed;
    public AudioClip? nightBed;
    public float dayVolume = 0.16f;
    public float nightVolume = 0.14f;

    /// <summary>How far to each side the two halves of a bed sit.</summary>
    public const float Spread = 1f;

    private AudioSource[]? _day;
    private AudioSource[]? _night;
    private NightState? _darkness;

    /// <summary>0 in full day to 1 at night, as the beds are mixed now.</summary>
    public float Night { get; private set; }

    protected override void OnEnable()
    {
        _day ??= Bed("DayBed", dayBed);
        _night ??= Bed("NightBed", nightBed);
        _darkness = NightState.Of(Engine);
        Follow();
        Play(_day);
        Play(_night);
    }

    protected override void OnFrame() => Follow();

    protected override void OnDisable()
    {
        foreach (AudioSource side in _day!.Concat(_night!))
        {
            side.Stop();
        }
    }

    private void Follow()
    {
        Night = Liveness.Alive(_darkness) ? _darkness!.Darkness : 0f;

        // Equal power, so the city is no quieter at dusk than either side of it.
        float day = dayVolume * MathF.Cos(Night * MathF.PI * 0.5f);
        float night = nightVolume * MathF.Sin(Night * MathF.PI * 0.5f);
        foreach (AudioSource side in _day!)
        {
            side.Volume = day;
        }

        foreach (AudioSource side in _night!)
        {
            side.Volume = night;
        }
    }

    private static void Play(AudioSource[] sides)
    {
        sides[0].Play();
        sides[1].Play();
        sides[1].Time = sides[1].Clip is { } clip ? clip.Duration * 0.5f : 0f;
    }

    private AudioSource[] Bed(string name, AudioClip? clip)
    {
        SceneObject holder = Engine.CreateObject(name, Transform);
        var sides = new AudioSource[2];
        for (int i = 0; i < sides.Length; i++)
        {
            AudioSource source = holder.Add<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.Surround = true;
            source.Pan = i == 0 ? -Spread : Spread;
            sides[i] = source;
        }

        return sides;
    }
}
