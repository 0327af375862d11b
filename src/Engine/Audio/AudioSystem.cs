using CityDrive.Engine.Core;

namespace CityDrive.Engine.Audio;

/// <summary>
/// The sounds of one engine. Before the frame updates it moves every playing voice on by the real frame
/// time times its pitch and ends the ones past their clip, so playing state and durations are the same
/// with or without a device; then it feeds the device if one is open. Without <see cref="OpenDevice"/>
/// (headless, tests) or when no device opens, sounds play silently.
/// </summary>
public sealed class AudioSystem : IPreUpdateSystem, IDisposable
{
    private readonly GameEngine _engine;
    private readonly List<AudioVoice> _voices = new();
    private readonly Stack<AudioVoice> _pool = new();
    private IAudioOutput? _output;
    private float _masterVolume = 1f;
    private bool _silenceReported;

    internal AudioSystem(GameEngine engine) => _engine = engine;

    /// <summary>Scales every sound, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Holds every voice where it is (and silences the device) until cleared; new sounds start held too.</summary>
    public bool Paused { get; set; }

    public bool IsDeviceOpen => _output is not null;

    /// <summary>Voices sounding now, one-shots included.</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>
    /// Opens the default sound device; the window host calls it once at start. False, logged once,
    /// when there is none: sounds then play silently with the same timing.
    /// </summary>
    public bool OpenDevice()
    {
        if (_output is not null)
        {
            return true;
        }

        try
        {
            _output = RaylibAudioOutput.TryOpen();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _engine.Log.Warning($"The audio library could not load ({e.Message}); sounds play silently.");
            _silenceReported = true;
            return false;
        }

        if (_output is null)
        {
            _engine.Log.Warning("No audio device could be opened; sounds play silently.");
            _silenceReported = true;
            return false;
        }

        _engine.Log.Info("Audio device open.");
        return true;
    }

    void IPreUpdateSystem.BeforeUpdates()
    {
        if (!Paused)
        {
            Advance(_engine.Clock.UnscaledDeltaTime);
        }

        _output?.Pump(_voices, _masterVolume, Paused);
    }

    public void Dispose()
    {
        _output?.Dispose();
        _output = null;
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (_output is null && !_silenceReported)
        {
            _silenceReported = true;
            _engine.Log.Info("No audio device is open; sounds play silently.");
        }

        AudioVoice voice = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        voice.Reset(source, clip, oneShot, volumeScale);
        _voices.Add(voice);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        int index = _voices.IndexOf(voice);
        if (index >= 0)
        {
            End(index);
        }
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source == source)
            {
                End(i);
            }
        }
    }

    private void Advance(float deltaTime)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            AudioVoice voice = _voices[i];
            float duration = voice.Clip.Duration;
            float time = voice.Time + (deltaTime * voice.Source.Pitch);
            if (time < duration)
            {
                voice.Time = time;
            }
            else if (voice.Loops && duration > 0f)
            {
                voice.Time = time % duration;
            }
            else
            {
                End(i);
            }
        }
    }

    private void End(int index)
    {
        AudioVoice voice = _voices[index];
        _voices.RemoveAt(index);
        voice.Source.VoiceEnded(voice);
        _pool.Push(voice);
    }
}
