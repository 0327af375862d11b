using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A wheel's ground contact: where, against what, the load, and how fast the tyre slides there
/// (m/s; forward slip is positive when the tyre spins faster than the ground goes by).
/// </summary>
public readonly record struct WheelHit(
    Vector3 Point,
    Vector3 Normal,
    Collider Collider,
    float Force,
    float ForwardSlip,
    float SidewaysSlip,
    Vector3 ForwardDirection,
    Vector3 SidewaysDirection);
