/*
 * Builds the whole menu scene in one pass: showroom and camera first, then a controllers object,
 * then the screens on one shared canvas. Screens open each other through lambdas over locals that
 * are filled in further down, so clicks don't depend on the building order, while values passed
 * directly, such as mainScreen to AddBanner, do. The garage controller joins the showroom car to
 * the garage screen and the settings panel. The privacy gate comes near the end, since it holds
 * the finished main and garage screens.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Ads;
using CityDrive.Game.Cars.Catalogue;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.Progress;
using CityDrive.Game.Viewer;
using CityDrive.Game.Screens;
using CityDrive.Game.Settings;
using CityDrive.Game.World;

namespace CityDrive.Game.Scenes;

/// <summary>
/// The main menu scene: the showroom and its camera, the controllers (languages, settings, garage,
/// privacy gate, modes, loading), and the screens: privacy notice, main menu, garage and settings.
/// </summary>
public static class MenuScene
{
    public static void Build(GameEngine engine)
    {
        GarageRotateCar turntable = Showroom.Build(engine, out InstantiateDetails showroomCar);
        MainMenugCameraScript camera = MenuCamera.Build(engine);

        SceneObject controllers = engine.CreateObject("MenuControllers");
        LanguageManager languages = controllers.Add<LanguageManager>();
        languages.language = LanguageAssets.Of(engine).All;
        AdsContent.Translate(engine);
        controllers.Add<fstRun>();
        WebLinks links = controllers.Add<WebLinks>();
        SelectGameMode modes = controllers.Add<SelectGameMode>();
        modes.gameModeSettings = engine.Services.GetOrAdd<GameModeSettings>();
        lvlLoad loader = controllers.Add<lvlLoad>();
        loader.loadScreen = LoadingScreen.Build(engine);
        SaveNoticeContent.Build(engine);
        ScreenshotNoticeContent.Build(engine);
        FrameRateContent.Build(engine);
        GameSettings settings = controllers.Add<GameSettings>();
        // Needs the car from the showroom, and has to exist before the garage screen and the
        // settings panel, which both receive it.
        garage garage = BuildGarageController(engine, showroomCar);

        Canvas canvas = UiFactory.CreateCanvas(engine, "Menu UI");
        // The button lambdas below capture these locals before they hold anything. A lambda reads
        // the variable when it runs, not when it is made, so a click finds the screen assigned
        // later in this method; one run before that assignment would meet null.
        SceneObject garageScreen = null!;
        SceneObject mainScreen = null!;
        SceneObject settingsPanel = null!;
        ServerBrowser servers = null!;
        ReplayListPanel replays = null!;
        SceneObject privacyPolicy = null!;

        mainScreen = MainMenuScreen.Build(canvas.Transform, modes, loader, links,
            openGarage: () =>
            {
                // The garage's back action undoes these three steps, so a step added here needs
                // its counterpart there.
                mainScreen.SetActive(false);
                garageScreen.SetActive(true);
                camera.OnGoToGarage();
            },
            openSettings: () => settingsPanel.SetActive(true),
            openServers: () => servers.Open(),
            openPrivacyPolicy: () => privacyPolicy.SetActive(true),
            openReplays: () => replays.SceneObject.SetActive(true));

        // The banner shows with the main menu, so never before consent; coming back from the garage shows it again.
        ADsBanner banner = AdsContent.AddBanner(mainScreen);

        // Leaving the garage withdraws an open offer and puts the owned look back on the car.
        garageScreen = GarageScreen.Build(canvas.Transform, garage, CarCatalogue.Of(engine).DataBase(engine), turntable, back: () =>
        {
            garage.buyButton.SetActive(false);
            showroomCar.instantiateTuning();
            garageScreen.SetActive(false);
            mainScreen.SetActive(true);
            banner.OnShowBanner();
            camera.OnGoToMain();
        });

        settingsPanel = SettingsPanel.Build(canvas.Transform, settings, languages, garage, loader);
        servers = ServerPanel.Build(canvas.Transform, controllers, modes, loader);
        replays = ReplayListPanel.Build(canvas.Transform, loader);

        MenuMessageScreen.Build(canvas.Transform, controllers);

        PrivacyPolicyCheck gate = controllers.Add<PrivacyPolicyCheck>();
        gate.mineMenu = mainScreen;
        gate.garageMenu = garageScreen;
        // The policy panel is assigned only on the next line, which works because the lambda reads
        // the variable at the click.
        gate.privacyScreen = PrivacyScreen.Build(canvas.Transform, () => privacyPolicy.SetActive(true), gate.AcceptPrivacy);
        privacyPolicy = PrivacyPolicyPanel.Build(canvas.Transform, links);
        gate.advertTemplate = AdsContent.AdvertObject;
    }

    /// <summary>
    /// Puts the garage and its helpers on one object. Ownership is applied last, when the car and
    /// its catalogue are in place. The item arrays and the buy button are not set here;
    /// GarageScreen.Build fills them in.
    /// </summary>
    private static garage BuildGarageController(GameEngine engine, InstantiateDetails showroomCar)
    {
        SceneObject holder = engine.CreateObject("GarageController");
        garage garage = holder.Add<garage>();
        garage.writer = holder.Add<saveLoadProgressGarage>();
        garage.carInstDetail = showroomCar;
        garage.aSource = holder.Add<AudioSource>();
        garage.cashSound = ClipSynth.Cash();
        GarageOwnership.Apply(garage, showroomCar.carDataBase);
        return garage;
    }
}
