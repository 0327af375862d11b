using System.Numerics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The physical make-up of a car for <see cref="VehicleBuilder"/>: mass, body box and wheel placement in
/// the car's frame, whose origin is at road level below the middle of the car (x right, z forward).
/// </summary>
public sealed class VehicleLayout
{
    public float Mass { get; set; } = 1200f;

    public Vector3 BodySize { get; set; } = new(1.8f, 1.0f, 4.2f);

    public Vector3 BodyCenter { get; set; } = new(0f, 0.9f, 0f);

    /// <summary>Kept low, so that a hard turn slides the car instead of rolling it.</summary>
    public Vector3 CenterOfMass { get; set; } = new(0f, 0.4f, 0.05f);

    /// <summary>Distance between the front and rear axles.</summary>
    public float WheelBase { get; set; } = 2.6f;

    /// <summary>Distance between the left and right wheel centres.</summary>
    public float TrackWidth { get; set; } = 1.56f;

    public float WheelRadius { get; set; } = 0.34f;

    /// <summary>Height of the suspension mounts above the car's origin.</summary>
    public float SuspensionHeight { get; set; } = 0.55f;

    public float SuspensionDistance { get; set; } = 0.3f;

    public float Spring { get; set; } = 35000f;

    public float Damper { get; set; } = 4500f;

    public float WheelMass { get; set; } = 20f;
}
