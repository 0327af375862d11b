using CityDrive.Engine.Input;

namespace CityDrive.Engine.UI;

/// <summary>
/// Moves a choice along a list: Up and Down (Tab and Shift+Tab too), the mouse wheel, the gamepad's
/// D-pad, and its left stick, which moves once each time it is pushed past half way. What
/// the choice is and how it shows belong to the owner, which hears <see cref="OnMove"/>. On a modal
/// panel the keys it acts on are used up.
/// </summary>
public sealed class ListNavigation : UiControl
{
    private const float StickThreshold = 0.5f;

    private int _stick;

    /// <summary>Whether the wheel moves the choice; a list in a scroll view leaves the wheel to scroll it.</summary>
    public bool FollowsWheel { get; set; } = true;

    /// <summary>-1 for a step up the list, +1 for a step down.</summary>
    public event Action<int>? OnMove;

    internal override void UpdateKeys(InputSystem input)
    {
        if (!Interactable)
        {
            return;
        }

        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        int step = Pressed(input, Key.Up, GamepadButton.DPadUp) ? -1
            : Pressed(input, Key.Down, GamepadButton.DPadDown) ? 1
            : Pressed(input, Key.Tab, null) ? (back ? -1 : 1)
            : 0;

        float wheel = FollowsWheel ? input.ScrollDelta.Y : 0f;
        if (step == 0 && wheel != 0f)
        {
            step = wheel > 0f ? -1 : 1;
        }

        float y = input.GetGamepadAxis(GamepadAxis.LeftY);
        int stick = y > StickThreshold ? -1 : y < -StickThreshold ? 1 : 0;
        if (step == 0 && stick != 0 && stick != _stick)
        {
            step = stick;
        }

        _stick = stick;
        if (step != 0)
        {
            Raise(OnMove, step);
        }
    }

    private bool Pressed(InputSystem input, Key key, GamepadButton? pad)
    {
        bool modal = Engine.Ui.TopModal is not null;
        if (input.GetKeyDown(key))
        {
            if (modal)
            {
                input.Consume(key);
            }

            return true;
        }

        if (pad is { } button && input.GetGamepadButtonDown(button))
        {
            if (modal)
            {
                input.Consume(button);
            }

            return true;
        }

        return false;
    }
}
