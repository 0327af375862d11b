namespace CityDrive.Platform.Advertising;

public enum AdvertKind
{
    /// <summary>A full-screen video the player chose to watch for a reward.</summary>
    Rewarded,

    /// <summary>A full-screen advert between screens.</summary>
    Interstitial,

    /// <summary>A strip at the edge of the screen.</summary>
    Banner,
}
