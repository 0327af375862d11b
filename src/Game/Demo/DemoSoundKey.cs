using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;

namespace CityDrive.Game.Demo;

/// <summary>Plays its clip once each time the key goes down.</summary>
public sealed class DemoSoundKey : Component
{
    public Key Key { get; set; } = Key.H;

    public AudioClip? Clip { get; set; }

    protected override void OnFrame()
    {
        if (Engine.Input.GetKeyDown(Key) && Get<AudioSource>() is { } source)
        {
            source.PlayOneShot(Clip);
        }
    }
}
