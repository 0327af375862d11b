using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.UI;

/// <summary>
/// Where the interface's own sounds play: one source in the middle of the head, kept across scene
/// loads and heard while the game is paused, since its menus are used then.
/// </summary>
internal sealed class UiSoundVoice
{
    private readonly GameEngine _engine;
    private AudioSource? _source;

    public UiSoundVoice(GameEngine engine) => _engine = engine;

    public void Play(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        if (!Liveness.Alive(_source))
        {
            SceneObject holder = _engine.CreateObject("UiSound");
            _engine.KeepAlive(holder);
            _source = holder.Add<AudioSource>();
            _source.IgnorePause = true;
        }

        _source!.PlayOneShot(clip);
    }
}
