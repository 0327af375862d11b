using System.Numerics;
using CityDrive.Game.Map;

namespace CityDrive.Game.TimeTrials;

/// <summary>
/// A time trial: a closed route driven <see cref="Laps"/> times. <see cref="Gates"/> are the crossings
/// to pass in order over all laps, the last being the finish (the start again); <see cref="Lane"/> is
/// one lap in the right-hand lane, as the traffic's driver follows it.
/// </summary>
public sealed class TrialRoute
{
    internal TrialRoute(string name, int laps, float[] medalSeconds, int[] rewards, bool traffic, TrafficRoute lane, Vector3[] gates, float length, uint fingerprint)
    {
        Name = name;
        Laps = laps;
        MedalSeconds = medalSeconds;
        Rewards = rewards;
        Traffic = traffic;
        Lane = lane;
        Gates = gates;
        Length = length;
        Fingerprint = fingerprint;
    }

    public string Name { get; }

    /// <summary>The translation key of the route's name.</summary>
    public string TitleKey => "route_" + Name;

    public int Laps { get; }

    /// <summary>Gold, silver and bronze, fastest first.</summary>
    public IReadOnlyList<float> MedalSeconds { get; }

    /// <summary>Money for gold, silver and bronze.</summary>
    public IReadOnlyList<int> Rewards { get; }

    public bool Traffic { get; }

    public TrafficRoute Lane { get; }

    /// <summary>Crossing centres at road level, in the order they are passed.</summary>
    public IReadOnlyList<Vector3> Gates { get; }

    /// <summary>The start: the centre of the first crossing.</summary>
    public Vector3 Start => Gates[^1];

    /// <summary>Metres over all laps, along the lane.</summary>
    public float Length { get; }

    /// <summary>Changes whenever the route's definition does, so that a ghost of an older route is noticed.</summary>
    public uint Fingerprint { get; }

    /// <summary>The medal a time earns: 0 gold, 1 silver, 2 bronze, -1 none.</summary>
    public int MedalFor(float seconds)
    {
        for (int i = 0; i < MedalSeconds.Count; i++)
        {
            if (seconds <= MedalSeconds[i])
            {
                return i;
            }
        }

        return -1;
    }
}
