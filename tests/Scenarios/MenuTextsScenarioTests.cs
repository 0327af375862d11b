/*
 * Checks the texts and highlights that the game's own screens show, by clicking through them and
 * reading the named elements. The menu tests differ in what they store beforehand: without a
 * privacy preference the notice comes up first, and with it set the main menu does. The help test
 * runs in the city instead and opens the help with F1.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Look;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>What the game tells a player on its own screens: the privacy policy, the keys page and the help.</summary>
[Collection(ControlHubCollection.Name)]
public class MenuTextsScenarioTests
{
    /// <summary>
    /// With nothing stored the built-in address shows, and a stored web address replaces it. A file
    /// address is refused: the built-in one shows and a warning naming the preference is logged.
    /// </summary>
    [Theory]
    [InlineData(null, "https://citydrive.example.org/privacy", false)]
    [InlineData("https://policy.example.net/cd", "https://policy.example.net/cd", false)]
    [InlineData("file:///etc/passwd", "https://citydrive.example.org/privacy", true)]
    public void The_privacy_policy_reads_in_the_game_with_the_stored_web_address(string? stored, string shown, bool warned)
    {
        using var player = new GaragePlayer(seed: engine =>
        {
            if (stored is not null)
            {
                engine.Preferences.Set(PrefKeys.PrivacyAddress, stored);
            }
        });
        player.Click("PrivacyScreen/PolicyLink");

        Assert.True(player.Shown("PrivacyPolicy"));
        Assert.Contains("prefs.json", player.Find("PrivacyPolicy/Window/Policy").Get<Text>()!.Value);
        Assert.EndsWith(shown, player.Find("PrivacyPolicy/Window/Address").Get<Text>()!.Value);
        Assert.Equal(warned, player.Log.Contains(LogLevel.Warning, PrefKeys.PrivacyAddress.Name));

        // Escape must close the policy alone. The notice beneath it still waits for an answer, so
        // it has to stay.
        player.Script.Tap(player.Engine.Clock.FrameCount + 1, Key.Escape);
        player.Step(3);
        Assert.False(player.Shown("PrivacyPolicy"));
        Assert.True(player.Shown("PrivacyScreen"));
    }

    [Fact]
    public void The_keys_page_lights_the_action_waiting_for_its_key_until_it_gets_one()
    {
        // Marks the notice as answered, so the main menu's Settings button can be clicked straight
        // away.
        using var player = new GaragePlayer(seed: engine => engine.Preferences.Set(PrefKeys.Privacy, 1));
        player.Click("MainMenuScreen/Settings");
        player.Click("SettingsScreen/Window/More");
        player.Click("DisplaySettingsScreen/Window/Keys");
        Color Face(string action) => player.Find("Key" + action).Get<Image>()!.Color;

        player.Click("Keyhorn");
        // A second action is read as well, to show that the highlight marks the waiting row and
        // not the whole page.
        Assert.Equal((MenuStyle.Accent, MenuStyle.Button), (Face("horn"), Face("lights")));

        // The key is scheduled for the next frame, and three steps leave time for it to be taken
        // and the row repainted.
        player.Script.Tap(player.Engine.Clock.FrameCount + 1, Key.G);
        player.Step(3);
        Assert.Equal((MenuStyle.Button, MenuStyle.Button), (Face("horn"), Face("lights")));
    }

    [Fact]
    public void The_help_lists_the_window_keys_beside_the_driving_ones()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(0.5f);
        rig.Tap(Key.F1);

        string inputs = rig.Engine.FindByName("Inputs")!.Get<Text>()!.Value;
        Assert.True(rig.Engine.FindByName("Help")!.ActiveInHierarchy);
        Assert.All(["F1", "F3", "F11", "F12", "Escape"], key => Assert.Contains(key, inputs));
    }
}
