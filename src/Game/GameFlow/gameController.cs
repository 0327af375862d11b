/*
 * Holds the state of one drive, fuel and money, and keeps it in step with the HUD and the stored
 * preferences. The first frame restores both values and then starts the content of the chosen
 * mode, so the mode settings must be assigned before it. Each later frame burns fuel and, once the
 * tank is empty, lowers the car's speed limits; addFuel raises them again. The car is either
 * spawned here or found by its player tag when no live one is held. Money is stored on every
 * change, fuel on pause and on quitting.
 */
using System.Globalization;
using CityDrive.Engine.Animation;
using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Settings;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.GameFlow;

/// <summary>
/// Runs a drive in the city: restores fuel and money, spawns the local car or switches on the mode's
/// content, burns fuel with game time and caps the car's speed on an empty tank.
/// </summary>
public sealed class gameController : Component
{
    public const string Tag = "GameController";
    public const float EmptyForwardSpeed = 5f;
    public const float EmptyReverseSpeed = 2f;
    public const float RefuelledForwardSpeed = 40f;
    public const float RefuelledReverseSpeed = 14f;

    public List<SceneObject> carLights = new();
    public int money;
    /// <summary>
    /// Counted in seconds of game time, as each frame takes off its delta time: a full tank of 1000
    /// lasts 16 minutes 40 seconds.
    /// </summary>
    public float fuel = 1000f;
    public float fuelMax = 1000f;
    public Text? txtMoney;
    public Animator? moneyIcoAnim;
    public Slider? slFuel;
    /// <summary>
    /// Set when the car is spawned here, otherwise looked up by tag when needed. The car can be
    /// gone while this still refers to it, so check it with Liveness.Alive before use.
    /// </summary>
    public VehiclePhysicsController? vehicleController;
    public Transform? moneyBannerRoot;
    public Template? moneyBanner;
    public SpawnRoot? spawnRoot;
    public Template? playerCar;
    public GameModeSettings gameModeSettings = null!;
    public VehicleCamera? vehicleCamera;
    public SceneObject? playerInScene;
    public SceneObject? trafficStuff;
    public SceneObject? networkStuff;
    public SceneObject? offlineStuff;
    public minimapCamera? cameraMinimap;

    public void SpawnOfflinePlayer()
    {
        // Both a spawn point and a car template are required. If either is missing the method
        // returns early, leaving the cameras without a new target and the traffic off.
        Transform? p = spawnRoot?.GetRandomSpawnPoint();
        if (p is null || playerCar is null)
        {
            // Nothing to drive: the scene keeps running without a car (already logged for an empty spawn list).
            if (playerCar is null)
            {
                Engine.Log.Error("no car template is set; the car cannot be spawned", SceneObject.Name);
            }

            return;
        }

        playerInScene = Engine.Clone(playerCar, p.Position, p.Rotation);
        vehicleController = playerInScene.Get<VehiclePhysicsController>();
        if (vehicleCamera is not null)
        {
            vehicleCamera.Target = playerInScene.Transform;
        }

        if (cameraMinimap is not null)
        {
            cameraMinimap.target = playerInScene.Transform;
        }

        // This method also serves the mode without traffic, so traffic is switched on only for its
        // own mode, and only after the car exists.
        if (gameModeSettings.gameMode == GameMode.Traffic)
        {
            trafficStuff?.SetActive(true);
        }
    }

    public void SpawnNetworkStuff() => networkStuff?.SetActive(true);

    public void SpawnOfflineStuff() => offlineStuff?.SetActive(true);

    /// <summary>The pause button: keeps the fuel left for the next drive.</summary>
    public void btnPause() => Engine.Preferences.Set(PrefKeys.Fuel, slFuel is null ? fuel : slFuel.Value);

    // Closing the window or stopping the process mid-drive keeps the fuel as a pause would.
    protected override void OnApplicationQuit() => btnPause();

    public void OnTurnLights()
    {
        for (int i = 0; i < carLights.Count; i++)
        {
            // Each light is flipped from its own state, so lights that start out different stay
            // different.
            carLights[i].SetActive(!carLights[i].ActiveSelf);
        }
    }

    public void addMoney(int a)
    {
        if (moneyBanner is not null && moneyBannerRoot is not null)
        {
            SceneObject banner = Engine.Clone(moneyBanner, moneyBannerRoot.Position, moneyBannerRoot.Rotation);
            // Inactive children are searched too, so a label that the banner template keeps hidden
            // still gets its amount.
            Text? label = banner.GetInChildren<Text>(includeInactive: true);
            if (label is not null)
            {
                label.Value = "+" + a.ToString(CultureInfo.InvariantCulture);
            }

            banner.Transform.SetParent(moneyBannerRoot, keepWorldPose: true);
        }

        moneyIcoAnim?.SetTrigger("play");
        money += a;
        ShowMoney();
        // Stores the new total at once, so money earned survives a drive that ends without a
        // pause.
        Engine.Preferences.Set(PrefKeys.Money, money);
    }

