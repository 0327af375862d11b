using System.Numerics;
using CityDrive.Engine.UI;

namespace CityDrive.Platform.TouchControls;

/// <summary>
/// An on-screen control worked by one finger at a time: the first pointer down grabs it, only that pointer
/// moves it, and lifting it, or hiding the control, lets go. Registered by name while enabled.
/// </summary>
public abstract class DragControl : UiControl, ITouchControl
{
    private PressStamp _down;
    private bool _grabbed;
    private int _pointerId;

    public string ControlName { get; set; } = string.Empty;

    public bool IsHeld => _grabbed;

    public bool WentDown => _down.IsThisFrame(Engine);

    public abstract float GetAxis(ControlAxis axis);

    /// <summary>The grabbing pointer is at <paramref name="screenPoint"/>: on the press and every frame it holds on.</summary>
    protected abstract void Follow(Vector2 screenPoint);

    /// <summary>Just grabbed, before the first <see cref="Follow"/>.</summary>
    protected virtual void OnGrab()
    {
    }

    /// <summary>Let go: lifted, or <paramref name="hidden"/> when the control was disabled.</summary>
    protected abstract void OnLetGo(bool hidden);

    protected sealed override void OnPointerPressed(in UiPointer pointer)
    {
        if (_grabbed)
        {
            return;
        }

        _grabbed = true;
        _pointerId = pointer.Id;
        _down.Mark(Engine);
        OnGrab();
        Follow(pointer.Position);
    }

    protected sealed override void OnPointerHeld(in UiPointer pointer)
    {
        if (_grabbed && pointer.Id == _pointerId)
        {
            Follow(pointer.Position);
        }
    }

    protected sealed override void OnPointerReleased(in UiPointer pointer, bool releasedOver)
    {
        if (pointer.Id == _pointerId)
        {
            _grabbed = false;
            OnLetGo(hidden: false);
        }
    }

    protected sealed override void OnControlEnabled() => TouchControlRegistry.Of(Engine).Add(this);

    protected sealed override void OnControlDisabled()
    {
        TouchControlRegistry.Of(Engine).Remove(this);
        _grabbed = false;
        _down.Clear();
        OnLetGo(hidden: true);
    }
}
