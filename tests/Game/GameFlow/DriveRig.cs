/*
 * Assembles the driving scene in the constructor and holds the controller back until Start. The
 * order matters: the preference file exists before the game is created, stored values and the mode
 * are set before the controller can run, and its references are all assigned while it is disabled.
 * Between construction and Start a test may still change the controller, for example give it a
 * banner template. The properties expose the same objects the controller was given, so tests can
 * read its effects directly.
 */
using System.Numerics;
using CityDrive.Engine.Animation;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game.GameFlow;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.GameFlow;

/// <summary>
/// A small driving scene around one <see cref="gameController"/>: flat ground, two spawn points, a car
/// template tagged "Player", the cameras, the HUD widgets and the three inactive mode groups.
/// The controller starts on the first <see cref="TestGame.Step"/>.
/// </summary>
internal sealed class DriveRig : IDisposable
{
    /// <param name="storedFile">The preference file the game finds at its start, as text.</param>
    public DriveRig(GameMode mode = GameMode.Free, int spawnPoints = 2, Action<GameEngine>? preferences = null, string? storedFile = null)
    {
        Game = storedFile is null ? new TestGame() : new TestGame(dataFolder: FolderHolding(storedFile));
        // Runs after Game is assigned, because Engine reads through it.
        preferences?.Invoke(Engine);
        Settings.gameMode = mode;

        SceneObject ground = Engine.CreateObject("Ground");
        // The box is one unit high and centred half a unit down, which puts its top at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        SpawnRoot = Engine.CreateObject("SpawnRoot").Add<SpawnRoot>();
        // Points lie 30 apart along X and 2 above the ground: 0, 30 and so on. A count of 0 leaves
        // the root empty, for the case without a place to spawn.
        for (int i = 0; i < spawnPoints; i++)
        {
            Engine.CreateObject("point", SpawnRoot.Transform).Transform.Position = new Vector3(i * 30f, 2f, 0f);
        }

        // Has to follow the loop, since the points are created after the SpawnRoot component was
        // added.
        SpawnRoot.UpdateSpawnPoints();

        Canvas canvas = UiFactory.CreateCanvas(Engine, "HUD");
        MoneyLabel = UiFactory.CreateText(canvas.Transform, "Money", "", 30f, Vector2.Zero, new Vector2(200f, 40f));
        Gauge = UiFactory.CreateSlider(canvas.Transform, "Fuel", 0f, 1f, 0f, Vector2.Zero, new Vector2(200f, 20f));
        Icon = UiFactory.CreateImage(canvas.Transform, "MoneyIcon", CityDrive.Engine.Rendering.Color.Yellow, Vector2.Zero, new Vector2(40f, 40f)).SceneObject.Add<Animator>();
        Icon.AddState("play", Tween.Scale(new Vector3(1.3f, 1.3f, 1f), 0.2f));
        BannerRoot = UiFactory.CreateRect(canvas.Transform, "BannerRoot", new Vector2(0f, 100f), new Vector2(10f, 10f)).Transform;

        VehicleCamera = Engine.CreateObject("VehicleCamera").Add<VehicleCamera>();
        MinimapCamera = Engine.CreateObject("MinimapCamera").Add<minimapCamera>();
        MinimapCamera.Transform.Position = new Vector3(0f, 90f, 0f);

        SceneObject controllerObject = Engine.CreateObject("GameController");
        controllerObject.Tag = gameController.Tag;
        Controller = controllerObject.Add<gameController>();
        // Tests may step the game or alter fields before Start without the controller taking its
        // first frame.
        Controller.Enabled = false;
        Controller.txtMoney = MoneyLabel;
        Controller.slFuel = Gauge;
        Controller.moneyIcoAnim = Icon;
        Controller.moneyBannerRoot = BannerRoot;
        Controller.spawnRoot = SpawnRoot;
        // Registering puts no car into the scene; one appears when the template is cloned. The tag
        // set here is what the Player property searches for.
        Controller.playerCar = Engine.Templates.Register("TestCar", static root =>
        {
            root.Tag = "Player";
            VehicleBuilder.Build(root, new VehicleLayout());
        });
        Controller.gameModeSettings = Settings;
        Controller.vehicleCamera = VehicleCamera;
        Controller.cameraMinimap = MinimapCamera;
        // The groups start inactive, so a test that finds one active knows the controller switched
        // it on.
        Controller.trafficStuff = Group("trafficStuff");
        Controller.networkStuff = Group("networkStuff");
        Controller.offlineStuff = Group("offlineStuff");
    }

    public TestGame Game { get; }

    public GameEngine Engine => Game.Engine;

    /// <summary>
    /// GetOrAdd yields one shared instance, so the mode set early in the constructor is in the
    /// object later handed to the controller.
    /// </summary>
    public GameModeSettings Settings => Engine.Services.GetOrAdd<GameModeSettings>();

    public gameController Controller { get; }

    public SpawnRoot SpawnRoot { get; }

    public Text MoneyLabel { get; }

    public Slider Gauge { get; }

    public Animator Icon { get; }

    public Transform BannerRoot { get; }

    public VehicleCamera VehicleCamera { get; }

    public minimapCamera MinimapCamera { get; }

    /// <summary>
    /// Searched anew on each read, and null while no car is in the scene, as in the network and
    /// offline modes.
    /// </summary>
    public SceneObject? Player => Engine.FindWithTag("Player");

    /// <summary>Starts the controller (its first frame runs in this step).</summary>
    public void Start()
    {
        Controller.Enabled = true;
        Game.Step();
    }

    public void Dispose() => Game.Dispose();

    /// <summary>
    /// The text is written as it stands, so a test can supply entries that the preferences would
    /// not write themselves.
    /// </summary>
    private static string FolderHolding(string preferenceFile)
    {
        string folder = Directory.CreateTempSubdirectory("citydrive-test-").FullName;
        File.WriteAllText(Path.Combine(folder, "prefs.json"), preferenceFile);
        return folder;
    }

    private SceneObject Group(string name)
    {
        SceneObject group = Engine.CreateObject(name);
        group.SetActive(false);
        return group;
    }
}
