using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// The city's own night lights: the windows glow in their shades as the night deepens, and at night the
/// street lamps light up and every lamp's halo shows.
/// </summary>
public sealed class CityNightLights : Component
{
    public NightState? night;

    /// <summary>Window materials and the colour each glows in at full night.</summary>
    public Material[] windows = [];
    public Color[] glows = [];

    public Material? lampGlass;
    public Color lampGlow = Color.White;

    /// <summary>The street lamps' pools of light on the ground, seen from dusk to dawn (alpha 0 by day).</summary>
    public Material? lampPools;

    /// <summary>The halo materials shown at night; each keeps its colour, its alpha goes from 0 to <see cref="haloStrength"/>.</summary>
    public List<Material> halos = new();
    public float haloStrength = 0.85f;

    private float shownDarkness = -1f;
    private int shownNight = -1;

    protected override void OnFirstFrame() => night ??= NightState.Of(Engine);

    protected override void OnFrame()
    {
        if (!Liveness.Alive(night))
        {
            return;
        }

        float darkness = night!.Darkness;
        if (darkness != shownDarkness)
        {
            shownDarkness = darkness;
            for (int i = 0; i < windows.Length && i < glows.Length; i++)
            {
                windows[i].EmissionColor = glows[i] * darkness;
            }
        }

        int isNight = night.IsNight ? 1 : 0;
        if (isNight != shownNight)
        {
            shownNight = isNight;
            Show(isNight == 1);
        }
    }

    // Halo materials are shared with scenes that have no night of their own (the garage's car).
    protected override void OnDisable()
    {
        Show(false);
        shownNight = -1;
    }

    private void Show(bool on)
    {
        if (lampGlass is not null)
        {
            lampGlass.EmissionColor = on ? lampGlow : Color.Black;
        }

        if (lampPools is not null)
        {
            // Just under 1, so the pools draw see-through over the ground.
            lampPools.Color = lampPools.Color with { A = on ? 0.99f : 0f };
        }

        for (int i = 0; i < halos.Count; i++)
        {
            halos[i].Color = halos[i].Color with { A = on ? haloStrength : 0f };
        }
    }
}
