/*
 * Checks when the top banner appears and goes away, on a bare engine with the real advertising
 * service. The constructor registers the advert content before each test, and AddBanner then
 * supplies the component. In one test the banner has a game id and gets the service going itself;
 * in the other the test initialises the service after the banner has been disabled.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Ads;
using CityDrive.Platform.Advertising;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Ads;

public sealed class ADsBannerTests : IDisposable
{
    private readonly TestGame _game = new();

    public ADsBannerTests() => AdsContent.Register(_game.Engine);

    private AdvertisingService Ads => AdvertisingService.For(_game.Engine);

    [Fact]
    public void The_banner_shows_at_the_top_while_its_component_is_enabled_and_only_again_when_asked()
    {
        ADsBanner banner = AddBanner(AdsContent.GameId);
        _game.RunSeconds(2.6f);
        Assert.True(Ads.IsBannerShown);
        Assert.Equal(BannerPosition.TopCenter, Ads.BannerPosition);

        banner.SceneObject.SetActive(false);
        Assert.False(Ads.IsBannerShown);
        // Switching the object back on is not a request to show; the banner returns only after the
        // explicit OnShowBanner call below.
        banner.SceneObject.SetActive(true);
        _game.RunSeconds(1f);
        Assert.False(Ads.IsBannerShown);

        banner.OnShowBanner();
        _game.RunSeconds(1f);
        Assert.True(Ads.IsBannerShown);
    }

    [Fact]
    public void A_banner_disabled_before_the_service_is_up_never_shows_later()
    {
        // No identifier of its own: it waits for someone else to initialise the service.
        ADsBanner banner = AddBanner(string.Empty);
        _game.RunSeconds(1f);
        banner.Enabled = false;

        Ads.Initialize(AdsContent.GameId, AdsContent.TestMode);
        // Four seconds outlasts the 2.6 s within which the other test's banner shows, so a wait
        // that survived the disabling would be caught here.
        _game.RunSeconds(4f);
        Assert.False(Ads.IsBannerShown);
    }

    public void Dispose() => _game.Dispose();

    private ADsBanner AddBanner(string gameId)
    {
        ADsBanner banner = _game.Engine.CreateObject("Banner").Add<ADsBanner>();
        banner.gameId = gameId;
        banner.surfacingId = AdsContent.BannerPlacement;
        return banner;
    }
}
