namespace CityDrive.Platform.Advertising;

/// <summary>What the local provider offers: its placements, the house advert and how long a load takes.</summary>
public sealed class AdvertisingSettings
{
    public List<AdvertPlacement> Placements { get; } = new();

    /// <summary>The placement shown when a show request carries no identifier.</summary>
    public string DefaultPlacement { get; set; } = string.Empty;

    /// <summary>Real seconds from initialising (or from the end of an advert) until a placement is ready.</summary>
    public float LoadDelay { get; set; } = 2f;

    public HouseAdvert House { get; set; } = new("Advert", string.Empty, "Advert");

    /// <summary>Above every screen of the game.</summary>
    public int SortOrder { get; set; } = 1000;

    public AdvertPlacement? Find(string? id)
    {
        for (int i = 0; i < Placements.Count; i++)
        {
            if (string.Equals(Placements[i].Id, id, StringComparison.Ordinal))
            {
                return Placements[i];
            }
        }

        return null;
    }
}
