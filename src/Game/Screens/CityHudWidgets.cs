using CityDrive.Engine.Animation;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Screens;

/// <summary>The widgets <see cref="CityHud"/> made, for the scene to wire to its controllers.</summary>
public sealed record CityHudWidgets(
    Canvas Hud,
    Button PauseButton,
    Text MoneyLabel,
    Animator MoneyIcon,
    Slider FuelGauge,
    Transform MoneyBannerRoot,
    SceneObject PauseMenu,
    Button ResumeButton,
    Button MainMenuButton,
    Button WatchReplayButton,
    SceneObject LoadingScreen);
