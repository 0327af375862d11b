using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars;

/// <summary>The parts of a built car that its components and the garage reach.</summary>
public sealed class CarModel
{
    public const string AttachPointName = "Details";
    public const string HoodSlot = "HoodSlot";
    public const string SpoilerSlot = "SpoilerSlot";
    public const string SideSkirtsSlot = "SideSkirtsSlot";
    public const string DetailSlot = "DetailSlot";
    public const string LightsSlot = "LightsSlot";
    public const string CameraPointName = "CameraPoint";

    public required SceneObject Root { get; init; }

    /// <summary>The paint every body panel shares; the garage sets its three textures.</summary>
    public required Material BodyMaterial { get; init; }

    /// <summary>Lower body, bumpers, lamps' housings and mirrors: hidden in the cabin view.</summary>
    public required SceneObject Shell { get; init; }

    /// <summary>Roof, pillars and windows: hidden in the cabin view.</summary>
    public required SceneObject Roof { get; init; }

    /// <summary>Where part clones go; its children are the named slots.</summary>
    public required Transform AttachPoint { get; init; }

    /// <summary>Front left, front right, rear left, rear right; each holds the four wheel variants as children 0 to 3.</summary>
    public required Transform[] WheelRoots { get; init; }

    /// <summary>Headlight glow and beams, off at the start.</summary>
    public required SceneObject Headlights { get; init; }

    /// <summary>Rear lamps that light on braking.</summary>
    public required SceneObject BrakeLights { get; init; }

    /// <summary>Position lamps that come on with the headlights.</summary>
    public required SceneObject TailLights { get; init; }

    /// <summary>The white lamps at the back that light while the car reverses.</summary>
    public required SceneObject ReverseLights { get; init; }

    public required SceneObject LeftSignals { get; init; }

    public required SceneObject RightSignals { get; init; }

    /// <summary>The steering wheel seen through the windows from outside.</summary>
    public required Transform OutsideSteeringWheel { get; init; }

    /// <summary>The cabin, or null for a car built without one.</summary>
    public CarCabin? Cabin { get; init; }
}
