/*
 * Joins two UI buttons into one named control that is in the engine's registry while enabled. Held
 * state and axis are read live from the buttons, while a pointer-down event from either one stamps
 * the frame that WentDown compares with the current one.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Platform.TouchControls;

/// <summary>A pair of buttons read as one horizontal axis: left held -1, right held +1, both or neither 0.</summary>
public sealed class ArrowButtons : Component, ITouchControl
{
    private PressStamp _down;

    public string ControlName { get; set; } = string.Empty;

    public Button? Left { get; set; }

    public Button? Right { get; set; }

    public bool IsHeld => Held(Left) || Held(Right);

    public bool WentDown => _down.IsThisFrame(Engine);

    public float GetAxis(ControlAxis axis) =>
        axis == ControlAxis.Horizontal ? (Held(Right) ? 1f : 0f) - (Held(Left) ? 1f : 0f) : 0f;

    protected override void OnEnable()
    {
        // Left and Right must be set before enabling and stay the same until disabling, because
        // OnDisable unsubscribes whichever buttons the properties hold then.
        Subscribe(Left);
        Subscribe(Right);
        TouchControlRegistry.Of(Engine).Add(this);
    }

    protected override void OnDisable()
    {
        Unsubscribe(Left);
        Unsubscribe(Right);
        TouchControlRegistry.Of(Engine).Remove(this);
        // Without this, WentDown would still be true after a disable in the frame of the press.
        _down.Clear();
    }

    private static bool Held(Button? button) => Liveness.Alive(button) && button!.IsHeld;

    private void Subscribe(Button? button)
    {
        if (button is not null)
        {
            button.OnPointerDown += MarkDown;
        }
    }

    private void Unsubscribe(Button? button)
    {
        if (button is not null)
        {
            button.OnPointerDown -= MarkDown;
        }
    }

    private void MarkDown() => _down.Mark(Engine);
}
