using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>
/// A UI object that takes pointers. The UI system hands a pointer that goes down on this object (or
/// on a graphic among its children that has no control of its own) to it until the pointer lifts, even
/// if it leaves the rectangle; several pointers can hold one control. A control that is not
/// <see cref="Interactable"/> still catches its pointers but ignores them, and draws its subtree greyed.
/// </summary>
public abstract class UiControl : Component
{
    private bool _interactable = true;
    private int _pointerCount;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            if (!value)
            {
                Engine.Ui.ReleasePointersOf(this);
            }

            _interactable = value;
        }
    }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Pointers holding the control now.</summary>
    public int PointerCount => _pointerCount;

    /// <summary>The tint this control lays over its own and its children's graphics.</summary>
    public Color CurrentTint => !_interactable ? DisabledTint : _pointerCount > 0 ? PressedTint : NormalTint;

    /// <summary>False when the control ignores pointers now; the pointer is then caught but goes nowhere.</summary>
    internal bool PointerDown(in UiPointer pointer)
    {
        if (!_interactable)
        {
            return false;
        }

        _pointerCount++;
        OnPointerPressed(pointer);
        return true;
    }

    internal void PointerHeld(in UiPointer pointer) => OnPointerHeld(pointer);

    internal void PointerUp(in UiPointer pointer, bool releasedOver)
    {
        _pointerCount--;
        OnPointerReleased(pointer, releasedOver);
    }

    /// <summary>A pointer went down on the control.</summary>
    protected virtual void OnPointerPressed(in UiPointer pointer)
    {
    }

    /// <summary>Every frame while a pointer holds the control, moved or not.</summary>
    protected virtual void OnPointerHeld(in UiPointer pointer)
    {
    }

    /// <summary>
    /// A pointer let go: <paramref name="releasedOver"/> when it lifted inside the rectangle, false when it
    /// lifted outside, was lost, or the control stopped taking pointers.
    /// </summary>
    protected virtual void OnPointerReleased(in UiPointer pointer, bool releasedOver)
    {
    }

    /// <summary>Calls a handler of game code; a fault in it is logged and the UI goes on.</summary>
    protected void Raise(Action? handler)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
        }
    }

    protected void Raise<T>(Action<T>? handler, T value)
    {
        try
        {
            handler?.Invoke(value);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
        }
    }

    protected void Raise<T1, T2>(Action<T1, T2>? handler, T1 first, T2 second)
    {
        try
        {
            handler?.Invoke(first, second);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
        }
    }

    /// <summary>Frame work of controls that watch keys; the UI system calls it before the frame updates.</summary>
    internal virtual void UpdateKeys(Input.InputSystem input)
    {
    }

    /// <summary>A modal panel now covers the control: a key hold in progress ends without acting.</summary>
    internal virtual void LoseKeys()
    {
    }

    protected internal sealed override void OnEnable()
    {
        Engine.Ui.AddControl(this);
        OnControlEnabled();
    }

    /// <summary>Ends every hold at once, as lost pointers, so a hidden pedal never stays pressed.</summary>
    protected internal sealed override void OnDisable()
    {
        Engine.Ui.RemoveControl(this);
        OnControlDisabled();
    }

    protected virtual void OnControlEnabled()
    {
    }

    protected virtual void OnControlDisabled()
    {
    }
}
