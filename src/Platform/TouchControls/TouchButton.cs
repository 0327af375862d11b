/*
 * Makes a sibling UI button answer to a control name: held state is read live from the button, its
 * pointer-down event stamps the frame for WentDown, and the registry lists the control while
 * enabled.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Platform.TouchControls;

/// <summary>Gives the UI button on the same object a control name, so its presses count as that control's.</summary>
public sealed class TouchButton : Component, ITouchControl
{
    private Button? _button;
    private PressStamp _down;

    public string ControlName { get; set; } = string.Empty;

    public bool IsHeld => Liveness.Alive(_button) && _button!.IsHeld;

    public bool WentDown => _down.IsThisFrame(Engine);

    public float GetAxis(ControlAxis axis) => 0f;

    protected override void OnEnable()
    {
        _button = Get<Button>();
        if (_button is null)
        {
            Engine.Log.Warning($"touch button {ControlName} has no UI button to follow", Name);
        }
        else
        {
            _button.OnPointerDown += MarkDown;
        }

        // Registered even when no button was found; the control then reports neither held nor
        // down.
        TouchControlRegistry.Of(Engine).Add(this);
    }

    protected override void OnDisable()
    {
        // The reference cached on enabling ensures the handler leaves the same button it was added
        // to.
        if (_button is not null)
        {
            _button.OnPointerDown -= MarkDown;
        }

        TouchControlRegistry.Of(Engine).Remove(this);
        _down.Clear();
    }

    private void MarkDown() => _down.Mark(Engine);
}
