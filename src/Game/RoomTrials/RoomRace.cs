using CityDrive.Game.TimeTrials;

namespace CityDrive.Game.RoomTrials;

/// <summary>
/// A route the players of a room drive together: who proposed it, when it starts on the room's clock,
/// who joined, and each one's splits and finish. What arrives from another machine is checked here
/// before it counts; a check that fails says why.
/// </summary>
public sealed class RoomRace
{
    /// <summary>No run of a route is this long; a longer time is a broken or hostile sender.</summary>
    public const float MaxSeconds = 3600f;

    private readonly List<RoomRacer> _racers = new();

    public RoomRace(int proposer, int startMs, double startAge, TrialRoute route)
    {
        Proposer = proposer;
        StartMs = startMs;
        StartAge = startAge;
        Route = route;
    }

    public int Proposer { get; }

    /// <summary>The start as it goes over the wire (<see cref="RoomRaceClock"/>); with the proposer it names the race.</summary>
    public int StartMs { get; }

    /// <summary>The start signal, as a room age.</summary>
    public double StartAge { get; }

    public TrialRoute Route { get; }

    public IReadOnlyList<RoomRacer> Racers => _racers;

    /// <summary>Everyone who joined has finished or given up.</summary>
    public bool Over
    {
        get
        {
            for (int i = 0; i < _racers.Count; i++)
            {
                if (!_racers[i].Done)
                {
                    return false;
                }
            }

            return _racers.Count > 0;
        }
    }

    public bool Is(int proposer, int startMs) => proposer == Proposer && startMs == StartMs;

    public RoomRacer? Find(int actor) => _racers.Find(r => r.Actor == actor);

    /// <summary>Adds a player; one who joined already stays as it is.</summary>
    public RoomRacer Join(int actor, string name)
    {
        RoomRacer? racer = Find(actor);
        if (racer is null)
        {
            racer = new RoomRacer(actor, name);
            _racers.Add(racer);
        }

        return racer;
    }

    /// <summary>
    /// A player's place on the start line: the proposer's on the line, every other one's by its actor
    /// number among the room's players, so that two who join at once never take the same place.
    /// </summary>
    public int SlotOf(int actor, IReadOnlyList<int> roomActors)
    {
        if (actor == Proposer)
        {
            return 0;
        }

        int slot = 1;
        for (int i = 0; i < roomActors.Count; i++)
        {
            if (roomActors[i] != Proposer && roomActors[i] < actor)
            {
                slot++;
            }
        }

        return slot;
    }

    /// <summary>Counts a gate's time; null when it did, otherwise why not.</summary>
    public string? Split(int actor, int gate, float time)
    {
        RoomRacer? racer = Find(actor);
        if (racer is null || racer.Done)
        {
            return racer is null ? "a split from a player not in the race" : "a split after the end of the run";
        }

        if (gate < 0 || gate >= Route.Gates.Count || gate != racer.Splits.Count)
        {
            return $"a split at gate {gate}, where gate {racer.Splits.Count} of {Route.Gates.Count} is next";
        }

        if (!IsTime(time) || (racer.Splits.Count > 0 && time < racer.Splits[^1]))
        {
            return $"a split time of {Seconds(time)} s";
        }

        racer.AddSplit(time);
        return null;
    }

    /// <summary>Counts a finish; null when it did, otherwise why not.</summary>
    public string? Finish(int actor, float time, bool marked)
    {
        RoomRacer? racer = Find(actor);
        if (racer is null || racer.Done)
        {
            return racer is null ? "a finish from a player not in the race" : "a second end of the run";
        }

        if (racer.Splits.Count != Route.Gates.Count)
        {
            return $"a finish after {racer.Splits.Count} of {Route.Gates.Count} gates";
        }

        if (!IsTime(time) || time < racer.Splits[^1])
        {
            return $"a finish time of {Seconds(time)} s";
        }

        racer.Finished(time, marked);
        return null;
    }

    /// <summary>A player gave up or left the room; one who finished keeps the time.</summary>
    public void Leave(int actor)
    {
        if (Find(actor) is { Done: false } racer)
        {
            racer.Leave();
        }
    }

    /// <summary>
    /// The players in the order of the results: finished by time (the room's actor number breaks a tie),
    /// then those still driving by gates passed, then those who gave up. The same on every machine that
    /// heard the same race.
    /// </summary>
    public List<RoomRacer> Standings()
    {
        var order = new List<RoomRacer>(_racers);
        order.Sort(static (a, b) =>
        {
            int byGroup = Group(a).CompareTo(Group(b));
            if (byGroup != 0)
            {
                return byGroup;
            }

            int byTime = a.Finish is { } fa && b.Finish is { } fb ? fa.CompareTo(fb) : b.Splits.Count.CompareTo(a.Splits.Count);
            return byTime != 0 ? byTime : a.Actor.CompareTo(b.Actor);
        });
        return order;
    }

    private static int Group(RoomRacer racer) => racer.Finish is not null ? 0 : racer.Left ? 2 : 1;

    private static string Seconds(float time) => time.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool IsTime(float time) => float.IsFinite(time) && time >= 0f && time <= MaxSeconds;
}
