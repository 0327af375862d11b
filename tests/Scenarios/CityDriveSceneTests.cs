/*
 * Checks the city scene and what the player sees in it: scene contents, pause menu, minimap, money
 * banner, fuel guide and fuel gauge. Each test builds its own rig and starts the city in Free or
 * Traffic mode, then books input for coming frames or changes the game controller directly. The
 * screen follows only once the game is stepped, which is why short steps stand between a change
 * and its check. Pausing freezes time a moment after the press, so tests that read the paused
 * state let the game run on first.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.City;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Progress;
using CityDrive.Game.Scenes;
using CityDrive.Game.Screens;
using CityDrive.Game.World;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

[Collection(ControlHubCollection.Name)]
public sealed class CityDriveSceneTests
{
    [Fact]
    public void The_city_scene_holds_everything_a_drive_needs()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        GameEngine engine = rig.Engine;
        CityMap map = CityMap.Default;

        Assert.False(rig.Game.Log.Contains(LogLevel.Error, ""));
        var pickups = new List<bonusTrigger>();
        engine.FindAll(pickups);
        // One trigger is expected for each pickup on the map, so a marker that was skipped or
        // built twice shows up as a wrong count.
        Assert.Equal(map.MoneyPickups.Count, pickups.Count(p => p.mode == bonusTrigger.tMode.money));
        Assert.Equal(map.FuelPickups.Count, pickups.Count(p => p.mode == bonusTrigger.tMode.fuel));
        Assert.All(pickups, p => Assert.True(p.Get<Collider>()!.IsTrigger));

        // The spawn points were named and set 0.1 above the road when the city was built.
        SpawnRoot spawns = engine.FindFirst<SpawnRoot>()!;
        Assert.Equal(map.SpawnPoints.Count, spawns.spawns.Length);
        for (int i = 0; i < spawns.spawns.Length; i++)
        {
            Assert.Equal($"SpawnPoint_{i}", spawns.spawns[i].SceneObject.Name);
            Assert.Equal(0.1f, spawns.spawns[i].Position.Y, 3);
        }

        // A Free drive leaves these three groups switched off; the Traffic test below expects the
        // traffic group to be on.
        foreach (string group in new[] { CityScene.TrafficStuff, CityScene.NetworkStuff, CityScene.OfflineStuff })
        {
            Assert.False(engine.FindByName(group)!.ActiveSelf);
        }

        // Static scenery is a handful of batched chunks, each in two sub-meshes.
        var renderers = new List<MeshRenderer>();
        engine.FindByName("City")!.GetAllInChildren(renderers);
        // The upper bound guards the batching: scenery drawn object by object would give far more
        // renderers than 30.
        Assert.InRange(renderers.Count, 10, 30);
        Assert.True(engine.Rendering.MainCamera is not null);
        Assert.NotNull(engine.Rendering.Sun);
    }

    [Theory]
    [InlineData(0, "Resume", "Settings", "Quit to menu")]
    [InlineData(1, "Продолжить", "Настройки", "Выйти в меню")]
    public void The_pause_menu_speaks_the_stored_language(int lang, string resume, string settings, string mainMenu)
    {
        using var rig = new CityDriveRig();
        // Stored before the city is loaded, so the choice is already there when the scene and its
        // labels are built.
        rig.Engine.Preferences.SetInt("lang", lang);
        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(0.5f);
        rig.Tap(Key.Escape);
        rig.Game.RunSeconds(0.2f);

        Assert.True(rig.Engine.FindByName("PauseMenu")!.ActiveSelf);
        Assert.False(rig.Game.Log.Contains(LogLevel.Error, ""));
        Assert.Equal(resume, rig.Engine.FindByName(CityHud.ResumeButtonName)!.GetInChildren<Text>()!.Value);
        Assert.Equal(settings, rig.Engine.FindByName(CityHud.SettingsButtonName)!.GetInChildren<Text>()!.Value);
        Assert.Equal(mainMenu, rig.Engine.FindByName(CityHud.MainMenuButtonName)!.GetInChildren<Text>()!.Value);
    }

    [Fact]
    public void A_traffic_drive_spawns_the_car_on_a_road_and_the_minimap_follows_it()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Traffic);
        rig.Game.RunSeconds(1f);

        SceneObject car = rig.Player!;
        Assert.True(rig.Engine.FindByName(CityScene.TrafficStuff)!.ActiveSelf);
        // The spawn point is drawn by the game, so the car may stand at any of them; half a metre
        // allows for settling. Flat leaves height out, which is checked separately below.
        Assert.Contains(rig.Engine.FindFirst<SpawnRoot>()!.spawns, s => CityDriveRig.Flat(s.Position, car.Transform.Position) < 0.5f);
        Assert.True(CityMap.Default.TryGetTileAt(car.Transform.Position, out int c, out int r));
        Assert.Equal(CityTileKind.Road, CityMap.Default.GetTile(c, r).Kind);
        Assert.InRange(car.Transform.Position.Y, -0.2f, 0.8f); // resting on the road, not fallen through

        minimapCamera minimap = rig.Engine.FindFirst<minimapCamera>()!;
        Assert.Same(car.Transform, minimap.target);
        // Only the ground position is compared, because the minimap camera hangs at a fixed height
        // above the car.
        Assert.True(CityDriveRig.Flat(car.Transform.Position, minimap.Transform.Position) < 0.01f);
        Assert.Equal(CityCameras.MinimapHeight, minimap.Transform.Position.Y, 3);
        minimapCarIcon icon = rig.Engine.FindFirst<minimapCarIcon>()!;
        Assert.True(CityDriveRig.Flat(car.Transform.Position, icon.Transform.Position) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_gamepad_start_pauses_after_storing_fuel_and_resumes(bool gamepad)
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(2f);
        SceneObject menu = rig.Engine.FindByName("PauseMenu")!;

        TapPause(rig, gamepad);
        rig.Game.RunSeconds(0.2f);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        Assert.True(menu.ActiveSelf);
        // Stored when the button was pressed; the tank burned on for the tenth of a second before the freeze.
        float stored = rig.Engine.Preferences.Get(PrefKeys.Fuel);
        Assert.InRange(stored, 997f, 999f);
        // The gauge shows the live tank, so it reads lower than the stored value. At roughly one
        // unit a second, a tenth of a second burns about 0.1, and the range leaves room for a few
        // extra frames.
        Assert.InRange(stored - rig.Controller.slFuel!.Value, 0.09f, 0.15f);

        TapPause(rig, gamepad);
        // No waiting here: resuming must set time running within the two frames of the tap itself.
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(menu.ActiveSelf);

        // Held for half a second, Escape pauses once: letting it go does not resume.
        int frame = rig.Engine.Clock.FrameCount + 1;
        rig.Game.Script.Press(frame, Key.Escape);
        rig.Game.Script.Release(frame + 30, Key.Escape);
        // Sixty frames cover the press, the 30 frames held and the release, with time left for a
        // wrong resume to show.
        rig.Game.Step(60);
        Assert.True(menu.ActiveSelf);
    }

    [Fact]
    public void A_money_banner_starts_at_its_root_and_its_text_rises_until_it_goes()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        Transform root = rig.Controller.moneyBannerRoot!;
        // Measured in screen space, because the label's movement is compared with it there after
        // the banner has been running.
        Vector2 rootCenter = root.SceneObject.Get<RectTransform>()!.GetScreenRect().Center;

        rig.Controller.addMoney(100);
        Transform banner = root.GetChild(0);
        Text label = banner.SceneObject.GetInChildren<Text>()!;
        Assert.Equal("+100", label.Value);
        Assert.Equal(Vector3.Zero, banner.LocalPosition);

        rig.Game.Step(10);
        // The banner object stays at its root while only the label inside it moves, so the rise
        // must be read from the label's rectangle.
        Assert.Equal(Vector3.Zero, banner.LocalPosition);
        Vector2 text = label.SceneObject.Get<RectTransform>()!.GetScreenRect().Center;
        Assert.Equal(rootCenter.X, text.X, 3);
        // Screen Y grows upwards here, so a rising text has the larger Y.
        Assert.True(text.Y > rootCenter.Y + 5f, $"the text did not rise: {text} from {rootCenter}");

        // Ten frames have already passed, so a full lifetime more takes the banner beyond its end.
        rig.Game.RunSeconds(DestroyObject.Lifetime);
        Assert.Equal(0, root.ChildCount);
    }

    /// <summary>
    /// Gives the pause input from either device with the same timing: down on the next frame, up on
    /// the one after, then two steps to play both.
    /// </summary>
    private static void TapPause(CityDriveRig rig, bool gamepad)
    {
        if (!gamepad)
        {
            rig.Tap(Key.Escape);
            return;
        }

        int frame = rig.Engine.Clock.FrameCount + 1;
        // Connecting is booked for the same frame as the press, so the pad is present when its
        // button goes down.
        rig.Game.Script.SetGamepadConnected(frame, true);
        rig.Game.Script.PressGamepadButton(frame, GamepadButton.Start);
        rig.Game.Script.ReleaseGamepadButton(frame + 1, GamepadButton.Start);
        rig.Game.Step(2);
    }

    [Fact]
    public void Main_menu_from_the_pause_menu_loads_scene_zero_with_time_running()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        rig.Tap(Key.Escape);
        rig.Game.RunSeconds(0.2f);

        // Clicked directly instead of with the mouse, which steps no frame, so the loading screen
        // can be seen before the load replaces the scene.
        rig.Engine.FindByName(CityHud.MainMenuButtonName)!.Get<CityDrive.Engine.UI.Button>()!.Click();
        Assert.True(rig.Engine.FindByName("LoadingScreen")!.ActiveSelf);
        rig.Game.Step(2);
        Assert.Equal(0, rig.Engine.Scenes.ActiveScene.BuildIndex);
        // The pause had set the time scale to zero; left like that, it would carry over and freeze
        // the menu. The audio pause is checked for the same reason.
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(rig.Engine.Audio.Paused);
    }

    [Fact]
    public void A_low_tank_shows_the_pump_marker_along_the_roads_to_the_nearest_fuel_pickup_left_to_take_and_the_minimap_shows_them()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        FuelGuide guide = rig.Engine.FindFirst<FuelGuide>()!;
        SceneObject marker = guide.guide!.marker!.SceneObject;
        Assert.False(marker.ActiveSelf);

        var fuel = new List<bonusTrigger>();
        rig.Engine.FindAll(fuel);
        // FindAll fills the list with money and fuel triggers alike, so the money ones are taken
        // out first.
        fuel.RemoveAll(p => p.mode != bonusTrigger.tMode.fuel);
        CityMap map = CityMap.Default;
        Assert.NotEmpty(fuel);
        Assert.All(fuel, p => Assert.Contains(MinimapMarks(p.SceneObject), mark => mark.ActiveInHierarchy));

        // A fifth of the tank is low enough to call up the guide, which was hidden at the starting
        // level.
        rig.Controller.fuel = rig.Controller.fuelMax * 0.2f;
        rig.Game.Step(2);
        Assert.True(marker.ActiveSelf);
        // Pickup is the place the guide leads to, while guide.target, checked below, is the point
        // on the road that the marker leads to now.
        Transform first = guide.Pickup!;
        Assert.Contains(fuel, p => p.Transform == first);

        // The marker leads along the roads: to a road-level tile, never through a block.
        Assert.True(map.TryGetTileAt(guide.guide.target!.Position, out int column, out int row));
        Assert.True(map.GetTile(column, row).IsRoadLevel);

        // A taken pickup switches its trigger off: another one is shown.
        first.SceneObject.Get<Collider>()!.Enabled = false;
        // The guide picks its pickup while the game runs, so it needs frames to notice that the
        // trigger is off.
        rig.Game.Step(2);
        Assert.NotNull(guide.Pickup);
        Assert.NotSame(first, guide.Pickup);

        // Adding a whole tank lifts the level out of the low range whatever was left, and the
        // guide must then drop its marker, target and pickup together.
        rig.Controller.addFuel(rig.Controller.fuelMax);
        rig.Game.Step(2);
        Assert.False(marker.ActiveSelf);
        Assert.Null(guide.guide.target);
        Assert.Null(guide.Pickup);
    }

    [Fact]
    public void The_fuel_gauge_turns_amber_then_red_as_the_tank_empties()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        Image fill = rig.Engine.FindByName("FuelGauge")!.Get<Slider>()!.FillRect!.SceneObject.Get<Image>()!;
        var seen = new List<Color>();
        // The shares lie on both sides of each colour change: amber must begin between 0.5 and 0.3
        // of the tank, and red between 0.16 and 0.1.
        foreach (float share in new[] { 1f, 0.5f, 0.3f, 0.16f, 0.1f, 0.01f })
        {
            rig.Controller.fuel = rig.Controller.fuelMax * share;
            // The fill is recoloured as the game runs, so the colour is read only after stepping.
            rig.Game.Step(2);
            seen.Add(fill.Color);
        }

        Color green = FuelGaugeColours.Full, amber = FuelGaugeColours.Amber, red = FuelGaugeColours.Red;
        Assert.Equal([green, green, amber, amber, red, red], seen);
    }

    /// <summary>
    /// Collects the objects under a pickup that are drawn on the minimap layer. Inactive ones are
    /// included, so the caller decides by their state whether a mark is showing; a pickup without
    /// marks gives an empty list.
    /// </summary>
    private static List<SceneObject> MinimapMarks(SceneObject pickup)
    {
        var renderers = new List<MeshRenderer>();
        pickup.GetAllInChildren(renderers, includeInactive: true);
        return renderers.ConvertAll(r => r.SceneObject).FindAll(o => o.Layer == Layers.Minimap);
    }
}
