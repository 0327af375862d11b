namespace CityDrive.Game.Viewer;

/// <summary>The replay picked in the menu's list, watched as soon as the city is built; taken once.</summary>
public sealed class ReplayChoice
{
    public string? Path { get; set; }

    public string? Take()
    {
        string? path = Path;
        Path = null;
        return path;
    }
}
