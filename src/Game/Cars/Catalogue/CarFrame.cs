using System.Numerics;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>
/// Where the parts sit on the player's car, in its frame from the attachment point (road level below
/// the middle of the car, x right, z forward), taken from the car model's own proportions so the
/// parts follow the body if it changes.
/// </summary>
public static class CarFrame
{
    private static readonly CarModelStyle Car = CarTemplates.PlayerStyle;

    public static readonly float HalfWidth = Car.Width * 0.5f;
    public static readonly float FrontZ = Car.Length * 0.5f;
    public static readonly float RearZ = -Car.Length * 0.5f;
    public static readonly float AxleZ = Car.AxleZ;
    public static readonly float WheelRadius = Car.WheelRadius;

    /// <summary>The bonnet runs from just behind the nose up to the windscreen.</summary>
    public static readonly Vector3 HoodFront = new(0f, Car.HoodFront.Y, Car.HoodFront.X);
    public static readonly Vector3 HoodRear = new(0f, Car.BeltHeight, Car.WindscreenBase);
    public static readonly Vector3 HoodCentre = (HoodFront + HoodRear) * 0.5f;
    public static readonly float HoodLength = HoodFront.Z - HoodRear.Z - 0.1f;
    public const float HoodWidth = 1.5f;

    /// <summary>The bonnet's fall towards the nose, as a turn about x.</summary>
    public static readonly float HoodSlope = MathF.Atan2(HoodRear.Y - HoodFront.Y, HoodFront.Z - HoodRear.Z) * 180f / MathF.PI;

    /// <summary>The rear edge of the boot lid.</summary>
    public static readonly Vector3 TrunkEdge = new(0f, Car.BeltHeight - 0.015f, RearZ + 0.16f);

    public static readonly float RoofY = Car.RoofTop;
    public static readonly float RoofFrontZ = Car.RoofFront;
    public static readonly float RoofRearZ = Car.RoofRear;

    /// <summary>Along the sill between the wheel arches.</summary>
    public static readonly float SillY = Car.SillHeight + 0.07f;
    public static readonly float SillLength = (Car.AxleZ - Car.ArchRadius) * 2f;

    /// <summary>Bumper line at the nose and the tail.</summary>
    public static readonly float BumperY = Car.SillHeight + 0.03f;

    public static readonly float HeadlampY = Car.HeadlampY;
    public static readonly float TailLampY = Car.TailLampY;
}
