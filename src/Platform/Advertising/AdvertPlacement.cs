namespace CityDrive.Platform.Advertising;

/// <summary>
/// One configured placement: its identifier, its kind, how long its full-screen advert runs and after
/// how many seconds the player may skip it (null: never, it plays to the end).
/// </summary>
public sealed record AdvertPlacement(string Id, AdvertKind Kind, float Duration = 0f, float? SkipAfter = null)
{
    public bool IsFullScreen => Kind != AdvertKind.Banner;
}
