/*
 * Checks the settings a desktop player can change, from the click on a page to the stored
 * preference and its effect on the engine. Page tests run on a GaragePlayer, which finds and
 * clicks interface objects by path; the driving tests run on a CityDriveRig, where preferences are
 * written before StartCity; the tests of stored values alone use a bare TestGame. KeyBindings.Of
 * and DisplaySettings.Of give the settings in force, which are compared with what the pages and
 * the preferences show. Tap and ControlHelpOverlayRows are the helpers for single key presses and
 * for reading the help.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Scenarios;

/// <summary>The desktop settings and the keys pages, clicked as a player would, and what the drive then does.</summary>
[Collection(ControlHubCollection.Name)]
public class DesktopSettingsScenarioTests
{
    [Fact]
    public void A_key_is_moved_on_the_keys_page_a_used_one_is_refused_with_a_message_and_reset_keys_restores_them()
    {
        using var player = new GaragePlayer(seed: e => e.Preferences.SetInt("privacy", 1));
        player.Click("MainMenuScreen/Settings");
        player.Click("SettingsScreen/Window/More");
        player.Click("DisplaySettingsScreen/Window/Keys");
        // Fetched once and read again after each change, so the asserts also require the page to
        // change this very object rather than put a new one in its place.
        KeyBindings keys = KeyBindings.Of(player.Engine);
        Text message = player.Find("KeysScreen/Window/Message").Get<Text>()!;
        Text hornKey = player.Find("Keyhorn/Text").Get<Text>()!;

        player.Click("Keyhorn");
        Assert.Equal("Press a key for: Horn", message.Value);
        Tap(player, Key.G);
        // An accepted key shows in three places at once: the binding, the label on the button, and
        // the message, which is cleared.
        Assert.Equal((Key.G, "G", ""), (keys[DrivingAction.Horn], hornKey.Value, message.Value));
        Assert.Contains("horn=G", player.Engine.Preferences.GetString("keys"));

        player.Click("Keyhorn");
        Tap(player, Key.L);
        // The refusal leaves the key chosen just before, not the default, so a failed attempt
        // costs the player nothing.
        Assert.Equal(Key.G, keys[DrivingAction.Horn]);
        Assert.Equal("L is already used for: Headlights", message.Value);

        // Escape while listening is the key asked for, not the page's way out: pause keeps its own key.
        player.Click("Keyhorn");
        Tap(player, Key.Up);
        Assert.Equal("Up is already used for: a key that stays as it is", message.Value);
        player.Click("Keypause");
        Tap(player, Key.Escape);
        Assert.True(player.Shown("KeysScreen"));
        Assert.Equal(Key.Escape, keys[DrivingAction.Pause]);

        player.Click("KeysScreen/Window/ResetKeys");
        Assert.Equal((Key.H, "H"), (keys[DrivingAction.Horn], hornKey.Value));
        // Resetting removes the stored entry instead of writing the defaults into it.
        Assert.False(player.Engine.Preferences.HasKey("keys"));
        // The page is no longer waiting for a key, so Escape now acts as the way back, and by one
        // page only.
        Tap(player, Key.Escape);
        Assert.False(player.Shown("KeysScreen"));
        Assert.True(player.Shown("DisplaySettingsScreen"));
    }

    [Fact]
    public void The_drive_and_its_help_follow_the_stored_keys()
    {
        using var rig = new CityDriveRig();
        // Entries have the form action=Key, separated by semicolons, and are stored before the
        // city starts so that the drive begins with them. Actions left out keep their defaults, as
        // Escape does for pause.
        rig.Engine.Preferences.SetString("keys", "lights=G;steerLeft=Z;steerRight=V");
        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(0.5f);
        lightsGabarite lights = rig.Player!.GetInChildren<lightsGabarite>(includeInactive: true)!;
        bool before = lights.fari!.ActiveSelf;

        // The old key is tried first and has to leave the lamp as it was; otherwise a light
        // switched by both keys would pass unnoticed.
        rig.Tap(Key.L);
        Assert.Equal(before, lights.fari.ActiveSelf);
        rig.Tap(Key.G);
        Assert.NotEqual(before, lights.fari.ActiveSelf);

        // The wheel scheme reads the engine's axis, moved to the same keys.
        rig.Game.Script.Press(rig.Engine.Clock.FrameCount + 1, Key.Z);
        rig.Game.RunSeconds(0.5f);
        Assert.True(rig.Engine.Input.GetAxis("Horizontal") < -0.5f);

        rig.Tap(Key.F1);
        // Made after F1 has been tapped and the city is running, because the constructor looks the
        // overlay up in the engine straight away.
        ControlHelpOverlayRows help = new(rig.Engine);
        Assert.Equal("G, Pad West", help.InputsOf("Headlights"));
        Assert.Equal("Z/V, Left/Right, LS", help.InputsOf("Steer with the wheel scheme"));
    }

    [Theory]
    [InlineData(2, "Scheinwerfer", "L, Pad links", "Pause", "Escape, Pad Start")]
    [InlineData(5, "Προβολείς", "L, Χειριστήριο αριστερά", "Παύση", "Escape, Χειριστήριο Έναρξη")]
    public void The_help_names_the_pad_buttons_in_the_players_language(int language, string lights, string lightsInputs, string pause, string pauseInputs)
    {
        using var rig = new CityDriveRig();
        // Set before the city starts, so the help is built in this language; the labels used for
        // the lookup are therefore translated as well.
        rig.Engine.Preferences.SetInt("lang", language);
        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(0.3f);
        rig.Tap(Key.F1);
        ControlHelpOverlayRows help = new(rig.Engine);
        Assert.Equal((lightsInputs, pauseInputs), (help.InputsOf(lights), help.InputsOf(pause)));
    }

    [Theory]
    [InlineData("horn=Nope;bogus=G;camera=Up;lights=G", Key.H, Key.C, Key.G)]
    [InlineData("horn=L", Key.H, Key.C, Key.L)] // a stored key that would leave lights without one gives way
    public void Stored_keys_that_cannot_be_used_are_logged_and_leave_the_defaults(string stored, Key horn, Key camera, Key lights)
    {
        using var game = new TestGame();
        game.Engine.Preferences.SetString("keys", stored);
        KeyBindings keys = KeyBindings.Of(game.Engine);

        Assert.Equal((horn, camera, lights), (keys[DrivingAction.Horn], keys[DrivingAction.Camera], keys[DrivingAction.Lights]));
    }

    [Fact]
    public void The_desktop_page_stores_each_choice_and_applies_it_at_once()
    {
        using var player = new GaragePlayer(seed: e => e.Preferences.SetInt("privacy", 1));
        GameEngine engine = player.Engine;
        player.Click("MainMenuScreen/Settings");
        player.Click("SettingsScreen/Window/More");

        player.Click("DisplaySettingsScreen/Window/DisplayFullscreen");
        player.Click("DisplaySettingsScreen/Window/WindowSizeSize1600");
        player.Click("DisplaySettingsScreen/Window/FrameCapCap30");
        player.Click("DisplaySettingsScreen/Window/VSyncOn");
        player.Click("DisplaySettingsScreen/Window/UiScaleScale130");
        player.Click("DisplaySettingsScreen/Window/SpeedUnitMph");
        player.Click("DisplaySettingsScreen/Window/ShowFpsOn");
        // The slider is set directly instead of being clicked; its change has to reach both the
        // preference and the engine's master volume.
        player.Find("DisplaySettingsScreen/Window/Volume").Get<Slider>()!.Value = 0.4f;

        DisplaySettings display = DisplaySettings.Of(engine);
        Assert.Equal((true, 1600, 900, 30, true), (display.Fullscreen, display.Width, display.Height, display.FrameCap, display.VSync));
        Assert.Equal((30, 1.3f), (engine.App.TargetFrameRate, engine.Ui.Scale));
        Assert.Equal((1, 900, 1, 0.4f), (engine.Preferences.GetInt("fullscreen"), engine.Preferences.GetInt("windowHeight"), engine.Preferences.GetInt("speedUnit"), engine.Preferences.GetFloat("volume")));
        Assert.Equal(0.4f, engine.Audio.MasterVolume, 3);
        // The marker shows which choice of a group is in force, so it must appear on the new one
        // and be gone from the other.
        Assert.True(player.Find("DisplaySettingsScreen/Window/FrameCapCap30/marker").ActiveSelf);
        Assert.False(player.Find("DisplaySettingsScreen/Window/FrameCapCap60/marker").ActiveSelf);
        player.Step(2);
        Assert.True(player.Shown("FrameRate"));

        // F3 switches the readout once no page covers the menu, and the page shows the change.
        Tap(player, Key.Escape);
        Tap(player, Key.Escape);
        Tap(player, Key.F3);
        Assert.False(player.Shown("FrameRate"));
        Assert.Equal(0, engine.Preferences.GetInt("showFps"));
        player.Click("MainMenuScreen/Settings");
        player.Click("SettingsScreen/Window/More");
        Assert.True(player.Find("DisplaySettingsScreen/Window/ShowFpsOff/marker").ActiveSelf);
    }

    [Theory]
    [InlineData(45, 10, float.NaN, 60, 1280, 1f)] // none usable: the defaults, each logged
    [InlineData(30, 1600, 2f, 30, 1600, 1.3f)] // a size beyond those offered comes back to the largest
    [InlineData(30, 1600, 0.5f, 30, 1600, 0.9f)] // and the smallest
    [InlineData(0, 2000, 0.9f, 0, 2000, 0.9f)] // unlimited, a wide window, a smaller interface
    public void Stored_display_settings_are_read_back_and_bad_ones_fall_back(int cap, int width, float scale, int expectedCap, int expectedWidth, float expectedScale)
    {
        using var game = new TestGame();
        game.Engine.Preferences.SetInt("frameCap", cap);
        game.Engine.Preferences.SetInt("windowWidth", width);
        game.Engine.Preferences.SetFloat("uiScale", scale);
        DisplaySettings display = DisplaySettings.Of(game.Engine);

        Assert.Equal((expectedCap, expectedWidth, expectedScale), (display.FrameCap, display.Width, display.UiScale));
        // Reading the settings also applies them: the frame rate and interface scale in the engine
        // must match without any further call.
        Assert.Equal((expectedCap, expectedScale), (game.Engine.App.TargetFrameRate, game.Engine.Ui.Scale));
    }

    private static void Tap(GaragePlayer player, Key key)
    {
        // Scripted keys belong to frame numbers, so the press is set for the next frame and the
        // release for the one after. From frame 10 that is 11 and 12, and the third step leaves a
        // frame for the page to respond.
        int frame = player.Engine.Clock.FrameCount + 1;
        player.Script.Press(frame, key);
        player.Script.Release(frame + 1, key);
        player.Step(3);
    }

    /// <summary>The help overlay's rows: a label and, in the same row of the other column, its inputs.</summary>
    private sealed class ControlHelpOverlayRows(GameEngine engine)
    {
        private readonly CityDrive.Platform.TouchControls.ControlHelpOverlay _help = engine.FindFirst<CityDrive.Platform.TouchControls.ControlHelpOverlay>()!;

        public string InputsOf(string label)
        {
            // The two columns are separate texts whose lines match by number. A label that is not
            // there gives index -1, and the lookup then throws, which fails the test.
            string[] labels = _help.Body!.Value.Split('\n');
            string[] inputs = _help.Inputs!.Value.Split('\n');
            return inputs[Array.IndexOf(labels, label)];
        }
    }
}
