using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// The halo materials every lamp of a kind shares (car lamps, signal lamps), and the headlamps' beam on the
/// road, so the night shows them all with one change. They start unseen (alpha 0): a scene without a
/// night of its own (the showroom) shows none.
/// </summary>
public sealed class LampHalos
{
    /// <summary>
    /// Farther than this a car's beam is a faint sliver that still costs a blended draw, so it is left out
    /// (its lamps and halos still show the car); it fades out over the last stretch before, not to pop.
    /// </summary>
    public const float BeamDrawDistance = 60f;
    public const float BeamFadeDistance = 50f;

    public LampHalos()
    {
        Headlight = Halo("headlight halo", new Color(1f, 0.95f, 0.82f), 0.5f);
        Brake = Halo("brake light halo", new Color(1f, 0.12f, 0.06f), 0.4f);
        Tail = Halo("tail light halo", new Color(0.85f, 0.06f, 0.05f), 0.28f);
        Signal = Halo("signal halo", new Color(1f, 0.62f, 0.08f), 0.35f);
        TrafficLamps = Halo("traffic car lamp halo", Color.White, 0.4f);
        SignalLamps =
        [
            Halo("green lamp halo", new Color(0.25f, 1f, 0.45f), 0.55f),
            Halo("yellow lamp halo", new Color(1f, 0.8f, 0.15f), 0.55f),
            Halo("red lamp halo", new Color(1f, 0.15f, 0.1f), 0.55f),
        ];
        Beam = new Material(Shader.Light) { Name = "headlamp beam", Color = Color.White.WithAlpha(0f), DrawDistance = BeamDrawDistance, FadeDistance = BeamFadeDistance };
        All = [Headlight, Brake, Tail, Signal, TrafficLamps, .. SignalLamps];
    }

    public Material Headlight { get; }

    public Material Brake { get; }

    public Material Tail { get; }

    public Material Signal { get; }

    /// <summary>Head and tail lamps of traffic cars together, tinted by the mesh's colours.</summary>
    public Material TrafficLamps { get; }

    /// <summary>Green, yellow and red, in the order of a traffic light's lamps.</summary>
    public IReadOnlyList<Material> SignalLamps { get; }

    /// <summary>The halos above, not the beam.</summary>
    public IReadOnlyList<Material> All { get; }

    /// <summary>The light headlamps throw on the road, lighting what it falls on (its alpha, 0 by day, is its strength).</summary>
    public Material Beam { get; }

    public static LampHalos Of(GameEngine engine) => engine.Services.GetOrAdd<LampHalos>();

    private static Material Halo(string name, Color color, float radius) =>
        new(Shader.Halo) { Name = name, Color = color with { A = 0f }, HaloRadius = radius };
}
