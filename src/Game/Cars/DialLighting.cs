using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.World;

namespace CityDrive.Game.Cars;

/// <summary>
/// The dashboard's own lighting: the dials' bezels and ticks glow as it gets dark, following the scene's
/// darkness as the dusk does, so the gauges still read in the cabin view at night.
/// </summary>
public sealed class DialLighting : Component
{
    /// <summary>The glow at full night, added to the light the markings get from the scene.</summary>
    public static readonly Color NightGlow = new(0.78f, 0.82f, 0.86f);

    public Material? markings;

    public NightState? night;

    protected override void OnEnable() => Glow();

    protected override void OnFrame() => Glow();

    private void Glow()
    {
        night ??= NightState.Of(Engine);
        if (markings is not null)
        {
            markings.EmissionColor = NightGlow * (Liveness.Alive(night) ? night!.Darkness : 0f);
        }
    }
}
