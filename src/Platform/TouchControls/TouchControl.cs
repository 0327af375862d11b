using CityDrive.Engine.Core;

namespace CityDrive.Platform.TouchControls;

/// <summary>
/// An on-screen control known by name: while enabled it answers the registry's queries for that name,
/// together with any keyboard and gamepad bindings of the same name.
/// </summary>
public abstract class TouchControl : Component
{
    private TouchControlRegistry? _registry;
    private int _downFrame = -1;

    public string ControlName { get; set; } = string.Empty;

    /// <summary>Held by a pointer or finger now.</summary>
    public abstract bool IsHeld { get; }

    /// <summary>Went down in the current frame.</summary>
    public bool WentDown => _downFrame == Engine.Clock.FrameCount;

    public virtual float GetAxis(ControlAxis axis) => 0f;

    protected TouchControlRegistry Registry => _registry ??= TouchControlRegistry.Of(Engine);

    protected override void OnEnable() => Registry.Add(this);

    protected override void OnDisable()
    {
        Registry.Remove(this);
        _downFrame = -1;
    }

    /// <summary>Called by the widget when a pointer or finger presses it.</summary>
    protected void MarkDown() => _downFrame = Engine.Clock.FrameCount;
}
