using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The few voices every knock and crash of a scene shares: an impact plays at its place in a free
/// voice, or in place of the quietest one still sounding when that is quieter, and is dropped otherwise.
/// </summary>
public sealed class ImpactVoices
{
    public const int DefaultCount = 4;

    private readonly GameEngine _engine;
    private readonly AudioSource?[] _voices;
    private readonly float[] _levels;

    private ImpactVoices(GameEngine engine, int count)
    {
        _engine = engine;
        _voices = new AudioSource?[count];
        _levels = new float[count];
    }

    /// <summary>The engine's shared impact voices.</summary>
    public static ImpactVoices Of(GameEngine engine)
    {
        ImpactVoices? voices = engine.Services.Find<ImpactVoices>();
        if (voices is null)
        {
            voices = new ImpactVoices(engine, DefaultCount);
            engine.Services.Set(voices);
        }

        return voices;
    }

    /// <summary>Impacts sounding now.</summary>
    public int Sounding
    {
        get
        {
            int count = 0;
            foreach (AudioSource? voice in _voices)
            {
                count += Liveness.Alive(voice) && voice!.IsPlaying ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Plays <paramref name="clip"/> at <paramref name="point"/> at <paramref name="level"/> (0 to 1); false when every voice is louder.</summary>
    public bool Play(AudioClip clip, Vector3 point, float level)
    {
        int slot = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!Liveness.Alive(_voices[i]) || !_voices[i]!.IsPlaying)
            {
                slot = i;
                break;
            }

            if (_levels[i] < level && (slot < 0 || _levels[i] < _levels[slot]))
            {
                slot = i;
            }
        }

        if (slot < 0)
        {
            return false;
        }

        AudioSource voice = Voice(slot);
        voice.Stop();
        voice.Transform.Position = point;
        voice.PlayOneShot(clip, level);
        _levels[slot] = level;
        return true;
    }

    // Voices live in the scene that is loaded; after a scene change they are made again.
    private AudioSource Voice(int slot)
    {
        if (!Liveness.Alive(_voices[slot]))
        {
            AudioSource source = _engine.CreateObject("ImpactVoice").Add<AudioSource>();
            source.Spatial = true;
            source.MinDistance = 12f;
            source.MaxDistance = 180f;
            _voices[slot] = source;
        }

        return _voices[slot]!;
    }
}
