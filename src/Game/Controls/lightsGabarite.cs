using System.Collections;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Controls;

/// <summary>
/// The car's lamps: blinks the turn signals in the phase chosen on the control hub, toggles the
/// headlights with "btn_Lights" and switches the back lights on request. The flasher relay ticks on
/// <see cref="tickSource"/> as the signals go on and off.
/// </summary>
public sealed class lightsGabarite : Component
{
    // Each blink is lit for this long, whatever the blink period.
    private static readonly object BlinkLength = Wait.Seconds(0.5f);

    public List<SceneObject> lightsGab = new();
    public SceneObject? lightsBack;
    public SceneObject? fari;
    public phase lightPhase = phase.none;
    public float fireRate = 1f;
    public NetworkView? networkView;
    public AudioSource? tickSource;
    public AudioClip? tickOn;
    public AudioClip? tickOff;

    private float nextFire;
    private TouchControlRegistry? controls;

    public enum phase
    {
        none = 0,
        left = 1,
        right = 2,
        all = 3,
    }

    public void turnNightLight()
    {
        if (!IsMine)
        {
            return;
        }

        if (Liveness.Alive(fari))
        {
            fari!.SetActive(!fari.ActiveSelf);
        }
    }

    public void turnBackLight(bool flag)
    {
        if (Liveness.Alive(lightsBack))
        {
            lightsBack!.SetActive(flag);
        }
    }

    public IEnumerator offAllGabariteLight()
    {
        yield return BlinkLength;
        SetSignal(0, false);
        SetSignal(1, false);
        Tick(tickOff);
    }

    /// <summary>True without a network view; with one, only on the machine that owns the car.</summary>
    private bool IsMine => !Liveness.Alive(networkView) || networkView!.IsMine;

    protected override void OnFirstFrame()
    {
        controls = TouchControlRegistry.Of(Engine);
        networkView = Get<NetworkView>();
    }

    protected override void OnFrame()
    {
        float now = Engine.Clock.Time;
        if (lightPhase != phase.none && now > nextFire)
        {
            nextFire = now + fireRate;
            SetSignal(0, lightPhase is phase.left or phase.all);
            SetSignal(1, lightPhase is phase.right or phase.all);
            Tick(tickOn);
            StartRoutine(offAllGabariteLight());
        }

        if (controls!.GetButtonDown(DrivingAction.Lights))
        {
            turnNightLight();
        }

        // The hub holds this machine's signal buttons: another player's car does not blink with them.
        lightPhase = IsMine ? PhaseFromHub(CarInputSingleton.Instance) : phase.none;
    }

    private static phase PhaseFromHub(CarInputSingleton? hub)
    {
        if (hub is null)
        {
            return phase.none;
        }

        phase next = phase.none;
        if (hub.GetAlarmSignalBtn())
        {
            next = phase.all;
        }

        if (hub.GetTurnLeftSignalBtn())
        {
            next = phase.left;
        }

        if (hub.GetTurnRightSignalBtn())
        {
            next = phase.right;
        }

        return next;
    }

    private void Tick(AudioClip? clip)
    {
        if (Liveness.Alive(tickSource))
        {
            tickSource!.PlayOneShot(clip);
        }
    }

    private void SetSignal(int index, bool lit)
    {
        if (index < lightsGab.Count && Liveness.Alive(lightsGab[index]))
        {
            lightsGab[index].SetActive(lit);
        }
    }
}
