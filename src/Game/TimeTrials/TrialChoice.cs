namespace CityDrive.Game.TimeTrials;

/// <summary>The route picked in the menu's time trial list, run as soon as the city's car stands; taken once.</summary>
public sealed class TrialChoice
{
    public string? Route { get; set; }

    /// <summary>A drive replay whose run of the route is raced as the ghost, instead of the best ghost.</summary>
    public string? GhostReplay { get; set; }

    public string? TakeGhostReplay()
    {
        string? replay = GhostReplay;
        GhostReplay = null;
        return replay;
    }

    public string? Take()
    {
        string? route = Route;
        Route = null;
        return route;
    }
}
