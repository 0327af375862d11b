/*
 * Opens covering panels in the city and in the main menu and checks that keys act on the top panel
 * and not on what lies behind. The city tests take a snapshot of headlights and camera view with
 * the panel open, tap keys, and compare it with a second snapshot. Others follow Escape as it
 * closes panels one at a time, down to the pause or the settings. The last test records the
 * drawing calls instead and checks that a panel's shade is painted over the advert banner.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Ads;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Screens;
using CityDrive.Game.Look;
using CityDrive.Game.Viewer;
using CityDrive.Tests.Engine.UI;
using CityDrive.Platform.Advertising;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>Each covering panel of the real game keeps the keys from what lies behind it.</summary>
[Collection(ControlHubCollection.Name)]
public class ModalPanelScenarioTests
{
    private static readonly Key[] DrivingKeys = [Key.L, Key.H, Key.C, Key.Return];

    [Fact]
    public void The_pause_menu_takes_the_driving_keys_and_Escape_resumes_for_good()
    {
        using var rig = City();
        rig.Tap(Key.Escape);
        rig.Game.RunSeconds(0.2f);
        Assert.True(Paused(rig));
        // Taken after the pause is open, so that the comparison covers nothing but the keys tapped
        // under it.
        var before = Reactions(rig);

        TapEach(rig, DrivingKeys);
        Assert.Equal(before, Reactions(rig));

        rig.Tap(Key.Escape);
        // Half a second passes before the check, so a pause that reopened from the same Escape
        // would be caught.
        rig.Game.RunSeconds(0.5f);
        Assert.False(Paused(rig));
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_pause_menu_opens_the_settings_and_keys_over_itself_and_Escape_walks_back_out()
    {
        using var rig = City();
        rig.Tap(Key.Escape);
        rig.Game.RunSeconds(0.2f);
        rig.Click(CityHud.SettingsButtonName);
        SceneObject display = rig.Engine.FindByName("DisplaySettingsScreen")!;
        Assert.True(display.ActiveInHierarchy);
        rig.Click("Keys");
        SceneObject keys = rig.Engine.FindByName("KeysScreen")!;
        // The keys screen must be the top modal, not merely visible, because Escape is expected to
        // close it before the display settings.
        Assert.Same(keys.Get<ModalLayer>(), rig.Engine.Ui.TopModal);

        rig.Tap(Key.Escape);
        rig.Tap(Key.Escape);
        // ActiveSelf is read so that each panel's own switch is tested: a closed parent would make
        // ActiveInHierarchy false as well.
        Assert.Equal((false, false, true), (keys.ActiveSelf, display.ActiveSelf, Paused(rig)));
        rig.Tap(Key.Escape);
        rig.Game.RunSeconds(0.3f);
        Assert.False(Paused(rig));
    }

    [Theory]
    [InlineData(AdsContent.InterstitialPlacement, 4f, ShowResult.Skipped)] // Escape skips once it may
    [InlineData(AdsContent.RewardedPlacement, 5f, ShowResult.Finished)] // Escape cannot skip; the video ends later
    public void An_advert_takes_every_key_and_its_Escape_never_reaches_the_pause(string placement, float watch, ShowResult expected)
    {
        using var rig = City();
        AdvertisingService ads = AdvertisingService.For(rig.Engine);
        ads.Initialize(AdsContent.GameId, AdsContent.TestMode);
        // Adverts become ready some frames after initialising, so the test waits up to 600 frames
        // before showing one.
        Assert.True(rig.Game.RunUntil(() => ads.IsReady(placement), 600));
        var results = new List<ShowResult>();
        ads.Show(placement, results.Add);
        var before = Reactions(rig);

        // The first Escape comes early. The four driving keys before it take 0.2 s each, so it
        // falls about 0.8 s into the advert.
        TapEach(rig, [.. DrivingKeys, Key.Escape]);
        // Sets when the second Escape falls. The five taps have used at least 1 s, so with 4 s
        // more it comes after about 5 s.
        rig.Game.RunSeconds(watch);
        rig.Tap(Key.Escape);
        // Leaves time for an advert that ignored Escape to run to its end and report.
        rig.Game.RunSeconds(6f);

        // The list must hold exactly one result, so a callback that fired twice would fail here
        // too.
        Assert.Equal([expected], results);
        Assert.Equal(before, Reactions(rig));
        Assert.False(Paused(rig));
    }

    [Fact]
    public void The_advert_offer_takes_the_keys_and_Escape_closes_only_the_offer()
    {
        using var rig = City();
        SceneObject offer = rig.Engine.FindByName(AdvertOffer.PanelName)!;
        offer.SetActive(true);
        var before = Reactions(rig);

        TapEach(rig, DrivingKeys);
        rig.Tap(Key.Escape);
        rig.Game.RunSeconds(0.3f);

        Assert.False(offer.ActiveSelf);
        Assert.Equal(before, Reactions(rig));
        Assert.False(Paused(rig));
    }

    [Fact]
    public void In_the_menu_Escape_closes_the_erase_question_then_the_settings()
    {
        using var rig = new CityDriveRig();
        // Without this the privacy notice would stand in front of the Settings button.
        rig.Engine.Preferences.SetInt("privacy", 1);
        Assert.True(rig.Engine.Scenes.LoadNow(SceneIndices.MainMenu));
        rig.Game.Step(2);
        rig.Click("Settings");
        rig.Click("Reset");
        SceneObject settings = rig.Engine.FindByName("SettingsScreen")!;
        SceneObject question = rig.Engine.FindByName("ConfirmReset")!;
        Assert.True(question.ActiveInHierarchy);

        rig.Tap(Key.Escape);
        Assert.Equal((true, false), (settings.ActiveSelf, question.ActiveSelf));
        rig.Tap(Key.Escape);
        Assert.False(settings.ActiveSelf);
        // Escape must count as a refusal: the stored answer is still there, so nothing was erased.
        Assert.Equal(1, rig.Engine.Preferences.GetInt("privacy"));
    }

    [Theory]
    [InlineData(new[] { "Settings" }, "SettingsScreen")]
    [InlineData(new[] { MainMenuScreen.ReplaysButtonName }, ReplayListPanel.PanelName)]
    [InlineData(new[] { "Play", "OnlineMode" }, ServerPanel.PanelName)]
    public void A_menu_panel_shades_the_whole_window_over_the_banner(string[] clicks, string panelName)
    {
        using var rig = new CityDriveRig();
        rig.Engine.Preferences.SetInt("privacy", 1);
        Assert.True(rig.Engine.Scenes.LoadNow(SceneIndices.MainMenu));
        // The banner has to be on screen before a panel opens, or there would be nothing for the
        // shade to cover.
        Assert.True(rig.Game.RunUntil(() => AdvertisingService.For(rig.Engine).IsBannerShown, 600));
        SceneObject banner = rig.Engine.FindByName(AdvertScreen.BannerName)!;
        foreach (string click in clicks)
        {
            rig.Click(click);
        }

        Assert.True(rig.Engine.FindByName(panelName)!.ActiveInHierarchy);
        var painter = new RecordingPainter();
        rig.Engine.Ui.Draw(painter);

        var bannerTexts = new List<Text>();
        banner.GetAllInChildren(bannerTexts);
        // Recorded calls carry no owner, so the banner's are found by matching their text. The
        // index is kept because it gives the drawing order.
        var bannerCalls = painter.Calls.Select((c, i) => (c, i)).Where(p => p.c.Kind == "text" && bannerTexts.Exists(t => t.Value == p.c.Text)).ToList();
        Assert.NotEmpty(bannerCalls);
        // Takes the last full-window rectangle in the dimming colour. Calls are listed in painting
        // order, so whatever has a lower index lies beneath it.
        int shade = painter.Calls.FindLastIndex(c => c.Kind == "rect" && c.Color == MenuStyle.Dim && Covers(c.Placement.Rect, new UiRect(0f, 0f, rig.Engine.Ui.ScreenWidth, rig.Engine.Ui.ScreenHeight)));
        Assert.True(shade >= 0, "no shade over the whole window");
        Assert.All(bannerCalls, p => Assert.True(p.i < shade && Covers(painter.Calls[shade].Placement.Rect, p.c.Placement.Rect), $"the banner's \"{p.c.Text}\" is not under the shade"));
    }

    /// <summary>
    /// True when inner lies within outer, with half a unit of slack on each side for rounding. An
    /// inner left edge at 9.6 still fits an outer one at 10.
    /// </summary>
    private static bool Covers(UiRect outer, UiRect inner) =>
        outer.X <= inner.X + 0.5f && outer.Y <= inner.Y + 0.5f && outer.Max.X >= inner.Max.X - 0.5f && outer.Max.Y >= inner.Max.Y - 0.5f;

    /// <summary>
    /// The caller owns the returned rig and disposes it. The half second lets the city settle
    /// before keys are sent.
    /// </summary>
    private static CityDriveRig City()
    {
        var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(0.5f);
        return rig;
    }

    /// <summary>
    /// The pause after each tap gives a reaction time to show. Each key is tapped once, since a
    /// second tap could switch a toggle back and hide that the first got through.
    /// </summary>
    private static void TapEach(CityDriveRig rig, Key[] keys)
    {
        foreach (Key key in keys)
        {
            rig.Tap(key);
            rig.Game.RunSeconds(0.2f);
        }
    }

    private static bool Paused(CityDriveRig rig) => rig.Engine.FindByName("PauseMenu")!.ActiveSelf;

    /// <summary>What the driving keys visibly change: the headlights (L) and the camera view (C).</summary>
    private static (bool Headlights, int View) Reactions(CityDriveRig rig)
    {
        lightsGabarite lights = rig.Player!.GetInChildren<lightsGabarite>(includeInactive: true)!;
        return (lights.fari!.ActiveSelf, rig.Engine.FindFirst<VehicleCamera>()!.ViewMode);
    }
}
