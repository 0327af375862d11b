using Raylib_cs;

namespace CityDrive.Engine.Audio;

/// <summary>
/// The audio device through one streaming stereo channel of 32-bit float samples. The frames' mix
/// waits in a queue until the device has played a buffer; the queue is kept short, so the sound
/// lags the picture by a few buffers at most.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    // About 46 ms per buffer: a frame hitch shorter than that does not starve the device.
    private const int BufferFrames = 2048;
    private const int QueueFrames = BufferFrames * 4;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private readonly float[] _queue = new float[QueueFrames * 2];
    private AudioStream _stream;
    private int _head;
    private int _count;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    /// <summary>Opens the default device; null when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        AudioStream stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }

        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream);
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            if (_count == QueueFrames)
            {
                // The device fell behind the frames: the oldest sound goes, so the lag stays bounded.
                _head = (_head + 1) % QueueFrames;
                _count--;
            }

            int tail = (_head + _count) % QueueFrames;
            _queue[2 * tail] = stereo[2 * f];
            _queue[(2 * tail) + 1] = stereo[(2 * f) + 1];
            _count++;
        }
    }

    public unsafe void Pump()
    {
        // The stream keeps two buffers; refill each one it has finished with, once a whole buffer is queued.
        for (int i = 0; i < 2 && _count >= BufferFrames && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            for (int f = 0; f < BufferFrames; f++)
            {
                int at = (_head + f) % QueueFrames;
                _buffer[2 * f] = _queue[2 * at];
                _buffer[(2 * f) + 1] = _queue[(2 * at) + 1];
            }

            _head = (_head + BufferFrames) % QueueFrames;
            _count -= BufferFrames;
            fixed (float* data = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, data, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _stream = default;
    }
}
