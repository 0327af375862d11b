using CityDrive.Engine.Core;

namespace CityDrive.Platform.TouchControls;

/// <summary>
/// Turns a named button's held state (widget, keys, gamepad together) into press and release events,
/// so a plain handler sees one press however many inputs hold the button. The events come in the
/// input stage, before the frame's physics steps.
/// </summary>
public sealed class ControlPressEvents : Component
{
    private TouchControlRegistry? _registry;
    private bool _held;

    public string ControlName { get; set; } = string.Empty;

    public bool IsHeld => _held;

    public event Action? Pressed;

    public event Action? Released;

    internal void Follow(TouchControlRegistry registry)
    {
        bool held = IsActiveAndEnabled && registry.GetButton(ControlName);
        if (held == _held)
        {
            return;
        }

        _held = held;
        (held ? Pressed : Released)?.Invoke();
    }

    protected override void OnEnable()
    {
        _registry = TouchControlRegistry.Of(Engine);
        _registry.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);

        // A hidden pedal must not stay pressed.
        if (_held)
        {
            _held = false;
            Released?.Invoke();
        }
    }
}
