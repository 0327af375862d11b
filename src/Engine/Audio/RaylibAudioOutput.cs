using Raylib_cs;

namespace CityDrive.Engine.Audio;

/// <summary>
/// The audio device through one streaming mono channel of 32-bit float samples, refilled from the
/// mixer whenever the device has played a buffer.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    private const int SampleRate = 44100;

    // About 46 ms per buffer: a frame hitch shorter than that does not starve the device.
    private const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames];
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    /// <summary>Opens the default device; null when there is none.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        AudioStream stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }

        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream);
    }

    public unsafe void Pump(List<AudioVoice> voices, float masterVolume, bool paused)
    {
        // The stream keeps two buffers; refill each one it has finished with.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            if (paused)
            {
                Array.Clear(_buffer);
            }
            else
            {
                AudioMixer.Mix(voices, _buffer, SampleRate, masterVolume);
            }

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
