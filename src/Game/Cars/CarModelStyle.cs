using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars;

/// <summary>
/// Proportions and colours of a car built by <see cref="CarModelBuilder"/>, in metres in the car's frame
/// (origin on the road below the middle of the car, x right, y up, z forward). The defaults are the
/// player's compact coupé; traffic and bot cars pass their own.
/// </summary>
public sealed class CarModelStyle
{
    public float Length { get; init; } = 4.2f;

    public float Width { get; init; } = 1.8f;

    public float WheelBase { get; init; } = 2.6f;

    public float TrackWidth { get; init; } = 1.56f;

    public float WheelRadius { get; init; } = 0.34f;

    public float WheelWidth { get; init; } = 0.24f;

    /// <summary>Underside of the body above the road.</summary>
    public float SillHeight { get; init; } = 0.3f;

    /// <summary>Top of the hood at the windscreen, where the cabin glass starts.</summary>
    public float BeltHeight { get; init; } = 0.92f;

    public float RoofHeight { get; init; } = 1.38f;

    /// <summary>Where the windscreen meets the hood and the roof, and the rear window the roof and the deck (z).</summary>
    public float WindscreenBase { get; init; } = 0.62f;

    public float RoofFront { get; init; } = 0.05f;

    public float RoofRear { get; init; } = -0.95f;

    public float RearWindowBase { get; init; } = -1.5f;

    /// <summary>How much narrower the cabin is than the body, each side, at the belt and at the roof.</summary>
    public float CabinInsetBelt { get; init; } = 0.08f;

    public float CabinInsetRoof { get; init; } = 0.22f;

    /// <summary>Body paint before the garage's textures arrive.</summary>
    public Color BodyColor { get; init; } = Color.FromHex("#c8262b");

    public Color TrimColor { get; init; } = Color.FromHex("#1c1d21");

    public Color GlassColor { get; init; } = new(0.08f, 0.11f, 0.16f, 0.8f);

    public Color TyreColor { get; init; } = Color.FromHex("#18181a");

    public Color InteriorColor { get; init; } = Color.FromHex("#2b2c31");

    /// <summary>Builds the cabin (dashboard, gauges, steering wheel, seats) for the cabin view.</summary>
    public bool WithInterior { get; init; } = true;

    public float AxleZ => WheelBase * 0.5f;

    public float WheelX => TrackWidth * 0.5f;

    // Derived lines of the body that the model draws and the garage's parts sit on.

    /// <summary>Where the hood's front edge meets the nose, as (z, y).</summary>
    public Vector2 HoodFront => new((Length * 0.5f) - 0.12f, BeltHeight - 0.12f);

    /// <summary>Height of the headlamps and the front signal lamps.</summary>
    public float HeadlampY => BeltHeight - 0.22f;

    /// <summary>Height of the rear lamps: tail, brake and rear signals.</summary>
    public float TailLampY => BeltHeight - 0.14f;

    /// <summary>Top of the roof panel.</summary>
    public float RoofTop => RoofHeight + 0.035f;

    /// <summary>Radius of the wheel arches cut into the body.</summary>
    public float ArchRadius => WheelRadius + 0.07f;
}
