namespace CityDrive.Engine.Audio;

/// <summary>A sound device fed by the mixer; without one the audio system plays silently.</summary>
internal interface IAudioOutput : IDisposable
{
    /// <summary>Tops up the device's buffers from the voices, on the main thread once per frame.</summary>
    void Pump(List<AudioVoice> voices, float masterVolume, bool paused);
}
