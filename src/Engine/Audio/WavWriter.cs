/*
 * Create opens the file and writes a 44-byte header with zero sizes, which reserves the space in
 * front of the samples. Write converts floats to little-endian 16-bit integers through one reused
 * buffer, appends them and adds to the byte count. Dispose returns to the start and writes the
 * header again with the final count, so until then the header claims no data.
 */
using System.Buffers.Binary;

namespace CityDrive.Engine.Audio;

/// <summary>
/// Streams interleaved stereo samples into a 16-bit PCM WAV file; the sizes in the header are filled
/// in when it is closed.
/// </summary>
internal sealed class WavWriter : IDisposable
{
    private const int HeaderSize = 44;
    private const int Channels = 2;
    private const int BytesPerSample = 2;

    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[4096 * Channels * BytesPerSample];
    private readonly int _sampleRate;
    private long _dataBytes;
    private bool _disposed;

    private WavWriter(FileStream file, int sampleRate)
    {
        _file = file;
        _sampleRate = sampleRate;
        WriteHeader();
    }

    public string Path => _file.Name;

    /// <summary>Stereo frames written so far.</summary>
    public long Frames => _dataBytes / (Channels * BytesPerSample);

    /// <summary>Creates (or replaces) the file and its folder.</summary>
    public static WavWriter Create(string path, int sampleRate)
    {
        string full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        return new WavWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), sampleRate);
    }

    /// <summary>Samples are clipped to full scale before they are rounded to 16 bits.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        // The buffer holds 8192 samples, so a span of 20000 goes out as 8192, 8192 and 3616.
        int perChunk = _bytes.Length / BytesPerSample;
        for (int start = 0; start < stereo.Length; start += perChunk)
        {
            ReadOnlySpan<float> chunk = stereo.Slice(start, Math.Min(perChunk, stereo.Length - start));
            for (int i = 0; i < chunk.Length; i++)
            {
                float s = Math.Clamp(chunk[i], -1f, 1f);
                // Full scale maps to 32767 and -32767, so the cast cannot overflow.
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * BytesPerSample), (short)MathF.Round(s * short.MaxValue));
            }

            _file.Write(_bytes, 0, chunk.Length * BytesPerSample);
            _dataBytes += chunk.Length * BytesPerSample;
        }
    }

    public void Dispose()
    {
        // A second call would seek on a closed stream and throw.
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // The header's length is fixed, so rewriting it leaves the samples behind it untouched.
        _file.Position = 0;
        WriteHeader();
        _file.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderSize];
        // The size fields are 32 bits wide; the cap keeps data + 36 below from wrapping. With 400
        // bytes of samples the two sizes are 436 and 400.
        uint data = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderSize);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderSize - 8);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)_sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(_sampleRate * Channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BytesPerSample * 8);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _file.Write(h);
    }
}
