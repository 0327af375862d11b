using CityDrive.Engine.Input;

namespace CityDrive.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus over a column of buttons: a <see cref="ListNavigation"/> moves it, the
/// focused button is marked (by the owner's <see cref="Mark"/>) and scrolled into view in its
/// <see cref="View"/>, and Return or the pad's South button clicks it (not while a text field is being typed in).
/// </summary>
public sealed class ButtonFocus : UiControl
{
    public Button[] Buttons { get; set; } = [];

    public ScrollView? View { get; set; }

    /// <summary>Shows or hides the focus on a button.</summary>
    public Action<Button, bool>? Mark { get; set; }

    /// <summary>The focused button's index; -1 before the first move.</summary>
    public int Focused { get; private set; } = -1;

    /// <summary>Follows <paramref name="navigation"/>'s steps; the wheel is left to the view.</summary>
    public void Follow(ListNavigation navigation)
    {
        navigation.FollowsWheel = View is null;
        navigation.OnMove += Move;
    }

    /// <summary>One step along the column: the first move lands on its first (down) or last (up) button.</summary>
    public void Move(int step)
    {
        if (Buttons.Length == 0)
        {
            return;
        }

        Focus(Focused < 0 ? (step > 0 ? 0 : Buttons.Length - 1) : Math.Clamp(Focused + step, 0, Buttons.Length - 1));
    }

    public void Focus(int index)
    {
        if (Focused >= 0 && Focused < Buttons.Length)
        {
            Mark?.Invoke(Buttons[Focused], false);
        }

        Focused = index;
        if (index < 0 || index >= Buttons.Length)
        {
            return;
        }

        Mark?.Invoke(Buttons[index], true);
        if (View is not null && Buttons[index].SceneObject.Get<RectTransform>() is { } rect)
        {
            View.ScrollIntoView(rect);
        }
    }

    internal override void UpdateKeys(InputSystem input)
    {
        if (!Interactable || Focused < 0 || Focused >= Buttons.Length || Engine.Ui.FocusedField is not null)
        {
            return;
        }

        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            Buttons[Focused].Click();
        }
    }
}
