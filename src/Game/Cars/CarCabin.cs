using CityDrive.Engine.Core;

namespace CityDrive.Game.Cars;

/// <summary>The cabin parts of a built car: shown in the cabin view, with the dashboard's turning parts.</summary>
public sealed class CarCabin
{
    public required SceneObject Interior { get; init; }

    /// <summary>Needle pivots: zero at rest, turning about their local X axis, clockwise to the driver.</summary>
    public required Transform SpeedNeedle { get; init; }

    public required Transform RpmNeedle { get; init; }

    /// <summary>Turns about its local X axis, a negative turn steering right.</summary>
    public required Transform SteeringWheel { get; init; }
}
