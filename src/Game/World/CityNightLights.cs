using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// The city's own night lights, following the darkness: the windows glow in their shades as it deepens,
/// the street lamps come on group after group through dusk (each group's glass, halo and pool fading in
/// over a few seconds), and the halos of every other lamp fade in with them.
/// </summary>
public sealed class CityNightLights : Component
{
    /// <summary>Darkness at which the first and the last group of street lamps start to come on.</summary>
    public const float FirstLampDarkness = 0.08f;
    public const float LastLampDarkness = 0.5f;

    /// <summary>Darkness over which one group of lamps comes on fully.</summary>
    public const float LampWarmUp = 0.25f;

    public NightState? night;

    /// <summary>Window materials and the colour each glows in at full night.</summary>
    public Material[] windows = [];
    public Color[] glows = [];

    /// <summary>The street lamps by group, in the order they come on: their glass, their halos and their pools of light on the ground (alpha 0 by day).</summary>
    public Material[] lampGlass = [];
    public Material[] lampHalos = [];
    public Material[] lampPools = [];
    public Color lampGlow = Color.White;

    /// <summary>The other halo materials (car and signal lamps); each keeps its colour, its alpha goes from 0 to <see cref="haloStrength"/>.</summary>
    public List<Material> halos = new();
    public float haloStrength = 0.85f;

    /// <summary>The headlamps' beams on the road, fading in (up to just under opaque) once the cars have switched their lamps on.</summary>
    public List<Material> beams = new();

    /// <summary>Darkness from which the beams fade in, and over how much of it.</summary>
    public const float BeamDarkness = 0.3f;
    public const float BeamFadeIn = 0.6f;

    private float shownDarkness = -1f;

    protected override void OnFirstFrame() => night ??= NightState.Of(Engine);

    protected override void OnFrame()
    {
        if (Liveness.Alive(night) && night!.Darkness != shownDarkness)
        {
            Show(night.Darkness);
        }
    }

    // Halo materials are shared with scenes that have no night of their own (the garage's car).
    protected override void OnDisable() => Show(0f);

    /// <summary>How far lamp group <paramref name="group"/> of <paramref name="groups"/> has come on at <paramref name="darkness"/>.</summary>
    public static float LampGroupFade(int group, int groups, float darkness)
    {
        float from = groups > 1 ? FirstLampDarkness + ((LastLampDarkness - FirstLampDarkness) * group / (groups - 1)) : FirstLampDarkness;
        return NightState.Fade(darkness, from, LampWarmUp);
    }

    private void Show(float darkness)
    {
        shownDarkness = darkness;
        for (int i = 0; i < windows.Length && i < glows.Length; i++)
        {
            windows[i].EmissionColor = glows[i] * darkness;
        }

        int groups = Math.Max(lampGlass.Length, Math.Max(lampHalos.Length, lampPools.Length));
        for (int g = 0; g < groups; g++)
        {
            float fade = LampGroupFade(g, groups, darkness);
            if (g < lampGlass.Length)
            {
                lampGlass[g].EmissionColor = lampGlow * fade;
            }

            if (g < lampHalos.Length)
            {
                SetAlpha(lampHalos[g], haloStrength * fade);
            }

            if (g < lampPools.Length)
            {
                // Under 1, so the pools draw see-through over the ground.
                SetAlpha(lampPools[g], 0.99f * fade);
            }
        }

        float others = NightState.Fade(darkness, FirstLampDarkness, LastLampDarkness + LampWarmUp - FirstLampDarkness);
        for (int i = 0; i < halos.Count; i++)
        {
            SetAlpha(halos[i], haloStrength * others);
        }

        for (int i = 0; i < beams.Count; i++)
        {
            SetAlpha(beams[i], 0.99f * NightState.Fade(darkness, BeamDarkness, BeamFadeIn));
        }
    }

    private static void SetAlpha(Material material, float alpha) => material.Color = material.Color with { A = alpha };
}
