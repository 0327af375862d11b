using CityDrive.Engine.Core;
using CityDrive.Game.Branding;
using CityDrive.Game.Languages;
using CityDrive.Platform.Advertising;

namespace CityDrive.Game.Ads;

/// <summary>
/// The game's advert setup: its identifier with the advertising service, the placements of the local
/// provider (the rewarded video, the interstitial, the banner), the house advert, and the persistent
/// advert object the privacy gate clones.
/// </summary>
public static class AdsContent
{
    /// <summary>Not a secret: it names the game to the advertising service.</summary>
    public const string GameId = "citydrive-desktop";
    public const bool TestMode = false;
    public const string RewardedPlacement = "rewardedVideo";
    public const string InterstitialPlacement = "video";
    public const string BannerPlacement = "Banner";
    public const int RewardAmount = 100;

    /// <summary>The persistent advert object: it carries the tag "ads" and the interstitial clock.</summary>
    public static readonly Template AdvertObject = new(ADsPage.Tag, static root =>
    {
        root.Tag = ADsPage.Tag;
        ADsPage page = root.Add<ADsPage>();
        page.surfacingId = InterstitialPlacement;
        page.gameId = GameId;
        page.testMode = TestMode;
    });

    /// <summary>The top-centre banner on <paramref name="screen"/>, shown while that screen is.</summary>
    public static ADsBanner AddBanner(SceneObject screen)
    {
        ADsBanner banner = screen.Add<ADsBanner>();
        banner.gameId = GameId;
        banner.surfacingId = BannerPlacement;
        banner.testMode = TestMode;
        return banner;
    }

    public static void Register(GameEngine engine) => AdvertisingService.For(engine).Configure(Settings());

    /// <summary>Puts the house advert in the chosen language; every scene does so as it is built.</summary>
    public static void Translate(GameEngine engine) => AdvertisingService.For(engine).SetHouse(House(engine));

    /// <summary>The house advert's texts, in English without an engine to ask.</summary>
    private static HouseAdvert House(GameEngine? engine)
    {
        string Say(string key, string english) => engine is null ? english : Translations.Text(engine, key, english);
        return new HouseAdvert(
            Title: GameName.Text,
            Tagline: Say("adTagline", "Paint it, tune it, drive it: your car is waiting in the garage."),
            BannerText: Say("adBannerText", "New vinyls in the garage"),
            AdvertLabel: Say("adLabel", "House advert"),
            BannerLabel: Say("adBannerLabel", "Ad"),
            TestLabel: Say("adTestLabel", "Test advert"),
            SkipLabel: Say("adSkip", "Skip"),
            EndsInFormat: Say("adEndsIn", "Ends in {0}"));
    }

    public static AdvertisingSettings Settings()
    {
        var settings = new AdvertisingSettings
        {
            DefaultPlacement = InterstitialPlacement,
            LoadDelay = 2f,
            House = House(null),
        };
        settings.Placements.Add(new AdvertPlacement(RewardedPlacement, AdvertKind.Rewarded, Duration: 10f));
        settings.Placements.Add(new AdvertPlacement(InterstitialPlacement, AdvertKind.Interstitial, Duration: 8f, SkipAfter: 3f));
        settings.Placements.Add(new AdvertPlacement(BannerPlacement, AdvertKind.Banner));
        return settings;
    }
}
