/*
 * Plays one Traffic drive from the main menu to the pause menu, then opens a second game on a copy
 * of the preference file to see what was stored. Preferences are seeded before the menu loads, a
 * ScriptedDriver takes the car to a money pickup and then to a fuel pickup, and pausing comes
 * before the file is copied. Nearest chooses the target by route length and DriveTo drives there
 * until the supplied condition holds.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Storage;
using CityDrive.Engine.UI;
using CityDrive.Game.City;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Scenes;
using CityDrive.Tests.Support;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>A whole Traffic drive through the real content: menu, city, pickups, pause, stored progress.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class CityDriveScenarioTests
{
    private const int StartMoney = 50;
    private const float StartFuel = 400f;

    [Fact]
    public void A_traffic_drive_from_the_menu_collects_money_and_fuel_and_the_pause_keeps_them()
    {
        // A folder apart from the rig's own, so the copied file does not depend on the first
        // game's data folder once that game is disposed.
        string kept = Directory.CreateTempSubdirectory("citydrive-scenario-").FullName;
        using (var rig = new CityDriveRig())
        {
            GameEngine engine = rig.Engine;
            engine.Preferences.Set(PrefKeys.Privacy, 1);
            engine.Preferences.Set(PrefKeys.RunFlag, 1);
            engine.Preferences.Set(PrefKeys.Money, StartMoney);
            engine.Preferences.Set(PrefKeys.Fuel, StartFuel);
            Assert.True(engine.Scenes.LoadNow(0));
            rig.Game.Step(2);

            rig.Click("Play");
            rig.Click("TrafficMode");
            // The menu clicks only start the change of scene; a tagged player car is the sign that
            // the city is up.
            Assert.True(rig.Game.RunUntil(() => rig.Player is not null, 300), "the city with its car did not come up");
            Assert.Equal(GameMode.Traffic, engine.Services.GetOrAdd<GameModeSettings>().gameMode);
            Assert.True(engine.FindByName(CityScene.TrafficStuff)!.ActiveSelf);
            rig.Game.RunSeconds(1f);

            gameController controller = rig.Controller;
            var driver = new ScriptedDriver(rig.Game, CityMap.Default, rig.Player!);
            DriveTo(driver, Nearest(driver, CityMap.Default.MoneyPickups), () => controller.money > StartMoney);
            int money = controller.money;
            // Read after the money leg, because driving there has already burned fuel. Driving
            // only lowers the level, so a gain of more than 100 must come from a pickup.
            float fuelBefore = controller.fuel;
            DriveTo(driver, Nearest(driver, CityMap.Default.FuelPickups), () => controller.fuel > fuelBefore + 100f);
            driver.ReleaseAll();
            Assert.True(controller.money >= money);

            rig.Tap(Key.Escape);
            rig.Game.RunSeconds(0.3f);
            Assert.Equal(0f, engine.Clock.TimeScale);
            Assert.True(engine.FindByName("PauseMenu")!.ActiveSelf);
            Assert.Equal(controller.money.ToString(), engine.FindByName("MoneyLabel")!.Get<Text>()!.Value);
            // Copied while the game is still running and paused, so the file must already hold the
            // progress without a shutdown.
            File.Copy(Path.Combine(rig.Game.DataFolder, PreferenceStore.DefaultFileName), Path.Combine(kept, PreferenceStore.DefaultFileName));
        }

        // The preference file, read by a fresh game, holds the drive's result.
        using var later = new TestGame(dataFolder: kept);
        // A lower bound, since the route may cross further money pickups on its way.
        Assert.True(later.Engine.Preferences.Get(PrefKeys.Money) >= StartMoney + (int)CityPickups.MoneyAmount);
        float fuel = later.Engine.Preferences.Get(PrefKeys.Fuel);
        // The start level plus one pickup is the ceiling, and the 200 below it allows for fuel
        // burned on both legs.
        Assert.InRange(fuel, StartFuel + CityPickups.FuelAmount - 200f, StartFuel + CityPickups.FuelAmount);
    }

    /// <summary>
    /// Ranks pickups by the length PlanTo returns, not by straight distance. Planning changes the
    /// driver's current route, so the caller must plan again to the result. The list must not be
    /// empty; if no pickup can be reached, the first one is returned.
    /// </summary>
    private static Vector3 Nearest(ScriptedDriver driver, IReadOnlyList<CityMarker> pickups)
    {
        Vector3 best = pickups[0].Position;
        int bestLength = int.MaxValue;
        foreach (CityMarker pickup in pickups)
        {
            int length;
            try
            {
                length = driver.PlanTo(pickup.Position);
            }
            catch (InvalidOperationException)
            {
                // PlanTo throws when it cannot plan to a position; such a pickup is passed over
                // instead of failing the test.
                continue;
            }

            if (length < bestLength)
            {
                bestLength = length;
                best = pickup.Position;
            }
        }

        return best;
    }

    private static void DriveTo(ScriptedDriver driver, Vector3 pickup, Func<bool> collected)
    {
        driver.PlanTo(pickup);
        // Up to 5400 frames, 90 seconds at 60 frames a second, so a stuck car fails the assertion
        // below instead of looping for ever.
        for (int frame = 0; frame < 60 * 90 && !collected(); frame++)
        {
            driver.Step();
        }

        Assert.True(collected(), $"the car did not pick up the pickup at {pickup}");
    }
}
