namespace CityDrive.Engine.Audio;

/// <summary>A sound device fed by the mixer; without one the audio system plays silently.</summary>
internal interface IAudioOutput : IDisposable
{
    /// <summary>Queues interleaved stereo frames mixed for this frame, on the main thread.</summary>
    void Write(ReadOnlySpan<float> stereo);

    /// <summary>Hands queued sound to the device as it asks for it, once per frame.</summary>
    void Pump();
}
