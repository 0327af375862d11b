using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Game.Controls;
using CityDrive.Net.Client;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The Network car's horn: sounds here while "btn_Horn" is held, and on every other copy of the car from
/// "DoHorn" until "StopHorn" (or, should that never come, until the longest hold).
/// </summary>
public sealed class HornNetwork : Component
{
    public AudioSource? aSource;

    /// <summary>The horn's loop.</summary>
    public AudioClip? hornSound;
    public bool isMine;

    private NetworkView? networkView;
    private TouchControlRegistry? controls;
    private HornVoice? voice;
    private bool pressed;

    [RemoteCallable]
    public void DoHorn() => Voice?.Press();

    [RemoteCallable]
    public void StopHorn() => voice?.Let();

    protected override void OnFirstFrame()
    {
        networkView = Get<NetworkView>();
        isMine = networkView is null || networkView.IsMine;
        controls = TouchControlRegistry.Of(Engine);
    }

    protected override void OnFrame()
    {
        if (isMine && controls!.GetButtonDown(DrivingAction.Horn))
        {
            pressed = true;
            DoHorn();
            networkView?.Rpc(nameof(DoHorn), RpcTarget.Others, false);
        }
        else if (pressed && !controls!.GetButton(DrivingAction.Horn))
        {
            pressed = false;
            StopHorn();
            networkView?.Rpc(nameof(StopHorn), RpcTarget.Others, false);
        }

        voice?.Update(Engine.Clock.DeltaTime);
    }

    private HornVoice? Voice => Liveness.Alive(aSource) ? voice ??= new HornVoice(aSource!, hornSound) : null;
}
