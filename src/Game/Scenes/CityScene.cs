/*
 * Assembles the city scene in code, wiring objects and components together instead of loading a
 * layout. Build first makes the world both uses share: sun, day and night, geometry, colliders,
 * pickups and props. A replay path waiting in ReplayChoice then sends it to BuildTheatre, which
 * adds only a viewer and a way back to the menu; otherwise it goes on to the full drive. There the
 * gameController is the hub: HUD widgets, cameras, templates and mode groups are assigned to it,
 * and later builders take it or its groups. RunAuthoringSteps belongs after Build, once the scene
 * has loaded.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Ads;
using CityDrive.Game.Cars;
using CityDrive.Game.City;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Game.Map;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.Progress;
using CityDrive.Game.Replays;
using CityDrive.Game.RoomTrials;
using CityDrive.Game.Screens;
using CityDrive.Game.TimeTrials;
using CityDrive.Game.Traffic;
using CityDrive.Game.Viewer;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Scenes;

/// <summary>Builds the city scene (build index 1) from the shipped map.</summary>
public static class CityScene
{
    /// <summary>
    /// Both ways out of the city lead to this build index: the pause menu's quit button and the
    /// closing of a replay in the theatre.
    /// </summary>
    public const int MainMenuIndex = 0;

    public const string TrafficStuff = "trafficStuff";
    public const string NetworkStuff = "networkStuff";
    public const string OfflineStuff = "offlineStuff";

    public static void Build(GameEngine engine)
    {
        CityMap map = CityMap.Default;
        // The sun has to exist first, because the day and night system is built around the light
        // AddSun returns.
        dayNightSystem dayNight = DayNightContent.Build(engine, AddSun(engine));

        SceneObject city = engine.CreateObject("City");
        CityNightContent.Build(city, CityGeometry.Build(engine, map, city.Transform));
        CityColliders.Build(engine, map, city.Transform);
        Transform pickups = CityPickups.Build(engine, map);
        PropContent.Build(engine, map);
        // With a path here the method ends early, so a theatre has no spawn points, controller,
        // driving HUD or recorder. Whatever both uses need must be built above this line.
        if (engine.Services.GetOrAdd<ReplayChoice>().Take() is { } chosen)
        {
            BuildTheatre(engine, map, pickups, dayNight, chosen);
            return;
        }

        SpawnRoot spawnRoot = BuildSpawnRoot(engine, map);

        VehicleCamera vehicleCamera = CityCameras.BuildVehicleCamera(engine, map);
        minimapCamera minimap = CityCameras.BuildMinimapCamera(engine, out RenderTexture minimapTexture);
        DrivingUi drivingUi = DrivingUiBuilder.Build(engine);
        // The arrows and the fuel guide both take the Camera component on the vehicle camera's
        // object, so CityCameras must have put one there before this point.
        OpponentArrowLayer arrows = OpponentArrowsBuilder.Build(engine, vehicleCamera.SceneObject.Get<Camera>()!);
        CityHudWidgets hud = CityHud.Build(engine, minimapTexture);
        Translate(engine, hud);

        SceneObject controllerObject = engine.CreateObject("GameController");
        controllerObject.Tag = gameController.Tag;
        gameController controller = controllerObject.Add<gameController>();
        controller.txtMoney = hud.MoneyLabel;
        controller.moneyIcoAnim = hud.MoneyIcon;
        controller.slFuel = hud.FuelGauge;
        controller.moneyBannerRoot = hud.MoneyBannerRoot;
        // Templates are looked up by name, so content registration must have run before the scene
        // is built.
        controller.moneyBanner = engine.Templates.Find(CityContent.MoneyBanner);
        controller.spawnRoot = spawnRoot;
        controller.playerCar = engine.Templates.Find(CarTemplates.PlayerCar);
        // The mode is read from these settings several times while building, for the trials and
        // the recorder, so it must be chosen before the scene loads; those values do not follow a
        // later change.
        controller.gameModeSettings = engine.Services.GetOrAdd<GameModeSettings>();
        controller.vehicleCamera = vehicleCamera;
        controller.cameraMinimap = minimap;
        FuelGuide fuelGuide = FuelGuideContent.Build(engine, controller, vehicleCamera.SceneObject.Get<Camera>()!, map);
        SaveNoticeContent.Build(engine);
        ScreenshotNoticeContent.Build(engine);
        FrameRateContent.Build(engine);
        // Each group is handed to the controller first and then filled through the controller's
        // own reference, so builder and controller work on the same object.
        controller.trafficStuff = InactiveGroup(engine, TrafficStuff);
        TrafficContent.Build(engine, controller.trafficStuff.Transform, map);
        controller.networkStuff = InactiveGroup(engine, NetworkStuff);
        MultiplayerContent.Build(engine, controller.networkStuff.Transform, spawnRoot.Transform, vehicleCamera, minimap, hud.LoadingScreen, dayNight);
        controller.offlineStuff = InactiveGroup(engine, OfflineStuff);
        Bots.OfflineContent.Build(engine, controller.offlineStuff.Transform, map, vehicleCamera, minimap);
        AdvertOffer.Build(hud.Hud.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, -60f), new Vector2(120f, 64f), null, controller, translate: true);
        // The last argument is true only in Free mode here and only in Network mode for the room
        // trials below. Room trials are given this same run, so it must be built first.
        TimeTrialRun trial = TimeTrialContent.Build(engine, map, controller.addMoney, controller.gameModeSettings.gameMode == GameMode.Free);
        RoomTrialContent.Build(engine, controller.networkStuff.Transform, trial, controller.gameModeSettings.gameMode == GameMode.Network);

        // After every HUD part is built: the arrows take the widgets that exist when asked.
        arrows.KeepOff(hud.Hud.Transform);
        arrows.KeepOff(drivingUi.Canvas.Transform);
        arrows.KeepOff(controller.networkStuff.Transform);
        arrows.KeepOff(controller.offlineStuff.Transform);
        arrows.KeepOff(fuelGuide.Transform);
        // The fuel guide's marker keeps its own list of things to avoid, apart from the arrows'
        // list, so a new HUD part may have to be given to both.
        MarkerKeepOff fuelKeepOff = fuelGuide.SceneObject.Get<MarkerKeepOff>()!;
        fuelKeepOff.KeepOff(controller.networkStuff.Transform);
        // A run can come without a HUD; only when it has one is there a root to keep the markers
        // off.
        if (trial.hud is not null)
        {
            fuelKeepOff.KeepOff(trial.hud.Root.Transform);
            arrows.KeepOff(trial.hud.Root.Transform);
        }
        ReplayRecorder recorder = engine.CreateObject("ReplayRecorder").Add<ReplayRecorder>();
        recorder.mode = controller.gameModeSettings.gameMode.ToString();
        // A delegate, not a value: the angle is read whenever the recorder asks, so it follows the
        // turning sky, whereas the mode above is fixed as text once.
        recorder.timeOfDay = () => dayNight.m_turnAngle;
        RecordPickups(pickups, recorder);
        SceneObject pauseObject = engine.CreateObject("PauseController");
        lvlLoad loader = pauseObject.Add<lvlLoad>();
        loader.loadScreen = hud.LoadingScreen;
        PauseGame pause = pauseObject.Add<PauseGame>();
        pause.pauseMenu = hud.PauseMenu;

        // Escape pauses; on the shown pause menu the resume button takes Escape.
        hud.PauseButton.OnClick += () =>
        {
            // The resume handler below makes only the PauseGame call, with false; the controller's
            // btnPause runs on pausing alone.
            controller.btnPause();
            pause.btn_OnPause(true);
        };
        hud.ResumeButton.OnClick += () => pause.btn_OnPause(false);
        hud.MainMenuButton.OnClick += () => pause.btn_OnLoadLVL(MainMenuIndex);

        // The drive so far, watched over the paused drive, which comes back as it was.
        ReplayViewer viewer = ReplayViewerContent.Build(engine, map, pickups, dayNight);
        // Only the drive sets this; the theatre builds no vehicle camera and leaves it unset.
        viewer.driveCamera = vehicleCamera.SceneObject;
        hud.WatchReplayButton.OnClick += () =>
        {
            // The path is read at the click, not at build time. No path, or a file that fails to
            // load, ends in a warning and leaves the viewer closed.
            if (recorder.CurrentPath is not { } path)
            {
                engine.Log.Warning("There is no replay of this drive to watch: it is not being recorded.", pauseObject.Name);
            }
            else if (Replay.Load(path, out string? problem) is { } replay)
            {
                viewer.Open(replay);
            }
            else
            {
                engine.Log.Warning($"The replay of this drive cannot be watched: {problem}.", pauseObject.Name);
            }
        };
    }

    /// <summary>
    /// The city with nobody driving: only the replay chosen in the menu, played on stand-ins, and the way
    /// back to the menu once it is closed (or at once, with a log line, when it cannot be read).
    /// </summary>
    private static void BuildTheatre(GameEngine engine, CityMap map, Transform pickups, dayNightSystem dayNight, string path)
    {
        SceneObject controllers = engine.CreateObject("ReplayTheatre");
        LanguageManager languages = controllers.Add<LanguageManager>();
        languages.language = LanguageAssets.Of(engine).All;
        lvlLoad loader = controllers.Add<lvlLoad>();
        // The drive takes its loading screen from the HUD; with no HUD here, the theatre builds
        // its own.
        loader.loadScreen = LoadingScreen.Build(engine);
        ReplayViewer viewer = ReplayViewerContent.Build(engine, map, pickups, dayNight);
        viewer.closed = () => loader.changeLevel(MainMenuIndex);
        viewer.opensAtStart = true;
        // The file is loaded during the build, so a failure is known at once: the result is null,
        // problem holds the reason, and only the file's name goes to the log.
        viewer.openOnStart = Replay.Load(path, out string? problem);
        if (viewer.openOnStart is null)
        {
            engine.Log.Warning($"The replay {Path.GetFileName(path)} cannot be watched: {problem}.", controllers.Name);
        }
    }

    /// <summary>
    /// The authoring steps that need the built city's colliders: run once the scene is live, before any
    /// frame of it (colliders join the physics world only when their objects come alive).
    /// </summary>
    public static void RunAuthoringSteps(GameEngine engine) => engine.FindFirst<SpawnRoot>()?.UpdateSpawnPoints();

    /// <summary>The pause menu speaks the player's language, like the main menu.</summary>
    private static void Translate(GameEngine engine, CityHudWidgets hud)
    {
        LanguageManager languages = engine.CreateObject("Languages").Add<LanguageManager>();
        languages.language = LanguageAssets.Of(engine).All;
        AdsContent.Translate(engine);
        Label(hud.ResumeButton, "resume");
        Label(hud.MainMenuButton, "quitToMenu");
    }

    private static void Label(Button button, string key)
    {
        LanguageText label = button.SceneObject.Add<LanguageText>();
        // Inactive children are searched too, so the caption is found even while its part of the
        // menu is hidden.
        label.myText = button.SceneObject.GetInChildren<Text>(includeInactive: true);
        label.myKey = key;
    }

    /// <summary>Each pickup is known to the replay by its place among the city's pickups, the same in every run of the map.</summary>
    private static void RecordPickups(Transform pickups, ReplayRecorder recorder)
    {
        for (int i = 0; i < pickups.ChildCount; i++)
        {
            // The lambda needs its own copy, since a for loop's variable is shared by all
            // closures: with three children, each pickup would otherwise report 3 instead of 0, 1
            // or 2.
            int index = i;
            // Children without a bonusTrigger are skipped but still counted, so a pickup's number
            // is its child position. Reordering or inserting children would renumber the pickups.
            if (pickups.GetChild(i).SceneObject.Get<bonusTrigger>() is { } pickup)
            {
                pickup.taken = () => recorder.PickupTaken(index);
            }
        }
    }

    private static Light AddSun(GameEngine engine)
    {
        SceneObject sun = engine.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = CityLook.SunEuler;
        Light light = sun.Add<Light>();
        light.Kind = LightKind.Directional;
        light.Color = CityLook.SunColor;
        light.Intensity = 1.05f;
        // The light is also made the engine's sun, and the ambient colour is set with it, so this
        // call changes engine-wide rendering state as well as adding an object.
        engine.Rendering.Sun = light;
        engine.Rendering.AmbientColor = CityLook.Ambient;
        return light;
    }

    private static SpawnRoot BuildSpawnRoot(GameEngine engine, CityMap map)
    {
        SceneObject root = engine.CreateObject("SpawnRoot");
        foreach (CityMarker marker in map.SpawnPoints)
        {
            SceneObject point = engine.CreateObject("SpawnPoint", root.Transform);
            // Points sit one unit above their markers: a marker at height 0 gives a point at
            // height 1, with the marker's rotation kept.
            point.Transform.SetPositionAndRotation(marker.Position + new Vector3(0f, 1f, 0f), marker.Rotation);
        }

        // The component goes on after its child points exist; RunAuthoringSteps later finds it and
        // updates those points.
        return root.Add<SpawnRoot>();
    }

    private static SceneObject InactiveGroup(GameEngine engine, string name)
    {
        SceneObject group = engine.CreateObject(name);
        // Switched off while still empty, so everything the builders attach later arrives under an
        // inactive parent.
        group.SetActive(false);
        return group;
    }
}
