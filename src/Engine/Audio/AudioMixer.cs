using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Audio;

/// <summary>
/// Mixes voices into interleaved stereo at the output rate: each clip resampled by its pitch, softened
/// by its low-pass, placed by distance and direction from the listener, then the whole mix through a
/// peak limiter. When more voices sound than <see cref="MaxVoices"/>, the nearest are heard and the
/// others run on silently. Works in buffers it keeps, so mixing allocates nothing.
/// </summary>
internal sealed class AudioMixer
{
    /// <summary>A cutoff at or above this leaves a voice unfiltered.</summary>
    public const float OpenCutoff = 20000f;

    // A hard-panned voice keeps a little of itself in the far ear, as a real room would.
    private const float PanWidth = 0.85f;

    private readonly PeakLimiter _limiter;
    private float[] _targetLeft = new float[64];
    private float[] _targetRight = new float[64];
    private float[] _alpha = new float[64];
    private float[] _distance = new float[64];
    private int[] _order = new int[64];
    private bool[] _heard = new bool[64];
    private bool[] _held = new bool[64];

    public AudioMixer(int sampleRate)
    {
        SampleRate = sampleRate;
        _limiter = new PeakLimiter(sampleRate);
    }

    public int SampleRate { get; }

    public int MaxVoices { get; set; } = 24;

    /// <summary>How many voices the last block let through.</summary>
    public int HeardCount { get; private set; }

    /// <summary>The limiter's ceiling, as a sample value (1 is full scale).</summary>
    public float Ceiling => _limiter.Ceiling;

    /// <summary>
    /// Mixes <paramref name="output"/>.Length / 2 stereo frames and moves the voices on by as much;
    /// while <paramref name="paused"/> only the voices that ignore a pause sound and move, the others stay where they are.
    /// </summary>
    public void Mix(List<AudioVoice> voices, AudioListener? listener, float masterVolume, bool paused, Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        int count = voices.Count;
        Reserve(count);
        if (!Liveness.Alive(listener) || !listener!.IsActiveAndEnabled)
        {
            listener = null;
        }

        int audible = 0;
        for (int v = 0; v < count; v++)
        {
            _held[v] = paused && !voices[v].Source.IgnorePause;
            _heard[v] = false;
            if (_held[v])
            {
                continue;
            }

            Target(voices[v], listener, masterVolume, v);
            if (_targetLeft[v] > 0f || _targetRight[v] > 0f)
            {
                _order[audible++] = v;
            }
        }

        if (audible > MaxVoices)
        {
            for (int i = 0; i < audible; i++)
            {
                _distance[i] = _distance[_order[i]];
            }

            Array.Sort(_distance, _order, 0, audible);
            audible = MaxVoices;
        }

        for (int i = 0; i < audible; i++)
        {
            _heard[_order[i]] = true;
        }

        HeardCount = audible;
        for (int v = 0; v < count; v++)
        {
            if (_heard[v])
            {
                MixVoice(voices[v], _targetLeft[v], _targetRight[v], _alpha[v], output, frames);
            }
            else if (!_held[v])
            {
                Skip(voices[v], frames);
            }
        }

        _limiter.Process(output);
    }

    /// <summary>Where the voice should sit in this block: its two gains, its filter and its distance.</summary>
    private void Target(AudioVoice voice, AudioListener? listener, float masterVolume, int slot)
    {
        AudioSource source = voice.Source;
        float gain = source.Volume * voice.VolumeScale * masterVolume;
        float cutoff = source.LowPassCutoff;
        float pan = 0f;
        float distance = 0f;
        if (listener is not null && gain > 0f && !IsInside(source, listener))
        {
            if (source.Spatial)
            {
                Vector3 offset = source.Transform.Position - listener.Transform.Position;
                distance = offset.Length();
                gain *= Attenuation(distance, source.MinDistance, source.MaxDistance);
                if (distance > 1e-3f)
                {
                    pan = Vector3.Dot(offset, listener.Transform.Right) / distance;
                }
            }

            if ((source.Spatial || source.Surround) && listener.Enclosure is not null)
            {
                gain *= listener.MuffleGain;
                cutoff = MathF.Min(cutoff, listener.MuffleCutoff);
            }
        }

        pan *= PanWidth;
        _targetLeft[slot] = gain * MathF.Min(1f, MathF.Sqrt(1f - pan));
        _targetRight[slot] = gain * MathF.Min(1f, MathF.Sqrt(1f + pan));
        _alpha[slot] = cutoff >= OpenCutoff ? 1f : 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        _distance[slot] = distance;
    }

    private static bool IsInside(AudioSource source, AudioListener listener) =>
        listener.Enclosure is { } enclosure && source.Transform.Root == enclosure;

    /// <summary>Full within the near distance, falling as 1/d beyond it, faded out over the last quarter before the far one.</summary>
    private static float Attenuation(float distance, float near, float far)
    {
        if (distance >= far)
        {
            return 0f;
        }

        float level = distance <= near ? 1f : near / distance;
        return level * MathF.Min(1f, (far - distance) / (far * 0.25f));
    }

    private void MixVoice(AudioVoice voice, float targetLeft, float targetRight, float alpha, Span<float> output, int frames)
    {
        float[] samples = voice.Clip.Samples;
        double step = voice.Clip.SampleRate / (double)SampleRate * voice.Source.Pitch;
        if (samples.Length == 0 || step <= 0 || frames == 0)
        {
            return;
        }

        if (!voice.Mixed)
        {
            voice.Mixed = true;
            voice.GainLeft = targetLeft;
            voice.GainRight = targetRight;
        }

        float left = voice.GainLeft;
        float right = voice.GainRight;
        float stepLeft = (targetLeft - left) / frames;
        float stepRight = (targetRight - right) / frames;
        float filter = voice.Filter;
        double cursor = voice.Cursor;
        bool loops = voice.Loops;
        int length = samples.Length;
        for (int i = 0; i < frames; i++)
        {
            if (cursor >= length)
            {
                if (!loops)
                {
                    break;
                }

                cursor %= length;
            }

            int index = (int)cursor;
            float frac = (float)(cursor - index);
            int next = index + 1 < length ? index + 1 : loops ? 0 : index;
            float sample = samples[index] + ((samples[next] - samples[index]) * frac);
            filter += alpha * (sample - filter);
            left += stepLeft;
            right += stepRight;
            output[2 * i] += filter * left;
            output[(2 * i) + 1] += filter * right;
            cursor += step;
        }

        voice.Cursor = cursor;
        voice.Filter = filter;
        voice.GainLeft = targetLeft;
        voice.GainRight = targetRight;
    }

    /// <summary>A voice not heard in this block still moves on, and comes back in from silence.</summary>
    private void Skip(AudioVoice voice, int frames)
    {
        int length = voice.Clip.Samples.Length;
        double step = voice.Clip.SampleRate / (double)SampleRate * voice.Source.Pitch;
        voice.Mixed = true;
        voice.GainLeft = 0f;
        voice.GainRight = 0f;
        if (length == 0 || step <= 0)
        {
            return;
        }

        double cursor = voice.Cursor + (step * frames);
        voice.Cursor = voice.Loops ? cursor % length : Math.Min(cursor, length);
    }

    private void Reserve(int count)
    {
        if (count <= _order.Length)
        {
            return;
        }

        int size = Math.Max(count, _order.Length * 2);
        _targetLeft = new float[size];
        _targetRight = new float[size];
        _alpha = new float[size];
        _distance = new float[size];
        _order = new int[size];
        _heard = new bool[size];
        _held = new bool[size];
    }
}
