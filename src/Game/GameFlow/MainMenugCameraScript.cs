using CityDrive.Engine.Animation;
using CityDrive.Engine.Core;

namespace CityDrive.Game.GameFlow;

/// <summary>Moves the menu camera between the main menu view and the garage view.</summary>
public sealed class MainMenugCameraScript : Component
{
    public Animator? cameraAnimator;

    public void OnGoToMain() => cameraAnimator?.Play("to_Main");

    public void OnGoToGarage() => cameraAnimator?.Play("to_Garage");
}
