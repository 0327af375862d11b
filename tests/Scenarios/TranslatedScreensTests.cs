/*
 * Opens the menu and driving screens in a language set through the "lang" preference and gathers
 * the texts that do not belong to it. In both tests a local Look function passes the current
 * screen to ScreenTexts.NotInLanguage and adds what it finds to one list, labelled with the
 * screen's name. The list is checked only at the end, so one run reports the strays of all the
 * screens visited. The log is then searched for lookups that found no translation.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Ads;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Multiplayer;
using CityDrive.Platform.Advertising;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>Every screen of the game, walked in languages of other scripts, shows only that language's texts and names.</summary>
[Collection(ControlHubCollection.Name)]
public class TranslatedScreensTests
{
    [Theory]
    [InlineData(1)] // Russian
    [InlineData(5)] // Greek
    public void The_menu_screens_speak_only_the_chosen_language(int language)
    {
        // The seed posts a connection message as well, so that its window is among the first texts
        // looked at.
        using var player = new GaragePlayer(seed: e =>
        {
            e.Preferences.SetInt("lang", language);
            e.Services.GetOrAdd<MenuMessage>().Post(ConnectionWatch.CannotConnectKey);
        });
        var strays = new List<string>();
        void Look(string screen) => strays.AddRange(ScreenTexts.NotInLanguage(player.Engine, language).Select(s => screen + " / " + s));

        Look("privacy notice and message");
        // The message window is closed first, then the privacy notice, and only then can the walk
        // through the menus begin.
        player.Click("MenuMessage/Window/Ok");
        player.Click("PrivacyScreen/Accept");
        MenuWalk.Walk(player, Look);

        Assert.True(strays.Count == 0, string.Join("\n", strays));
        Assert.DoesNotContain(player.Log.Lines, l => l.Message.StartsWith("no translation"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_driving_screens_speak_only_the_chosen_language_from_their_first_frame(int language)
    {
        using var rig = new CityDriveRig();
        rig.Engine.Preferences.SetInt("lang", language);
        rig.StartCity(GameMode.Offline);
        rig.Game.RunSeconds(0.5f);
        var strays = new List<string>();
        void Look(string screen) => strays.AddRange(ScreenTexts.NotInLanguage(rig.Engine, language).Select(s => screen + " / " + s));

        Look("drive");
        rig.Tap(Key.F1);
        Look("help");
        rig.Tap(Key.F1);

        // The pause menu as drawn on the frame the key shows it.
        SceneObject pause = rig.Engine.FindByName("PauseMenu")!;
        rig.Game.Script.Press(rig.Engine.Clock.FrameCount + 1, Key.Escape);
        // Stops on the first frame the panel is active, within 10, so a text translated only a
        // frame later would be caught.
        Assert.True(rig.Game.RunUntil(() => pause.ActiveSelf, 10));
        Look("pause, first frame");
        // The key must be let go before it is tapped again below, or the second press would not be
        // a new one.
        rig.Game.Script.Release(rig.Engine.Clock.FrameCount + 1, Key.Escape);
        rig.Game.Step(2);
        rig.Tap(Key.Escape);
        rig.Game.RunSeconds(0.5f);

        // Switched on directly, so the test need not bring about the situation in which the game
        // offers an advert.
        rig.Engine.FindByName(AdvertOffer.PanelName)!.SetActive(true);
        Look("advert offer");
        rig.Tap(Key.Escape);

        AdvertisingService ads = AdvertisingService.For(rig.Engine);
        ads.Initialize(AdsContent.GameId, AdsContent.TestMode);
        // The advert is shown only once its placement reports ready; a service that never gets
        // there fails here.
        Assert.True(rig.Game.RunUntil(() => ads.IsReady(AdsContent.InterstitialPlacement), 600));
        ads.Show(AdsContent.InterstitialPlacement, _ => { });
        rig.Game.RunSeconds(4f);
        Look("interstitial");

        Assert.True(strays.Count == 0, string.Join("\n", strays));
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Message.StartsWith("no translation"));
    }
}
