namespace CityDrive.Platform.Advertising;

/// <summary>How a shown advert ended; the values are fixed because callers switch on them.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
