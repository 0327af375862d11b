using System.Numerics;
using CityDrive.Engine.UI;

namespace CityDrive.Platform.TouchControls;

/// <summary>
/// An on-screen joystick: the knob follows the finger within <see cref="Radius"/> of the centre and the
/// axes are its offset over the radius (+right, +up); released, it snaps back to the centre.
/// </summary>
public sealed class JoystickControl : DragControl
{
    private Vector2 _value;

    /// <summary>The knob that shows the stick's position; moved within this control's rectangle.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Knob travel from the centre at full deflection, reference pixels.</summary>
    public float Radius { get; set; } = 60f;

    public override float GetAxis(ControlAxis axis) => axis == ControlAxis.Horizontal ? _value.X : _value.Y;

    protected override void Follow(Vector2 screenPoint)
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

    protected override void OnLetGo(bool hidden) => SetKnob(Vector2.Zero);

    private void SetKnob(Vector2 offset)
    {
        _value = offset / Radius;
        if (Knob is not null)
        {
            Knob.AnchoredPosition = offset;
        }
    }
}
