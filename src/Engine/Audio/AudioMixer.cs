using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Audio;

/// <summary>
/// Mixes voices into interleaved stereo at the output rate: each clip resampled by its pitch and by the
/// Doppler shift of its motion, softened by its low-pass, placed by distance and direction from the
/// listener, then the whole mix through a peak limiter. When more voices sound than
/// <see cref="MaxVoices"/>, the nearest are heard and the others run on silently. Nothing is ever cut:
/// a voice that falls silent, drops out of the heard ones, is held by a pause or stops fades to nothing
/// over the block, and a new one comes in over <see cref="AttackSeconds"/>. Works in buffers it keeps,
/// so mixing allocates nothing.
/// </summary>
internal sealed class AudioMixer
{
    /// <summary>A cutoff at or above this leaves a voice unfiltered.</summary>
    public const float OpenCutoff = 20000f;

    /// <summary>Seconds over which a new voice comes in: short enough to keep a knock sharp, long enough not to click.</summary>
    public const float AttackSeconds = 0.0015f;

    // A hard-panned voice keeps a little of itself in the far ear, as a real room would.
    private const float PanWidth = 0.95f;

    private const float SpeedOfSound = 343f;

    // Faster than this towards or away from the listener is a jump (a teleport, a camera cut), not motion.
    private const float MaxRadialSpeed = 80f;

    // The sharpness of a source's body resonance (1 / Q).
    private const float ResonanceDamping = 0.7f;

    // Seconds over which the Doppler factor follows the motion; positions move in physics steps, not smoothly.
    private const float DopplerSmoothing = 0.25f;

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
    /// while <paramref name="paused"/> only the voices that ignore a pause sound and move, the others fade
    /// out in the first paused block and then stay where they are. <paramref name="stopped"/> are voices
    /// that stopped since the last block: each fades out from where it was.
    /// </summary>
    public void Mix(List<AudioVoice> voices, List<AudioVoice> stopped, AudioListener? listener, float masterVolume, bool paused, Span<float> output)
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
            AudioVoice voice = voices[v];
            if (_heard[v])
            {
                float hz = voice.Source.ResonanceHz;
                voice.ResonanceTuning = hz > 0f ? 2f * MathF.Sin(MathF.PI * MathF.Min(hz, SampleRate / 6f) / SampleRate) : 0f;
                voice.ResonanceBoost = voice.Source.ResonanceBoost;
                MixVoice(voice, _targetLeft[v], _targetRight[v], _alpha[v], StepOf(voice), output, frames);
            }
            else if (IsSounding(voice))
            {
                // Fading out, from where it was heard last, to where it stays silent.
                MixVoice(voice, 0f, 0f, voice.Alpha, voice.Step, output, frames);
            }
            else if (!_held[v])
            {
                Skip(voice, frames);
            }
        }

        foreach (AudioVoice voice in stopped)
        {
            if (IsSounding(voice))
            {
                MixVoice(voice, 0f, 0f, voice.Alpha, voice.Step, output, frames);
            }
        }

        _limiter.Process(output);
    }

    /// <summary>
    /// Follows each spatial voice's motion relative to the listener over the last <paramref name="deltaTime"/>
    /// seconds: coming closer raises its pitch, going away lowers it.
    /// </summary>
    public static void FollowMotion(List<AudioVoice> voices, AudioListener? listener, float deltaTime)
    {
        bool listening = Liveness.Alive(listener) && listener!.IsActiveAndEnabled;
        float follow = deltaTime > 0f ? 1f - MathF.Exp(-deltaTime / DopplerSmoothing) : 0f;
        foreach (AudioVoice voice in voices)
        {
            AudioSource source = voice.Source;
            if (!listening || !source.Spatial || !source.Doppler || IsInside(source, listener!))
            {
               
                voice.LastDistance = -1f;
                continue;
            }

            // Where both are drawn: a body's physics pose moves in steps that do not match the frames, and would shake the pitch.
            Transform ears = Liveness.Alive(listener!.Carrier?.SceneObject) ? listener.Carrier! : listener.Transform;
            float distance = Vector3.Distance(source.Transform.DrawnPosition, ears.DrawnPosition);
            float wanted = voice.Doppler;
            if (voice.LastDistance >= 0f && deltaTime > 0f)
            {
                float radial = (distance - voice.LastDistance) / deltaTime;
                wanted = MathF.Abs(radial) < MaxRadialSpeed ? SpeedOfSound / (SpeedOfSound + radial) : 1f;
            }

            voice.Doppler += (wanted - voice.Doppler) * follow;
            voice.LastDistance = distance;
        }
    }

    private double StepOf(AudioVoice voice) => voice.Clip.SampleRate / (double)SampleRate * voice.Source.Pitch * voice.Doppler;

    private static bool IsSounding(AudioVoice voice) => voice.Mixed && (voice.GainLeft > 0f || voice.GainRight > 0f);

    /// <summary>Where the voice should sit in this block: its two gains, its filter and its distance.</summary>
    private void Target(AudioVoice voice, AudioListener? listener, float masterVolume, int slot)
    {
        AudioSource source = voice.Source;
        float gain = source.Volume * voice.VolumeScale * masterVolume;
        float cutoff = source.LowPassCutoff;
        float pan = 0f;
        float distance = 0f;
        if (listener is not null && IsInside(source, listener))
        {
            gain *= listener.EnclosureGain;
        }
        else if (listener is not null && gain > 0f)
        {
            if (!source.Spatial)
            {
                pan = source.Pan;
            }
            else
            {
                Vector3 offset = source.Transform.DrawnPosition - listener.Transform.DrawnPosition;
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

    private void MixVoice(AudioVoice voice, float targetLeft, float targetRight, float alpha, double step, Span<float> output, int frames)
    {
        float[] samples = voice.Clip.Samples;
        if (samples.Length == 0 || step <= 0 || frames == 0)
        {
            return;
        }

        // A new voice comes in from silence over a moment; a heard one moves to its new gains over the block.
        int ramp = frames;
        if (!voice.Mixed)
        {
            voice.Mixed = true;
            ramp = Math.Clamp((int)MathF.Round(AttackSeconds * SampleRate), 1, frames);
        }

        float left = voice.GainLeft;
        float right = voice.GainRight;
        float stepLeft = (targetLeft - left) / ramp;
        float stepRight = (targetRight - right) / ramp;
        float filter = voice.Filter;
        float tuning = voice.ResonanceTuning;
        float boost = voice.ResonanceBoost;
        bool resonant = tuning > 0f && boost > 0f;
        float low = voice.ResonanceLow;
        float band = voice.ResonanceBand;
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
            float heard = filter;
            if (resonant)
            {
                // A state-variable band-pass at the source's fixed resonance, added to the sound.
                low += tuning * band;
                band += tuning * (filter - low - (ResonanceDamping * band));
                heard += boost * band * ResonanceDamping;
            }

            if (i < ramp)
            {
                left += stepLeft;
                right += stepRight;
            }

            output[2 * i] += heard * left;
            output[(2 * i) + 1] += heard * right;
            cursor += step;
        }

        voice.Cursor = cursor;
        voice.Filter = filter;
        voice.ResonanceLow = low;
        voice.ResonanceBand = band;
        voice.GainLeft = targetLeft;
        voice.GainRight = targetRight;
        voice.Step = step;
        voice.Alpha = alpha;
    }

    /// <summary>A voice not heard in this block still moves on, and comes back in from silence.</summary>
    private void Skip(AudioVoice voice, int frames)
    {
        int length = voice.Clip.Samples.Length;
        double step = StepOf(voice);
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
