using CityDrive.Engine.Audio;
using CityDrive.Engine.Input;

namespace CityDrive.Engine.UI;

/// <summary>
/// A push button. <see cref="OnPointerDown"/> fires when the first pointer (or a shortcut) takes hold
/// and <see cref="OnPointerUp"/> when the last lets go, so held controls such as pedals can follow
/// <see cref="IsHeld"/>; <see cref="OnClick"/> fires for each release over the button and for each
/// release of a shortcut, with <see cref="ClickSound"/>. On a modal panel a shortcut's press is used
/// up by the button.
/// </summary>
public sealed class Button : UiControl
{
    private bool _keyHeld;
    private Key? _heldKey;
    private GamepadButton? _heldPad;

    public event Action? OnClick;

    public event Action? OnPointerDown;

    public event Action? OnPointerUp;

    /// <summary>A key that presses the button while the button is shown and interactable.</summary>
    public Key? Shortcut { get; set; }

    /// <summary>A gamepad button that presses it likewise.</summary>
    public GamepadButton? GamepadShortcut { get; set; }

    public bool IsHeld => PointerCount > 0 || _keyHeld;

    /// <summary>Played through the interface's voice at each click; none by default.</summary>
    public AudioClip? ClickSound { get; set; }

    /// <summary>Clicks as a pointer released over the button would, if it is interactable.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Clicked();
        }
    }

    internal override void UpdateKeys(InputSystem input)
    {
        if (_keyHeld)
        {
            bool stillBound = _heldKey is { } key ? Shortcut == key : GamepadShortcut == _heldPad;
            if (!stillBound || !Interactable)
            {
                EndKeyHold(clicked: false);
            }
            else if (_heldKey is { } k ? !input.GetKeyPhysical(k) : !input.GetGamepadButtonPhysical(_heldPad!.Value))
            {
                EndKeyHold(clicked: true);
            }

            return;
        }

        if (!Interactable)
        {
            return;
        }

        bool modal = Engine.Ui.TopModal is not null;
        if (Shortcut is { } shortcut && input.GetKeyDown(shortcut))
        {
            BeginKeyHold(shortcut, null);
            if (modal)
            {
                input.Consume(shortcut);
            }
        }
        else if (GamepadShortcut is { } pad && input.GetGamepadButtonDown(pad))
        {
            BeginKeyHold(null, pad);
            if (modal)
            {
                input.Consume(pad);
            }
        }
    }

    internal override void LoseKeys()
    {
        if (_keyHeld)
        {
            EndKeyHold(clicked: false);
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
            Clicked();
        }
    }

    protected override void OnControlDisabled() => LoseKeys();

    private void Clicked()
    {
        Engine.Ui.PlaySound(ClickSound);
        Raise(OnClick);
    }

    private void BeginKeyHold(Key? key, GamepadButton? pad)
    {
        bool wasHeld = IsHeld;
        _keyHeld = true;
        _heldKey = key;
        _heldPad = pad;
        if (!wasHeld)
        {
            Raise(OnPointerDown);
        }
    }

    private void EndKeyHold(bool clicked)
    {
        _keyHeld = false;
        _heldKey = null;
        _heldPad = null;
        if (!IsHeld)
        {
            Raise(OnPointerUp);
        }

        if (clicked)
        {
            Clicked();
        }
    }
}
