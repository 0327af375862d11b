using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>
/// A surface that reports how far the pointer holding it moved this frame, in reference pixels times
/// <see cref="Sensitivity"/> (x right, y up). While held, <see cref="OnDrag"/> is raised every frame
/// with the frame's amounts, zero when the pointer rests; on release it is raised once with (0, 0).
/// Only the first pointer that presses the area counts.
/// </summary>
public sealed class DragArea : UiControl
{
    private int _pointerId;

    public event Action<float, float>? OnDrag;

    public float Sensitivity { get; set; } = 1f;

    public float DragX { get; private set; }

    public float DragY { get; private set; }

    public bool IsDragging { get; private set; }

    protected override void OnPointerPressed(in UiPointer pointer)
    {
        if (IsDragging)
        {
            return;
        }

        IsDragging = true;
        _pointerId = pointer.Id;
    }

    protected override void OnPointerHeld(in UiPointer pointer)
    {
        if (!IsDragging || pointer.Id != _pointerId)
        {
            return;
        }

        // Screen pixels back to reference pixels, so a drag means the same at every window size.
        Vector2 scale = SceneObject.Get<RectTransform>()?.GetPlacement().Scale ?? Vector2.One;
        float x = scale.X != 0f ? pointer.Delta.X / scale.X : 0f;
        float y = scale.Y != 0f ? pointer.Delta.Y / scale.Y : 0f;
        Report(x * Sensitivity, y * Sensitivity);
    }

    protected override void OnPointerReleased(in UiPointer pointer, bool releasedOver)
    {
        if (!IsDragging || pointer.Id != _pointerId)
        {
            return;
        }

        IsDragging = false;
        Report(0f, 0f);
    }

    private void Report(float x, float y)
    {
        DragX = x;
        DragY = y;
        Raise(OnDrag, x, y);
    }
}
