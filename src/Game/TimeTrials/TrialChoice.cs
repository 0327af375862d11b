namespace CityDrive.Game.TimeTrials;

/// <summary>The route picked in the menu's time trial list, run as soon as the city's car stands; taken once.</summary>
public sealed class TrialChoice
{
    public string? Route { get; set; }

    public string? Take()
    {
        string? route = Route;
        Route = null;
        return route;
    }
}
