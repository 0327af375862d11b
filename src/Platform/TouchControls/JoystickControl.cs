using System.Numerics;
using CityDrive.Engine.UI;

namespace CityDrive.Platform.TouchControls;

/// <summary>
/// An on-screen joystick: the knob follows the finger within <see cref="Radius"/> of the centre and the
/// axes are its offset over the radius (+right, +up); released, it snaps back to the centre.
/// </summary>
public sealed class JoystickControl : UiControl, ITouchControl
{
    private PressStamp _down;
    private bool _grabbed;
    private int _pointerId;
    private Vector2 _value;

    public string ControlName { get; set; } = string.Empty;

    /// <summary>The knob that shows the stick's position; moved within this control's rectangle.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Knob travel from the centre at full deflection, reference pixels.</summary>
    public float Radius { get; set; } = 60f;

    public bool IsHeld => _grabbed;

    public bool WentDown => _down.IsThisFrame(Engine);

    public float GetAxis(ControlAxis axis) => axis == ControlAxis.Horizontal ? _value.X : _value.Y;

    protected override void OnPointerPressed(in UiPointer pointer)
    {
        if (_grabbed)
        {
            return;
        }

        _grabbed = true;
        _pointerId = pointer.Id;
        _down.Mark(Engine);
        Follow(pointer.Position);
    }

    protected override void OnPointerHeld(in UiPointer pointer)
    {
        if (_grabbed && pointer.Id == _pointerId)
        {
            Follow(pointer.Position);
        }
    }

    protected override void OnPointerReleased(in UiPointer pointer, bool releasedOver)
    {
        if (pointer.Id == _pointerId)
        {
            Centre();
        }
    }

    protected override void OnControlEnabled() => TouchControlRegistry.Of(Engine).Add(this);

    protected override void OnControlDisabled()
    {
        TouchControlRegistry.Of(Engine).Remove(this);
        _down.Clear();
        Centre();
    }

    private void Follow(Vector2 screenPoint)
    {
        RectTransform? rect = Get<RectTransform>();
        if (rect is null || Radius <= 0f)
        {
            return;
        }

        ScreenPlacement placement = rect.GetPlacement();
        Vector2 offset = screenPoint - placement.PivotPoint;
        offset = new Vector2(
            placement.Scale.X != 0f ? offset.X / placement.Scale.X : 0f,
            placement.Scale.Y != 0f ? offset.Y / placement.Scale.Y : 0f);
        float length = offset.Length();
        if (length > Radius)
        {
            offset *= Radius / length;
        }

        SetKnob(offset);
    }

    private void Centre()
    {
        _grabbed = false;
        SetKnob(Vector2.Zero);
    }

    private void SetKnob(Vector2 offset)
    {
        _value = offset / Radius;
        if (Knob is not null)
        {
            Knob.AnchoredPosition = offset;
        }
    }
}
