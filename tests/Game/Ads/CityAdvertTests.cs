/*
 * Plays a rewarded advert in the middle of a city drive and checks that the money arrives through
 * the city controller. Consent and a balance of 30 are stored before StartCity, so the drive
 * begins with them; the result is then read from the controller, its label, its banner list and
 * the preferences.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Ads;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Platform.Advertising;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.Ads;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so this drive never overlaps another
/// test in the same collection.
/// </summary>
[Collection(ControlHubCollection.Name)]
public sealed class CityAdvertTests
{
    [Fact]
    public void A_rewarded_advert_watched_during_a_drive_pays_through_the_city_controller_with_a_banner()
    {
        using var rig = new CityDriveRig();
        rig.Engine.Preferences.Set(PrefKeys.Privacy, 1);
        rig.Engine.Preferences.Set(PrefKeys.Money, 30);
        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(2.1f);

        rig.Click(AdvertOffer.OfferButtonName);
        rig.Click(AdvertOffer.WatchButtonName);
        Assert.Equal(AdsContent.RewardedPlacement, AdvertisingService.For(rig.Engine).ShowingPlacement);
        // Game time stands still during the advert, so the advert has to count unscaled time;
        // otherwise it could not end within the run below.
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);

        rig.Game.RunSeconds(10.1f);

        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.Equal(130, rig.Controller.money);
        Assert.Equal(130, rig.Engine.Preferences.Get(PrefKeys.Money));
        Assert.Equal("130", rig.Controller.txtMoney!.Value);
        Transform banners = rig.Controller.moneyBannerRoot!;
        Assert.Equal(1, banners.ChildCount);
        Assert.Equal("+100", banners.GetChild(0).SceneObject.GetInChildren<Text>()!.Value);
    }
}
