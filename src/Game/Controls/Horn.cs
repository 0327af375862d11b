using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Controls;

/// <summary>Sounds the horn while "btn_Horn" is held; a press while it still sounds only holds it on.</summary>
public sealed class Horn : Component
{
    public AudioSource? aSource;

    /// <summary>The horn's loop, held as long as the button.</summary>
    public AudioClip? hornSound;

    private TouchControlRegistry? controls;
    private HornVoice? voice;

    public void DoHorn() => Voice?.Press();

    protected override void OnFirstFrame() => controls = TouchControlRegistry.Of(Engine);

    protected override void OnFrame()
    {
        if (controls!.GetButtonDown(DrivingAction.Horn))
        {
            DoHorn();
        }
        else if (!controls!.GetButton(DrivingAction.Horn))
        {
            voice?.Let();
        }

        voice?.Update(Engine.Clock.DeltaTime);
    }

    private HornVoice? Voice => Liveness.Alive(aSource) ? voice ??= new HornVoice(aSource!, hornSound) : null;
}
