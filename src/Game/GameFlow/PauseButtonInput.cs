using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Controls;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.GameFlow;

/// <summary>
/// Presses the pause button on its object when the driving controls' pause goes down, so Escape and
/// the gamepad's Start take the same path as a tap on the button.
/// </summary>
public sealed class PauseButtonInput : Component
{
    private Button? _button;
    private TouchControlRegistry? _controls;

    protected override void OnFirstFrame()
    {
        _button = Get<Button>();
        _controls = TouchControlRegistry.Of(Engine);
    }

    protected override void OnFrame()
    {
        if (_button is not null && _controls!.GetButtonDown(DrivingAction.Pause))
        {
            _button.Click();
        }
    }
}
