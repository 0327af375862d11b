using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.World;
using CityDrive.Net.Client;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Controls;

/// <summary>
/// Switches a car's headlights (and the lamps that go with them) on at dusk and off at dawn, each car at
/// its own darkness (scattered by where it starts), so the cars of a street light up one after another.
/// On a car its player drives, a switch by hand (a press of "btn_Lights", or the lamps found other than
/// the night left them, as the network car's button relay switches them) hands them to the player for
/// the rest of the drive.
/// </summary>
public sealed class AutoHeadlights : Component
{
    /// <summary>The lamp groups that follow the night, all kept the same.</summary>
    public List<SceneObject> lights = new();

    /// <summary>Whether this car's player has a lights button that takes over.</summary>
    public bool playerSwitchable;

    /// <summary>Set once the player has switched the lights by hand; from then on the night leaves them alone.</summary>
    public bool switchedByHand;

    public NightState? night;

    /// <summary>
    /// Darkness past which this car's lamps are on; set from where the car starts, between these bounds,
    /// early in the dusk, before the beams on the road have faded in far enough to pop on with the lamps.
    /// </summary>
    public float switchDarkness = 0.2f;
    public const float EarliestSwitch = 0.08f;
    public const float LatestSwitch = 0.3f;

    /// <summary>Darkness over which a car's own light on what stands ahead swells once its lamps are on.</summary>
    public const float LightWarmUp = 0.3f;

    private readonly List<(Light Light, float Intensity)> spots = new();
    private TouchControlRegistry? controls;
    private NetworkView? networkView;

    // What the night last set the lamps to; null until it has set them.
    private bool? _nightSet;

    protected override void OnFirstFrame()
    {
        night ??= NightState.Of(Engine);
        controls = TouchControlRegistry.Of(Engine);
        networkView = Transform.Root.SceneObject.Get<NetworkView>();
        switchDarkness = EarliestSwitch + ((LatestSwitch - EarliestSwitch) * MathX.Scatter(Transform.Position));
        foreach (SceneObject group in lights)
        {
            if (Liveness.Alive(group) && group.GetInChildren<Light>(includeInactive: true) is { } light)
            {
                spots.Add((light, light.Intensity));
            }
        }
    }

    protected override void OnFrame()
    {
        bool mine = !Liveness.Alive(networkView) || networkView!.IsMine;
        if (playerSwitchable && mine && (controls!.GetButtonDown(DrivingAction.Lights) || MovedSinceNightSet()))
        {
            switchedByHand = true;
        }

        if ((switchedByHand && mine) || !Liveness.Alive(night))
        {
            Light(1f);
            return;
        }

        // The light the lamps throw on what stands ahead swells in with the dusk, not to pop on with them.
        Light(NightState.Fade(night!.Darkness, switchDarkness, LightWarmUp));

        bool on = night.Darkness > switchDarkness;
        _nightSet = on;
        for (int i = 0; i < lights.Count; i++)
        {
            SceneObject group = lights[i];
            if (Liveness.Alive(group) && group.ActiveSelf != on)
            {
                group.SetActive(on);
            }
        }
    }

    private bool MovedSinceNightSet()
    {
        for (int i = 0; _nightSet is { } set && i < lights.Count; i++)
        {
            if (Liveness.Alive(lights[i]) && lights[i].ActiveSelf != set)
            {
                return true;
            }
        }

        return false;
    }

    private void Light(float share)
    {
        foreach ((Light light, float intensity) in spots)
        {
            if (Liveness.Alive(light))
            {
                light.Intensity = intensity * share;
            }
        }
    }
}
