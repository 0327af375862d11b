using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Controls;

/// <summary>Sounds the horn when "btn_Horn" goes down; a press while it still sounds is ignored.</summary>
public sealed class Horn : Component
{
    public AudioSource? aSource;
    public AudioClip? hornSound;

    private TouchControlRegistry? controls;

    public void DoHorn()
    {
        if (Liveness.Alive(aSource) && !aSource!.IsPlaying)
        {
            aSource.PlayOneShot(hornSound);
        }
    }

    protected override void OnFirstFrame() => controls = TouchControlRegistry.Of(Engine);

    protected override void OnFrame()
    {
        if (controls!.GetButtonDown(DrivingAction.Horn))
        {
            DoHorn();
        }
    }
}
