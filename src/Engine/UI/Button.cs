using CityDrive.Engine.Input;

namespace CityDrive.Engine.UI;

/// <summary>
/// A push button. <see cref="OnPointerDown"/> fires when the first pointer (or the shortcut key) takes
/// hold and <see cref="OnPointerUp"/> when the last lets go, so held controls such as pedals can follow
/// <see cref="IsHeld"/>; <see cref="OnClick"/> fires for each release over the button and for each
/// release of the shortcut key.
/// </summary>
public sealed class Button : UiControl
{
    private bool _keyHeld;

    public event Action? OnClick;

    public event Action? OnPointerDown;

    public event Action? OnPointerUp;

    /// <summary>A key that presses the button while the button is shown and interactable.</summary>
    public Key? Shortcut { get; set; }

    public bool IsHeld => PointerCount > 0 || _keyHeld;

    /// <summary>Clicks as a pointer released over the button would, if it is interactable.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Raise(OnClick);
        }
    }

    internal override void UpdateKeys(InputSystem input)
    {
        if (_keyHeld)
        {
            if (Shortcut is not { } heldKey || !Interactable)
            {
                EndKeyHold(clicked: false);
            }
            else if (!input.GetKey(heldKey))
            {
                EndKeyHold(clicked: true);
            }
        }
        else if (Shortcut is { } key && Interactable && input.GetKeyDown(key))
        {
            bool wasHeld = IsHeld;
            _keyHeld = true;
            if (!wasHeld)
            {
                Raise(OnPointerDown);
            }
        }
    }

    protected override void OnPointerPressed(in UiPointer pointer)
    {
        if (PointerCount == 1 && !_keyHeld)
        {
            Raise(OnPointerDown);
        }
    }

    protected override void OnPointerReleased(in UiPointer pointer, bool releasedOver)
    {
        if (!IsHeld)
        {
            Raise(OnPointerUp);
        }

        if (releasedOver)
        {
            Raise(OnClick);
        }
    }

    protected override void OnControlDisabled()
    {
        if (_keyHeld)
        {
            EndKeyHold(clicked: false);
        }
    }

    private void EndKeyHold(bool clicked)
    {
        _keyHeld = false;
        if (!IsHeld)
        {
            Raise(OnPointerUp);
        }

        if (clicked)
        {
            Raise(OnClick);
        }
    }
}
