namespace CityDrive.Platform.Advertising;

/// <summary>The texts the local provider shows in its adverts, supplied by the game.</summary>
public sealed record HouseAdvert(
    string Title,
    string Tagline,
    string BannerText,
    string AdvertLabel = "Advert",
    string BannerLabel = "Ad",
    string TestLabel = "Test advert",
    string SkipLabel = "Skip",
    string EndsInFormat = "Ends in {0}");
