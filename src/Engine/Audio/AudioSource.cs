using CityDrive.Engine.Core;

namespace CityDrive.Engine.Audio;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, looping with <see cref="Loop"/>) and
/// any number of overlapping one-shots. Playback runs on real time, so it goes on while game time is
/// stopped; <see cref="AudioSystem.Paused"/> holds it. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioVoice? _main;
    private int _oneShots;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed and pitch together, 0..3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    /// <summary>The main clip or a one-shot is sounding.</summary>
    public bool IsPlaying => _main is not null || _oneShots > 0;

    /// <summary>Seconds into the main clip; 0 while it is not playing. Setting it seeks.</summary>
    public float Time
    {
        get => _main?.Time ?? 0f;
        set => _main?.Seek(float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing the main clip if it sounds.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is not null && IsActiveAndEnabled)
        {
            _main = Engine.Audio.Start(this, Clip, oneShot: false, volumeScale: 1f);
        }
    }

    /// <summary>Plays a clip once over whatever is sounding, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is not null && IsActiveAndEnabled)
        {
            Engine.Audio.Start(this, clip, oneShot: true, volumeScale: Math.Clamp(volumeScale, 0f, 1f));
            _oneShots++;
        }
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => Engine.Audio.StopAll(this);

    internal void VoiceEnded(AudioVoice voice)
    {
        if (voice.IsOneShot)
        {
            _oneShots--;
        }
        else if (voice == _main)
        {
            _main = null;
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private void StopMain()
    {
        if (_main is not null)
        {
            Engine.Audio.Stop(_main);
        }
    }
}
