using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Storage;

namespace CityDrive.Platform.TouchControls;

/// <summary>
/// Shows <see cref="controls"/> while the player drives by touch or mouse: a key or a gamepad (a
/// button, or a stick or trigger well off rest) hides them, so they do not cover the drive; a touch or
/// a click brings them back. They never go while a finger or the mouse holds one. The stored <see cref="alwaysShown"/> at 1 keeps them up whatever drives.
/// </summary>
public sealed class OnScreenControls : Component
{
    private static readonly GamepadAxis[] PadAxes =
        [GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.RightX, GamepadAxis.RightY, GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger];

    public SceneObject? controls;
    public IntSetting? alwaysShown;

    /// <summary>How far off rest a stick or trigger counts as driving with the pad.</summary>
    public float padThreshold = 0.5f;

    protected override void OnCreate() => Show(true);

    protected override void OnFrame()
    {
        InputSystem input = Engine.Input;
        bool shown = controls is null || controls.ActiveSelf;
        bool keptShown = alwaysShown is not null && Engine.Preferences.Get(alwaysShown) == 1;
        if (keptShown || (!shown && (input.GetMouseButtonDown(MouseButton.Left) || TouchBegan(input))))
        {
            Show(true);
        }
        else if (shown && !PointerHeld(input) && (input.KeyOrGamepadButtonDown || PadMoved(input)))
        {
            Show(false);
        }
    }

    private void Show(bool shown)
    {
        if (controls is not null && controls.ActiveSelf != shown)
        {
            controls.SetActive(shown);
        }

        Engine.Services.GetOrAdd<OnScreenControlsState>().Shown = shown;
    }

    // A control held by the pointer stays under it, whatever the keys do meanwhile.
    private static bool PointerHeld(InputSystem input) => input.TouchCount > 0 || input.GetMouseButton(MouseButton.Left);

    private static bool TouchBegan(InputSystem input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == TouchPhase.Began)
            {
                return true;
            }
        }

        return false;
    }

    private bool PadMoved(InputSystem input)
    {
        for (int i = 0; i < PadAxes.Length; i++)
        {
            if (MathF.Abs(input.GetGamepadAxis(PadAxes[i])) > padThreshold)
            {
                return true;
            }
        }

        return false;
    }
}
