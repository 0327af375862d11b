/*
 * Hands the scene the canvas, hub, wheel and help overlay as get-only references, set once from
 * the constructor's arguments, so it need not look them up among the scene's objects.
 */
using CityDrive.Engine.UI;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Controls;

/// <summary>What <see cref="DrivingUiBuilder"/> made, for the scene that hosts it.</summary>
public sealed class DrivingUi
{
    public DrivingUi(Canvas canvas, CarInputSingleton hub, SteeringWheelControl wheel, ControlHelpOverlay help)
    {
        Canvas = canvas;
        Hub = hub;
        Wheel = wheel;
        Help = help;
    }

    public Canvas Canvas { get; }

    public CarInputSingleton Hub { get; }

    public SteeringWheelControl Wheel { get; }

    public ControlHelpOverlay Help { get; }
}
