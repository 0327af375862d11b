using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Platform.TouchControls;

/// <summary>
/// An on-screen steering wheel: dragging around its centre turns it (its rectangle's local z angle,
/// counter-clockwise positive, so a right turn reads below 360), up to <see cref="MaxAngle"/> each way;
/// released, it swings back to the centre. Its horizontal axis is the turn over the maximum, +right.
/// </summary>
public sealed class SteeringWheelControl : DragControl
{
    private bool _hasLastAngle;
    private float _lastAngle;
    private float _turn;

    /// <summary>Largest turn each way, degrees.</summary>
    public float MaxAngle { get; set; } = 180f;

    /// <summary>Degrees per real second the released wheel swings back.</summary>
    public float ReturnSpeed { get; set; } = 540f;

    /// <summary>Near the centre the finger's angle is meaningless; this share of the radius is ignored.</summary>
    public float CentreDeadShare { get; set; } = 0.2f;

    /// <summary>The turn in degrees, counter-clockwise positive.</summary>
    public float Turn => _turn;

    public override float GetAxis(ControlAxis axis) =>
        axis == ControlAxis.Horizontal && MaxAngle > 0f ? Math.Clamp(-_turn / MaxAngle, -1f, 1f) : 0f;

    protected override void OnGrab() => _hasLastAngle = false;

    protected override void OnLetGo(bool hidden)
    {
        // Lifted, the wheel swings back by itself; hidden, it goes straight to the centre.
        if (hidden)
        {
            SetTurn(0f);
        }
    }

    protected override void OnFrame()
    {
        if (!IsHeld && _turn != 0f)
        {
            SetTurn(MathX.MoveTowards(_turn, 0f, ReturnSpeed * Engine.Clock.UnscaledDeltaTime));
        }
    }

    protected override void Follow(Vector2 screenPoint)
    {
        RectTransform? rect = Get<RectTransform>();
        if (rect is null)
        {
            return;
        }

        ScreenPlacement placement = rect.GetPlacement();
        Vector2 offset = screenPoint - placement.PivotPoint;
        float deadRadius = MathF.Min(placement.Size.X, placement.Size.Y) * 0.5f * CentreDeadShare;
        if (offset.Length() <= deadRadius)
        {
            // Crossing the centre would flip the angle; pick up again once outside.
            _hasLastAngle = false;
            return;
        }

        float angle = MathF.Atan2(offset.Y, offset.X) * (180f / MathF.PI);
        if (_hasLastAngle)
        {
            SetTurn(Math.Clamp(_turn + MathX.DeltaAngle(_lastAngle, angle), -MaxAngle, MaxAngle));
        }

        _lastAngle = angle;
        _hasLastAngle = true;
    }

    private void SetTurn(float turn)
    {
        _turn = turn;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
    }
}
