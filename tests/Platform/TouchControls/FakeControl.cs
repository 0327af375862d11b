/*
 * Stands in for an on-screen widget, so that registry tests can set its state without a canvas or
 * touches. It is known to the engine's TouchControlRegistry only between OnEnable and OnDisable,
 * and the registry finds it by ControlName, which a test sets after adding it.
 */
using CityDrive.Engine.Core;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Tests.Platform.TouchControls;

/// <summary>An on-screen control whose state the test sets directly.</summary>
internal sealed class FakeControl : Component, ITouchControl
{
    private PressStamp _down;

    public string ControlName { get; set; } = string.Empty;

    public bool Held { get; set; }

    public float Horizontal { get; set; }

    public float Vertical { get; set; }

    public bool IsHeld => Held;

    public bool WentDown => _down.IsThisFrame(Engine);

    public float GetAxis(ControlAxis axis) => axis == ControlAxis.Horizontal ? Horizontal : Vertical;

    /// <summary>
    /// Setting Held alone makes no press: WentDown needs the stamp made here and is true only
    /// during the frame it was made in.
    /// </summary>
    public void Press()
    {
        Held = true;
        _down.Mark(Engine);
    }

    protected internal override void OnEnable() => TouchControlRegistry.Of(Engine).Add(this);

    protected internal override void OnDisable() => TouchControlRegistry.Of(Engine).Remove(this);
}
