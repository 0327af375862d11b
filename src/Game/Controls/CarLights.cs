/*
 * Copies the on/off state of the root's headlights (fari) to lightsRoot on enable and on the first
 * frame, then flips lightsRoot on each Lights press while isMine holds. A press does not look at
 * fari again, so staying in step rests on that copy.
 */
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Controls;

/// <summary>Keeps a further group of lights in step with the headlights; one "btn_Lights" press toggles both.</summary>
public sealed class CarLights : Component
{
    public SceneObject? lightsRoot;
    public bool isMine = true;
    public lightsGabarite? lightsGabarite;
    public NetworkView? networkView;

    private TouchControlRegistry? controls;

    public void OnTurnLights()
    {
        if (Liveness.Alive(lightsRoot))
        {
            lightsRoot!.SetActive(!lightsRoot.ActiveSelf);
        }
    }

    protected override void OnEnable() => FollowHeadlights();

    protected override void OnFirstFrame()
    {
        FollowHeadlights();
        controls = TouchControlRegistry.Of(Engine);
        networkView = Transform.Root.SceneObject.Get<NetworkView>();
        // Without a network view on the root, the car counts as owned here and reads the button.
        if (networkView is null)
        {
            isMine = true;
            return;
        }

        isMine = networkView.IsMine;
        // Comes after FollowHeadlights, which could otherwise light the group again on another
        // player's car.
        if (!isMine && Liveness.Alive(lightsRoot))
        {
            lightsRoot!.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (isMine && controls!.GetButtonDown(DrivingAction.Lights))
        {
            OnTurnLights();
        }
    }

    private void FollowHeadlights()
    {
        if (!Liveness.Alive(lightsRoot))
        {
            return;
        }

        lightsGabarite = Transform.Root.SceneObject.Get<lightsGabarite>();
        // Missing or destroyed headlights count as off, so lightsRoot goes dark.
        bool headlightsOn = Liveness.Alive(lightsGabarite) && Liveness.Alive(lightsGabarite!.fari) && lightsGabarite.fari!.ActiveSelf;
        lightsRoot!.SetActive(headlightsOn);
    }
}
