/*
 * Exercises the offer button that pays the player for watching an advert, first alone and then
 * inside the real garage. The solo tests write the privacy and money preferences, register the
 * advert content, call BuildOffer and only then step the engine, so the offer starts up with the
 * seeded values. The garage test goes through GaragePlayer, clicking from the menu to the end of
 * the advert. Outcomes are read from the preferences, the log, the advertising service and the
 * panel's active state.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Ads;
using CityDrive.Game.Common;
using CityDrive.Game.Progress;
using CityDrive.Platform.Advertising;
using CityDrive.Tests.Scenarios;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Ads;

public sealed class ADSBtnTests : IDisposable
{
    private readonly TestGame _game = new();

    /// <summary>
    /// Resolved from this test's own engine at each use, so the property holds no state that could
    /// outlive the engine.
    /// </summary>
    private AdvertisingService Ads => AdvertisingService.For(_game.Engine);

    [Fact]
    public void Without_consent_the_offer_is_dead_and_nothing_is_set_up()
    {
        AdsContent.Register(_game.Engine);
        ADSBtn offer = BuildOffer(out Button watch);
        // Three seconds is longer than the 2.1 s after which the consenting tests find the button
        // live, so a dead button here comes from the missing consent and not from a short wait.
        _game.RunSeconds(3f);

        Assert.False(offer._button!.Interactable);
        watch.Click();
        // The watch button might swallow the click before it reaches the offer, so the direct call
        // checks that the method itself also refuses.
        offer.ShowAdPlacement();
        _game.Step();

        Assert.False(Ads.IsInitialized);
        Assert.Null(Ads.ShowingPlacement);
        // A refused attempt must leave the panel open; it is hidden only in the tests where an
        // advert really starts.
        Assert.True(offer.AdsPanel!.ActiveSelf);
    }

    [Fact]
    public void With_consent_but_no_watch_button_the_button_follows_readiness_and_the_offer_initialises_nothing()
    {
        _game.Engine.Preferences.Set(PrefKeys.Privacy, 1);
        AdsContent.Register(_game.Engine);
        ADSBtn offer = BuildOffer(out _);
        // Taking the watch button away leaves the offer unable to bring the service up, so the
        // test can do that itself and watch the open button react to readiness alone.
        offer.watchButton = null;
        _game.Step(2);
        Assert.False(Ads.IsInitialized);
        Assert.False(offer._button!.Interactable);

        Ads.Initialize(AdsContent.GameId, AdsContent.TestMode);
        _game.RunSeconds(2.1f);
        Assert.True(offer._button.Interactable);
    }

    /// <summary>
    /// The store starts at 40 in each row: Finished adds the reward of 100 and gives 140, while
    /// Skipped and Failed leave 40 and differ only in log level and text.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Finished, 140, LogLevel.Info, "Video completed. Offer a reward to the player.")]
    [InlineData(ShowResult.Skipped, 40, LogLevel.Warning, "Video was skipped.")]
    [InlineData(ShowResult.Failed, 40, LogLevel.Error, "Video failed to show.")]
    public void Only_a_finished_advert_pays_and_with_no_money_owner_straight_into_the_store(ShowResult result, int money, LogLevel level, string line)
    {
        _game.Engine.Preferences.Set(PrefKeys.Privacy, 1);
        _game.Engine.Preferences.Set(PrefKeys.Money, 40);
        AdsContent.Register(_game.Engine);
        ADSBtn offer = BuildOffer(out _);
        _game.Step(2);

        // The result is handed over directly, without showing an advert. No garage or city
        // controller exists in this engine, so the reward has nowhere to go but the preferences.
        offer.HandleShowResult(result);

        Assert.Equal(money, _game.Engine.Preferences.Get(PrefKeys.Money));
        Assert.True(_game.Log.Contains(level, line));
    }

    [Fact]
    public void A_skipped_advert_pays_nothing_and_leaves_the_offer_panel_hidden()
    {
        _game.Engine.Preferences.Set(PrefKeys.Privacy, 1);
        AdsContent.Register(_game.Engine);
        ADSBtn offer = BuildOffer(out Button watch);
        // Set before the first step, so the offer starts up with the interstitial placement, whose
        // screen has a skip button by the time it is looked up below.
        offer.mySurfacingId = AdsContent.InterstitialPlacement;
        _game.RunSeconds(2.1f);

        watch.Click();
        Assert.False(offer.AdsPanel!.ActiveSelf);
        _game.RunSeconds(3.1f);
        SceneObject skip = _game.Engine.FindByName(AdvertScreen.SkipButtonName)!;
        // The script takes a frame number and a screen point, so the click is booked for the
        // coming frame at the centre of the skip button; the three steps then play it and let the
        // result arrive.
        _game.Script.Click(_game.Engine.Clock.FrameCount + 1, skip.Get<RectTransform>()!.GetScreenRect().Center);
        _game.Step(3);

        Assert.Equal(0, _game.Engine.Preferences.Get(PrefKeys.Money));
        Assert.True(_game.Log.Contains(LogLevel.Warning, "Video was skipped."));
        // Closing the advert early must not bring the offer back, so the panel is checked again
        // after the result.
        Assert.False(offer.AdsPanel.ActiveSelf);
    }

    [Fact]
    public void Watching_to_the_end_in_the_garage_pays_the_garage_with_its_label_store_and_cash_sound()
    {
        using var player = new GaragePlayer(seed: e =>
        {
            // With 50 in the store and a reward of 100, the garage's field, its label and the
            // preferences must all end at 150.
            e.Preferences.Set(PrefKeys.Privacy, 1);
            e.Preferences.Set(PrefKeys.Money, 50);
        });
        player.Click("MainMenuScreen/Garage");
        string offer = "GarageScreen/" + AdvertOffer.OfferButtonName;
        Assert.False(player.Find(offer).Get<Button>()!.Interactable);
        player.RunSeconds(2.1f);
        Assert.True(player.Find(offer).Get<Button>()!.Interactable);

        player.Click(offer);
        player.Click(AdvertOffer.PanelName + "/Card/" + AdvertOffer.WatchButtonName);
        Assert.False(player.Shown(AdvertOffer.PanelName));
        Assert.True(player.Shown(AdvertScreen.FullScreenName));
        // While the advert is on screen the offer button goes dead again, which keeps a second
        // advert from being asked for.
        Assert.False(player.Find(offer).Get<Button>()!.Interactable);

        // Nobody clicks during this run: the advert has to reach its own end within 10.1 s, which
        // is what makes the result Finished.
        player.RunSeconds(10.1f);
        garage garage = player.Engine.FindFirst<garage>()!;
        Assert.False(player.Shown(AdvertScreen.FullScreenName));
        Assert.Equal(150, garage.money);
        Assert.Equal("150", garage.uiMoney.Value);
        Assert.Equal(150, player.Engine.Preferences.Get(PrefKeys.Money));
        Assert.True(garage.aSource!.IsPlaying);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>An offer button with its panel and watch button, and no money owner.</summary>
    private ADSBtn BuildOffer(out Button watch)
    {
        // The panel is a sibling of the open button, so hiding it leaves the offer's own object
        // active, while the watch button is the panel's child and disappears with it.
        Canvas canvas = UiFactory.CreateCanvas(_game.Engine, "Offer");
        Button open = UiFactory.CreateButton(canvas.Transform, "Open", "open", new Vector2(-300f, 0f), new Vector2(200f, 60f));
        SceneObject panel = UiFactory.CreateRect(canvas.Transform, "Panel", Vector2.Zero, new Vector2(400f, 300f)).SceneObject;
        watch = UiFactory.CreateButton(panel.Transform, "Watch", "watch", Vector2.Zero, new Vector2(200f, 60f));
        // The component is added first and its fields are filled afterwards. Callers can still
        // replace a field, as two tests do with watchButton and mySurfacingId, provided they do it
        // before stepping the engine.
        ADSBtn offer = open.SceneObject.Add<ADSBtn>();
        offer.gameId = AdsContent.GameId;
        offer.AdsPanel = panel;
        offer.watchButton = watch;
        return offer;
    }
}
