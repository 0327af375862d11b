using System.Numerics;

namespace CityDrive.Game.Content.Catalogue;

/// <summary>
/// Where the parts sit on the car, in the car's frame from its attachment point (road level below the
/// middle of the car, x right, z forward). Every part is laid out from these few measures.
/// </summary>
public static class CarFrame
{
    public const float HalfWidth = 0.9f;
    public const float FrontZ = 2.1f;
    public const float RearZ = -2.1f;
    public const float AxleZ = 1.3f;
    public const float WheelRadius = 0.34f;
    public const float TrackHalf = 0.78f;

    /// <summary>Top of the bonnet near its middle, and where it runs from and to.</summary>
    public static readonly Vector3 HoodCentre = new(0f, 0.93f, 1.5f);
    public const float HoodLength = 1.1f;
    public const float HoodWidth = 1.5f;

    /// <summary>Top of the boot lid at its rear edge.</summary>
    public static readonly Vector3 TrunkEdge = new(0f, 0.98f, -1.95f);

    public const float RoofY = 1.42f;
    public const float RoofFrontZ = 0.3f;
    public const float RoofRearZ = -0.8f;

    /// <summary>The sill between the wheel arches.</summary>
    public const float SillY = 0.42f;
    public const float SillLength = 1.8f;

    public const float LampY = 0.78f;
}
