/*
 * Initialises the advert service, then polls it in a routine until it is up and shows the banner.
 * Showing and hiding both cancel a pending wait through the shared _waiting handle, so a new
 * request replaces the old one.
 */
using System.Collections;
using CityDrive.Engine.Core;
using CityDrive.Platform.Advertising;

namespace CityDrive.Game.Ads;

/// <summary>Shows the banner at the top centre once the service is up, and hides it when disabled.</summary>
public sealed class ADsBanner : Component
{
    private const float PollSeconds = 0.5f;

    public string gameId = "";
    public string surfacingId = "Banner";
    public bool testMode = true;

    private Routine? _waiting;

    public void OnShowBanner()
    {
        AdvertisingService ads = AdvertisingService.For(Engine);
        ads.Initialize(gameId, testMode);
        StopWaiting();
        _waiting = StartRoutine(ShowBannerWhenInitialized());
        ads.SetBannerPosition(BannerPosition.TopCenter);
    }

    public void OnHideBanner()
    {
        // The wait is cancelled first, or a pending poll could bring the banner up after it was
        // hidden.
        StopWaiting();
        AdvertisingService.For(Engine).HideBanner();
    }

    protected override void OnFirstFrame()
    {
        AdvertisingService ads = AdvertisingService.For(Engine);
        ads.Initialize(gameId, testMode);
        ads.SetBannerPosition(BannerPosition.TopCenter);
        StopWaiting();
        OnShowBanner();
    }

    protected override void OnDisable() => OnHideBanner();

    private IEnumerator ShowBannerWhenInitialized()
    {
        AdvertisingService ads = AdvertisingService.For(Engine);
        // Tested before the first wait, so a service that is already up gets its banner without
        // the half-second delay.
        while (!ads.IsInitialized)
        {
            yield return Wait.Seconds(PollSeconds);
        }

        ads.ShowBanner(surfacingId);
        _waiting = null;
    }

    private void StopWaiting()
    {
        if (_waiting is not null)
        {
            StopRoutine(_waiting);
            _waiting = null;
        }
    }
}
