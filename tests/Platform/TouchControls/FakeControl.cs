using CityDrive.Platform.TouchControls;

namespace CityDrive.Tests.Platform.TouchControls;

/// <summary>An on-screen control whose state the test sets directly.</summary>
internal sealed class FakeControl : TouchControl
{
    public bool Held { get; set; }

    public float Horizontal { get; set; }

    public float Vertical { get; set; }

    public override bool IsHeld => Held;

    public override float GetAxis(ControlAxis axis) => axis == ControlAxis.Horizontal ? Horizontal : Vertical;

    public void Press()
    {
        Held = true;
        MarkDown();
    }
}