    public void addFuel(float a)
    {
        // A car that was not spawned here, or one that replaced a destroyed car, is picked up by
        // its tag.
        if (!Liveness.Alive(vehicleController))
        {
            vehicleController = Engine.FindWithTag(CarTags.Player)?.Get<VehiclePhysicsController>();
        }

        if (Liveness.Alive(vehicleController))
        {
            // Any refuelling restores these fixed limits, whatever the amount, which undoes the
            // empty tank cap set in OnFrame.
            vehicleController!.MaxForwardSpeed = RefuelledForwardSpeed;
            vehicleController.MaxReverseSpeed = RefuelledReverseSpeed;
        }

        fuel += a;
        // Surplus is lost: 990 plus 50 gives 1000 with the default maximum.
        if (fuel > fuelMax)
        {
            fuel = fuelMax;
        }

        if (slFuel is not null)
        {
            slFuel.Value = fuel;
        }
    }

    protected override void OnFirstFrame()
    {
        var prefs = Engine.Preferences;
        SoundVolume.Apply(Engine);
        // The flag is unset only until the first drive has started. That drive gets a full tank,
        // which is stored at once so that later drives find a value.
        if (prefs.Get(PrefKeys.RunFlag) != 0)
        {
            fuel = StoredFuel(prefs);
            if (slFuel is not null)
            {
                slFuel.MaxValue = fuelMax;
                slFuel.Value = fuel;
            }
        }
        else
        {
            fuel = fuelMax;
            prefs.Set(PrefKeys.Fuel, fuelMax);
            if (slFuel is not null)
            {
                slFuel.MaxValue = fuelMax;
            }
        }

        // Has to come after the check above, or the first drive would be taken for a later one.
        prefs.Set(PrefKeys.RunFlag, 1);
        money = prefs.Get(PrefKeys.Money);
        ShowMoney();

        // Compares the enum's number, so the modes with values below 2 spawn the local car.
        // Reordering GameMode or inserting a value changes which modes land here.
        if ((int)gameModeSettings.gameMode < 2)
        {
            SpawnOfflinePlayer();
        }
        else if (gameModeSettings.gameMode == GameMode.Network)
        {
            SpawnNetworkStuff();
        }
        else if (gameModeSettings.gameMode == GameMode.Offline)
        {
            SpawnOfflineStuff();
        }
    }

    // A fuel that cannot be read must not strand the player on an empty tank; what was stored stays
    // in the file until the fuel is stored again, and is then moved aside.
    private float StoredFuel(PreferenceStore prefs)
    {
        if (prefs.TryGet(PrefKeys.Fuel, out float value))
        {
            return value;
        }

        // A key that is simply absent counts as an empty tank; only a value that is present but
        // unreadable goes on to the warning and the full tank.
        if (!prefs.HasKey(PrefKeys.Fuel) && !prefs.IsUnreadable(PrefKeys.Fuel))
        {
            return 0f;
        }

        Engine.Log.Warning($"The stored fuel cannot be read; the drive starts with a full tank ({fuelMax.ToString(CultureInfo.InvariantCulture)} s).", SceneObject.Name);
        return fuelMax;
    }

    protected override void OnFrame()
    {
        // Burning stops once the tank is at or below zero, so fuel can end slightly negative: 0.01
        // less a frame of 0.016 leaves -0.006.
        if (fuel > 0f)
        {
            fuel -= Engine.Clock.DeltaTime;
            if (slFuel is not null)
            {
                slFuel.Value = fuel;
            }
        }

        // Tested after the burn, so the cap applies in the same frame the tank runs dry.
        if (fuel <= 0f)
        {
            // With an empty tank and no live car the search repeats each frame, so a car that
            // appears later is capped as well.
            if (!Liveness.Alive(vehicleController) && Engine.FindWithTag(CarTags.Player) is { } player)
            {
                vehicleController = player.Get<VehiclePhysicsController>();
            }

            // Comparing with the cap makes this a single write per empty tank.
            if (Liveness.Alive(vehicleController) && vehicleController!.MaxForwardSpeed != EmptyForwardSpeed)
            {
                vehicleController.MaxForwardSpeed = EmptyForwardSpeed;
                vehicleController.MaxReverseSpeed = EmptyReverseSpeed;
            }
        }
    }

    private void ShowMoney()
    {
        if (txtMoney is not null)
        {
            txtMoney.Value = money.ToString(CultureInfo.InvariantCulture);
        }
    }
}
