namespace CityDrive.Game.RoomTrials;

/// <summary>One player in a room's race: the times at the gates passed so far and how it ended.</summary>
public sealed class RoomRacer
{
    private readonly List<float> _splits = new();

    public RoomRacer(int actor, string name)
    {
        Actor = actor;
        Name = name;
    }

    public int Actor { get; }

    /// <summary>Under the nickname rules already.</summary>
    public string Name { get; }

    public IReadOnlyList<float> Splits => _splits;

    public float? Finish { get; private set; }

    /// <summary>The car was reset during the run.</summary>
    public bool Marked { get; private set; }

    /// <summary>Gave up or left the room before the finish.</summary>
    public bool Left { get; private set; }

    public bool Done => Finish is not null || Left;

    internal void AddSplit(float time) => _splits.Add(time);

    internal void Finished(float time, bool marked)
    {
        Finish = time;
        Marked = marked;
    }

    internal void Leave() => Left = true;
}
