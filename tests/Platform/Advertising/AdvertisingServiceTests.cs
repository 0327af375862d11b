/*
 * Drives the advertising service inside a headless game and checks loading, showing, skipping,
 * failing and banners. The constructor configures three placements; a test then initialises the
 * service, runs game time past the one-second load delay and shows a placement. Outcomes arrive
 * through a callback that appends to a shared list, while the widgets are looked up by name in the
 * engine. StartShowing bundles the usual steps for full-screen adverts.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Platform.Advertising;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Platform.Advertising;

public sealed class AdvertisingServiceTests : IDisposable
{
    private const string Rewarded = "rewarded";
    private const string Interstitial = "between";
    private const string Banner = "strip";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the game and the result list
    /// start fresh every time.
    /// </summary>
    private readonly TestGame _game = new();
    private readonly List<ShowResult> _results = new();

    public AdvertisingServiceTests()
    {
        // The interstitial is the default, so a null placement means "between". The load delay of
        // 1 second is why the tests wait 1.05.
        var settings = new AdvertisingSettings { DefaultPlacement = Interstitial, LoadDelay = 1f, House = new HouseAdvert("House", "Tagline", "Banner text") };
        settings.Placements.Add(new AdvertPlacement(Rewarded, AdvertKind.Rewarded, Duration: 4f));
        settings.Placements.Add(new AdvertPlacement(Interstitial, AdvertKind.Interstitial, Duration: 5f, SkipAfter: 2f));
        settings.Placements.Add(new AdvertPlacement(Banner, AdvertKind.Banner));
        Ads.Configure(settings);
    }

    /// <summary>
    /// Looked up from the engine on every use, so the tests rely on getting back the service that
    /// the constructor configured.
    /// </summary>
    private AdvertisingService Ads => AdvertisingService.For(_game.Engine);

    /// <summary>
    /// Must find inactive objects too: several tests fetch a hidden widget and then assert that it
    /// is not active.
    /// </summary>
    private SceneObject? Widget(string name) => _game.Engine.FindByName(name);

    [Fact]
    public void Placements_become_ready_a_load_delay_after_initialising_and_unknown_ones_never()
    {
        _game.Step();
        Assert.False(Ads.IsReady(Rewarded));

        Ads.Initialize("game-1", testMode: false);
        Assert.True(Ads.IsInitialized);
        Assert.False(Ads.IsReady(Rewarded));

        _game.RunSeconds(1.05f);
        Assert.True(Ads.IsReady(Rewarded));
        Assert.True(Ads.IsReady(null));
        Assert.False(Ads.IsReady("nothing-like-it"));
    }

    [Fact]
    public void An_empty_game_identifier_leaves_the_service_off_with_an_error()
    {
        // A lone space counts as empty. The 2 seconds that follow exceed the load delay, so the
        // placement is not merely still loading.
        Ads.Initialize(" ", testMode: true);
        _game.RunSeconds(2f);

        Assert.False(Ads.IsInitialized);
        Assert.False(Ads.IsReady(Rewarded));
        Assert.True(_game.Log.Contains(LogLevel.Error, "no game identifier"));
    }

    [Fact]
    public void A_rewarded_advert_plays_to_the_end_frozen_and_silent_then_reports_finished_and_reloads()
    {
        StartShowing(Rewarded);
        // The clock is frozen, yet the advert below still runs to its end, so its own timing
        // cannot depend on scaled time.
        Assert.Equal(0f, _game.Engine.Clock.TimeScale);
        Assert.True(_game.Engine.Audio.Paused);

        // Not skippable: no skip button even long after the start.
        _game.RunSeconds(3.5f);
        Assert.False(Widget(AdvertScreen.SkipButtonName)!.ActiveInHierarchy);
        Assert.Empty(_results);

        // 3.5 + 1 = 4.5 seconds, past the 4-second duration.
        _game.RunSeconds(1f);
        Assert.Equal([ShowResult.Finished], _results);
        Assert.False(Widget(AdvertScreen.FullScreenName)!.ActiveInHierarchy);
        Assert.Equal(1f, _game.Engine.Clock.TimeScale);
        Assert.False(_game.Engine.Audio.Paused);

        // Showing uses up the loaded advert. It ended about half a second ago, so the reload is
        // still under way until the next wait completes it.
        Assert.False(Ads.IsReady(Rewarded));
        _game.RunSeconds(1.05f);
        Assert.True(Ads.IsReady(Rewarded));
    }

    [Fact]
    public void The_skip_button_appears_after_its_delay_and_clicking_it_reports_skipped()
    {
        StartShowing(null);
        Assert.Equal(Interstitial, Ads.ShowingPlacement);
        // 1.5 seconds is short of the 2-second skip delay; the further 0.6 makes 2.1, past the
        // delay but well before the advert ends by itself at 5.
        _game.RunSeconds(1.5f);
        Assert.False(Widget(AdvertScreen.SkipButtonName)!.ActiveInHierarchy);

        _game.RunSeconds(0.6f);
        SceneObject skip = Widget(AdvertScreen.SkipButtonName)!;
        Assert.True(skip.ActiveInHierarchy);
        // The click is scripted for the coming frame at the button's current centre, so the
        // rectangle has to be read while the button is showing.
        _game.Script.Click(_game.Engine.Clock.FrameCount + 1, skip.Get<RectTransform>()!.GetScreenRect().Center);
        _game.Step(3);

        Assert.Equal([ShowResult.Skipped], _results);
        Assert.Null(Ads.ShowingPlacement);
    }

    [Fact]
    public void An_advert_keeps_a_pause_that_was_there_before_it()
    {
        // Set before the advert starts, so that afterwards the earlier values must come back
        // rather than a plain 1 and unpaused. Loading also has to complete with the time scale at
        // zero.
        _game.Engine.Clock.TimeScale = 0f;
        _game.Engine.Audio.Paused = true;
        StartShowing(Rewarded);
        _game.RunSeconds(4.1f);

        Assert.Equal([ShowResult.Finished], _results);
        Assert.Equal(0f, _game.Engine.Clock.TimeScale);
        Assert.True(_game.Engine.Audio.Paused);
    }

    /// <summary>
    /// The three cases are a service never initialised, a placement that was not configured, and a
    /// banner asked for as a full-screen advert.
    /// </summary>
    [Theory]
    [InlineData(false, Rewarded)]
    [InlineData(true, "nothing-like-it")]
    [InlineData(true, Banner)]
    public void A_show_that_cannot_happen_reports_failed_on_a_later_frame(bool initialise, string placement)
    {
        if (initialise)
        {
            Ads.Initialize("game-1", testMode: false);
            _game.RunSeconds(1.05f);
        }

        Ads.Show(placement, _results.Add);
        // The callback must not run inside Show itself, so a caller can finish its own work before
        // it hears of the failure.
        Assert.Empty(_results);
        _game.Step();

        Assert.Equal([ShowResult.Failed], _results);
        Assert.Null(Ads.ShowingPlacement);
        Assert.Equal(1f, _game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_second_show_while_one_is_up_fails_and_the_first_still_finishes()
    {
        StartShowing(Rewarded);
        // A list of its own keeps the refused show's result apart from that of the advert already
        // running.
        var second = new List<ShowResult>();
        Ads.Show(Interstitial, second.Add);
        _game.Step();
        Assert.Equal([ShowResult.Failed], second);

        _game.RunSeconds(4.1f);
        Assert.Equal([ShowResult.Finished], _results);
    }

    [Fact]
    public void The_banner_shows_at_the_top_centre_once_loaded_and_hides_without_unloading()
    {
        Ads.ShowBanner(Banner);
        Assert.False(Ads.IsBannerShown);
        Assert.True(_game.Log.Contains(LogLevel.Warning, "not initialised"));

        Ads.Initialize("game-1", testMode: true);
        Ads.SetBannerPosition(BannerPosition.TopCenter);
        Ads.ShowBanner(Banner);
        _game.Step();
        // The request made while loading is remembered: the banner appears after the delay without
        // another ShowBanner call.
        Assert.False(Ads.IsBannerShown);
        _game.RunSeconds(1.05f);
        Assert.True(Ads.IsBannerShown);

        UiRect rect = Widget(AdvertScreen.BannerName)!.Get<RectTransform>()!.GetScreenRect();
        Assert.Equal(_game.Engine.Ui.ScreenWidth / 2f, rect.Center.X, 1f);
        // Screen y grows upwards, so the top edge, y plus height, meets the screen height. One
        // unit of rounding is allowed.
        Assert.Equal(_game.Engine.Ui.ScreenHeight, rect.Y + rect.Height, 1f);

        Ads.HideBanner();
        Assert.False(Ads.IsBannerShown);
        Ads.ShowBanner(Banner);
        // No frame is stepped after the second ShowBanner, so the banner must still have been
        // loaded while hidden.
        Assert.True(Ads.IsBannerShown);
    }

    [Fact]
    public void The_advert_screens_survive_a_scene_load()
    {
        // The scene's builder is empty, so whatever is found after the load was carried over from
        // before it.
        _game.Engine.Scenes.Register(7, "other", static (_, _) => { });
        Ads.Initialize("game-1", testMode: false);
        _game.RunSeconds(1.05f);
        Ads.ShowBanner(Banner);

        Assert.True(_game.Engine.Scenes.LoadNow(7));
        Assert.True(Ads.IsBannerShown);
        Ads.Show(Rewarded, _results.Add);
        _game.RunSeconds(4.1f);
        Assert.Equal([ShowResult.Finished], _results);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Initialises, waits out the load delay and shows the placement, with null meaning the
    /// default. On return the advert is on screen and its result will land in _results.
    /// </summary>
    private void StartShowing(string? placement)
    {
        Ads.Initialize("game-1", testMode: false);
        _game.RunSeconds(1.05f);
        Ads.Show(placement, _results.Add);
        Assert.NotNull(Ads.ShowingPlacement);
        Assert.True(Widget(AdvertScreen.FullScreenName)!.ActiveInHierarchy);
    }
}
