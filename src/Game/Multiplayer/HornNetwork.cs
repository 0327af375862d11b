using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Game.Controls;
using CityDrive.Net.Client;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Multiplayer;

/// <summary>The Network car's horn: sounds here on "btn_Horn" and on every other copy of the car through "DoHorn".</summary>
public sealed class HornNetwork : Component
{
    public AudioSource? aSource;
    public AudioClip? hornSound;
    public bool isMine;

    private NetworkView? networkView;
    private TouchControlRegistry? controls;

    [RemoteCallable]
    public void DoHorn()
    {
        if (Liveness.Alive(aSource) && !aSource!.IsPlaying)
        {
            aSource.PlayOneShot(hornSound);
        }
    }

    protected override void OnFirstFrame()
    {
        networkView = Get<NetworkView>();
        isMine = networkView is null || networkView.IsMine;
        controls = TouchControlRegistry.Of(Engine);
    }

    protected override void OnFrame()
    {
        if (!isMine || !controls!.GetButtonDown(DrivingAction.Horn))
        {
            return;
        }

        DoHorn();
        networkView?.Rpc(nameof(DoHorn), RpcTarget.Others, false);
    }
}
