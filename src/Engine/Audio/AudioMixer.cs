/*
 * Sums the voices' samples into one cleared buffer, then clamps the total, so loud overlaps clip
 * instead of leaving -1..1. Each voice's Cursor carries its read position from one call to the
 * next.
 */
namespace CityDrive.Engine.Audio;

/// <summary>Mixes voices into a mono buffer at the output rate, resampling each clip by its pitch.</summary>
internal static class AudioMixer
{
    public static void Mix(List<AudioVoice> voices, Span<float> output, int outputRate, float masterVolume)
    {
        output.Clear();
        for (int v = 0; v < voices.Count; v++)
        {
            AudioVoice voice = voices[v];
            float gain = voice.Source.Volume * voice.VolumeScale * masterVolume;
            float[] samples = voice.Clip.Samples;
            // Clip samples per output sample: a 22050 Hz clip at 44100 Hz output steps by 0.5 at
            // pitch 1 and by 1 at pitch 2.
            double step = voice.Clip.SampleRate / (double)outputRate * voice.Source.Pitch;
            if (samples.Length == 0 || step <= 0)
            {
                continue;
            }

            double cursor = voice.Cursor;
            bool loops = voice.Loops;
            for (int i = 0; i < output.Length; i++)
            {
                if (cursor >= samples.Length)
                {
                    if (!loops)
                    {
                        break;
                    }

                    cursor %= samples.Length;
                }

                int index = (int)cursor;
                float frac = (float)(cursor - index);
                // The last sample blends towards the first in a loop, otherwise towards itself, so
                // the read never overruns the clip.
                int next = index + 1 < samples.Length ? index + 1 : loops ? 0 : index;
                output[i] += gain * (samples[index] + ((samples[next] - samples[index]) * frac));
                cursor += step;
            }

            voice.Cursor = cursor;
        }

        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }
}
