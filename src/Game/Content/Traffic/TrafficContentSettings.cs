namespace CityDrive.Game.Content.Traffic;

/// <summary>Authored values of the city's traffic: lane nodes, light timing, car count, spawn zone.</summary>
public static class TrafficContentSettings
{
    /// <summary>Nodes 2 m right of the centre line (half a lane), every 6 m, tight right turns and wide left ones.</summary>
    public static readonly LaneLoopSettings Lanes = new(LaneOffset: 2f, Spacing: 6f, RightTurnRadius: 4f, LeftTurnRadius: 8f, ArcStep: 2f);
}
