/*
 * Reads a WAV file into two float arrays, one per channel, so that tests can measure what was
 * recorded. Load is the way in: it asserts the header field by field and fails the test on any
 * other layout, then splits the interleaved samples. Mono and Peak work on a stretch given in
 * seconds, which they turn into frame indexes cut to the recording.
 */
using System.Buffers.Binary;

namespace CityDrive.Tests.Support;

/// <summary>A 16-bit stereo WAV file as the game wrote it, read back as samples in -1..1.</summary>
public sealed class CapturedSound
{
    private CapturedSound(int sampleRate, float[] left, float[] right)
    {
        SampleRate = sampleRate;
        Left = left;
        Right = right;
    }

    public int SampleRate { get; }

    public float[] Left { get; }

    public float[] Right { get; }

    /// <summary>
    /// Load gives both channels the same length, so the left one speaks for both.
    /// </summary>
    public int Frames => Left.Length;

    /// <summary>Checks the header is the plain 16-bit PCM stereo the game writes, then reads the samples.</summary>
    public static CapturedSound Load(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44, "shorter than a WAV header");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24));
        int data = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        // The samples must fill everything after the 44-byte header, which rules out further
        // chunks before or after them.
        Assert.Equal(bytes.Length - 44, data);
        // A frame is 4 bytes, two for the left sample and then two for the right, hence the
        // offsets 44 and 46 below.
        int frames = data / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            // 32767 becomes exactly 1, while -32768 lands a hair below -1.
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (4 * i))) / 32767f;
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + (4 * i))) / 32767f;
        }

        return new CapturedSound(rate, left, right);
    }

    /// <summary>Both channels averaged, from <paramref name="start"/> seconds for <paramref name="seconds"/>.</summary>
    public float[] Mono(double start = 0, double? seconds = null)
    {
        // At 48000 Hz a start of 0.5 s is frame 24000. A start past the end gives an empty array.
        int from = Math.Clamp((int)(start * SampleRate), 0, Frames);
        int to = seconds is null ? Frames : Math.Clamp(from + (int)(seconds.Value * SampleRate), from, Frames);
        var mono = new float[to - from];
        for (int i = 0; i < mono.Length; i++)
        {
            mono[i] = 0.5f * (Left[from + i] + Right[from + i]);
        }

        return mono;
    }

    /// <summary>The loudest sample of either channel, from <paramref name="start"/> seconds for <paramref name="seconds"/>.</summary>
    public float Peak(double start = 0, double? seconds = null)
    {
        // Cut as in Mono; an empty stretch leaves the peak at 0.
        int from = Math.Clamp((int)(start * SampleRate), 0, Frames);
        int to = seconds is null ? Frames : Math.Clamp(from + (int)(seconds.Value * SampleRate), from, Frames);
        float peak = 0f;
        for (int i = from; i < to; i++)
        {
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        }

        return peak;
    }
}
