using CityDrive.Engine.Core;

namespace CityDrive.Engine.Audio;

/// <summary>
/// The sounds of one engine. Before the frame updates it moves every playing voice on by the real frame
/// time times its pitch and ends the ones past their clip, so playing state and durations are the same
/// with or without a device. While a device is open or a capture runs it also mixes exactly the real
/// frame time's worth of sound, so sample n of a capture is heard at real time n / rate in a window
/// and headless alike. Without either (headless, tests) sounds play silently and nothing is mixed.
/// </summary>
public sealed class AudioSystem : IPreUpdateSystem, IDisposable
{
    public const int SampleRate = 44100;

    // Mixing goes in blocks of this many frames, so a long frame needs no bigger buffer.
    private const int BlockFrames = 1024;

    private readonly GameEngine _engine;
    private readonly List<AudioVoice> _voices = new();

    // Voices stopped since the last block, fading out in the next one before they go back to the pool.
    private readonly List<AudioVoice> _stopped = new();
    private readonly Stack<AudioVoice> _pool = new();
    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly float[] _block = new float[BlockFrames * 2];
    private IAudioOutput? _output;
    private WavWriter? _capture;
    private float _masterVolume = 1f;
    private bool _silenceReported;
    private double _mixedSeconds;
    private long _mixedFrames;

    internal AudioSystem(GameEngine engine) => _engine = engine;

    /// <summary>Scales every sound, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Holds every voice where it is, silent, until cleared; new sounds start held too. Sources that ignore the pause play on.</summary>
    public bool Paused { get; set; }

    public bool IsDeviceOpen => _output is not null;

    /// <summary>Voices sounding now, one-shots included.</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>The ears spatial sources are heard from; set by the enabled <see cref="AudioListener"/>.</summary>
    public AudioListener? Listener { get; internal set; }

    /// <summary>The most voices mixed at once; beyond it the nearest are heard.</summary>
    public int MaxVoices
    {
        get => _mixer.MaxVoices;
        set => _mixer.MaxVoices = Math.Max(1, value);
    }

    /// <summary>Voices the last mixed block let through (0 while nothing is mixed).</summary>
    public int HeardCount => _mixer.HeardCount;

    /// <summary>The peak no mixed sample exceeds, as a sample value: -1 dBFS.</summary>
    public float Ceiling => _mixer.Ceiling;

    public bool IsCapturing => _capture is not null;

    /// <summary>
    /// Writes everything mixed from now on to a 16-bit stereo WAV file, paused stretches as silence;
    /// the file is complete once <see cref="StopCapture"/> runs or the engine shuts down. False, logged,
    /// when the file cannot be created.
    /// </summary>
    public bool StartCapture(string path)
    {
        StopCapture();
        try
        {
            _capture = WavWriter.Create(path, SampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"cannot write the sound capture to {path}: {e.Message}");
            return false;
        }

        _engine.Log.Info($"capturing sound to {_capture.Path}");
        return true;
    }

    public void StopCapture()
    {
        if (_capture is not null)
        {
            _engine.Log.Info($"sound capture closed: {_capture.Frames / (double)SampleRate:0.###} s in {_capture.Path}");
            _capture.Dispose();
            _capture = null;
            ReleaseStopped();
        }
    }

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
            _output = RaylibAudioOutput.TryOpen(SampleRate);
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
        float deltaTime = _engine.Clock.UnscaledDeltaTime;
        if (_output is not null || _capture is not null)
        {
            MixFrame(deltaTime);
        }

        Advance(deltaTime);

        _output?.Pump();
    }

    public void Dispose()
    {
        StopCapture();
        _output?.Dispose();
        _output = null;
    }

    /// <summary>The frames owed for the real time that passed, in blocks, to the device and the capture.</summary>
    private void MixFrame(float deltaTime)
    {
        _mixedSeconds += deltaTime;
        AudioMixer.FollowMotion(_voices, Listener, deltaTime);
        long due = (long)Math.Round(_mixedSeconds * SampleRate) - _mixedFrames;
        while (due > 0)
        {
            int frames = (int)Math.Min(due, BlockFrames);
            Span<float> block = _block.AsSpan(0, frames * 2);
            _mixer.Mix(_voices, _stopped, Listener, _masterVolume, Paused, block);
            ReleaseStopped();

            _capture?.Write(block);
            _output?.Write(block);
            _mixedFrames += frames;
            due -= frames;
        }
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (_output is null && _capture is null && !_silenceReported)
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
            if (Paused && !voice.Source.IgnorePause)
            {
                continue;
            }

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

    /// <summary>The voice stops at once for its source; while sound is mixed it still fades out over the next block.</summary>
    private void End(int index)
    {
        AudioVoice voice = _voices[index];
        _voices.RemoveAt(index);
        voice.Source.VoiceEnded(voice);
        if (_output is not null || _capture is not null)
        {
            _stopped.Add(voice);
        }
        else
        {
            _pool.Push(voice);
        }
    }

    private void ReleaseStopped()
    {
        foreach (AudioVoice voice in _stopped)
        {
            _pool.Push(voice);
        }

        _stopped.Clear();
    }
}
