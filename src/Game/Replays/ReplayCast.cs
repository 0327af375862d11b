namespace CityDrive.Game.Replays;

/// <summary>The cars a replay records right now, each with a number of its own for the engine's run.</summary>
public sealed class ReplayCast
{
    private readonly List<ReplayActor> _actors = new();
    private ushort _lastId;

    public int Count => _actors.Count;

    public ReplayActor this[int index] => _actors[index];

    internal void Join(ReplayActor actor)
    {
        if (actor.Id == 0)
        {
            // 0 stays free as "not yet numbered"; after 65535 cars the numbers wrap, long after the first have gone.
            _lastId = (ushort)(_lastId == ushort.MaxValue ? 1 : _lastId + 1);
            actor.Id = _lastId;
        }

        if (!_actors.Contains(actor))
        {
            _actors.Add(actor);
        }
    }

    internal void Leave(ReplayActor actor) => _actors.Remove(actor);
}
