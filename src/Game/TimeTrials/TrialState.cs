namespace CityDrive.Game.TimeTrials;

public enum TrialState
{
    /// <summary>No route is being run; in Free mode the start markers wait.</summary>
    Idle,
    Countdown,
    Running,

    /// <summary>Across the finish; the result shows for a while.</summary>
    Finished,
}
