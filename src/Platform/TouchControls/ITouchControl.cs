namespace CityDrive.Platform.TouchControls;

/// <summary>
/// An on-screen control known by name. While enabled it registers with the engine's
/// <see cref="TouchControlRegistry"/> and answers for that name together with the name's bindings.
/// </summary>
public interface ITouchControl
{
    string ControlName { get; }

    /// <summary>Held by a pointer or finger now.</summary>
    bool IsHeld { get; }

    /// <summary>Went down in the current frame.</summary>
    bool WentDown { get; }

    /// <summary>-1..1 on the axis; buttons report 0.</summary>
    float GetAxis(ControlAxis axis);
}
