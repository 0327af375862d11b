using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CityDrive.Engine.Physics;

/// <summary>
/// Grows the physics library's contact bookkeeping before play needs it, so that two bodies touching
/// for the first time allocate nothing. The library sizes a body's contact set and connection list,
/// its pair table, its pool of contact records and the body set of an island (a group of touching
/// moving bodies) when they first have to hold more. Through its public API the only way to grow
/// them is to use them: placeholder contacts, which carry no contact points, are filed for one step
/// and then removed; the storage stays, the records go back to the library's pool.
/// New bodies first get <see cref="PartnersPerBody"/> placeholders each with moving bodies; then,
/// a few steps apart, moving bodies are joined in groups of <see cref="BodiesPerIsland"/> until every
/// island in use has held that many bodies once.
/// </summary>
internal sealed class ContactReserve
{
    /// <summary>Placeholder partners of a new body: its contact set and connection list then hold a crowd (a car in a queue touches two or three).</summary>
    public const int PartnersPerBody = 8;

    /// <summary>Touching moving bodies an island holds without growing (a queue of four cars; the set's next size holds seven).</summary>
    public const int BodiesPerIsland = 4;

    // An island round stops after this many tries; islands the library keeps handing back ungrown only cost a rare allocation.
    private const int MaxIslandRounds = 12;

    // A removed placeholder's island splits during the next step; the round after waits for that.
    private const int StepsBetweenRounds = 2;

    private readonly List<JBody> _fresh = new();
    private readonly List<JBody> _movers = new();
    private readonly List<ulong> _placeholders = new();
    private readonly List<JBody> _leaders = new();
    private readonly HashSet<Island> _grown = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<JBody> _taken = new(ReferenceEqualityComparer.Instance);
    private readonly JBody[] _group = new JBody[BodiesPerIsland - 1];
    private int _nextMover;
    private int _roundsLeft;
    private int _wait;

    /// <summary>A body just created in the library.</summary>
    public void Note(JBody body) => _fresh.Add(body);

    /// <summary>Files this step's placeholders; call before the step.</summary>
    public void BeforeStep(World world)
    {
        if (_wait > 0)
        {
            _wait--;
            return;
        }

        if (_fresh.Count > 0)
        {
            GatherMovers(world);
            for (int i = 0; i < _fresh.Count; i++)
            {
                if (_fresh[i].IsValid)
                {
                    AddPartners(_fresh[i]);
                }
            }

            _fresh.Clear();
            _roundsLeft = MaxIslandRounds;
        }
        else if (_roundsLeft > 0)
        {
            _roundsLeft--;
            GatherMovers(world);
            if (!JoinUngrownIslands())
            {
                _roundsLeft = 0;
            }
        }

        _movers.Clear();
    }

    /// <summary>Notes the islands that grew and removes the placeholders; call after the step.</summary>
    public void AfterStep(World world)
    {
        if (_placeholders.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _leaders.Count; i++)
        {
            if (_leaders[i].IsValid && _leaders[i].Island is { } island && island.Bodies.Count >= BodiesPerIsland)
            {
                _grown.Add(island);
            }
        }

        for (int i = 0; i < _placeholders.Count; i++)
        {
            if (world.GetArbiter(_placeholders[i], _placeholders[i] + 1, out Arbiter? arbiter))
            {
                world.Remove(arbiter);
            }
        }

        _placeholders.Clear();
        _leaders.Clear();
        _wait = StepsBetweenRounds - 1;
    }

    private void GatherMovers(World world)
    {
        _movers.Clear();
        foreach (JBody body in world.RigidBodies)
        {
            if (body.MotionType == MotionType.Dynamic)
            {
                _movers.Add(body);
            }
        }
    }

    private void AddPartners(JBody body)
    {
        int partners = Math.Min(PartnersPerBody, _movers.Count - (body.MotionType == MotionType.Dynamic ? 1 : 0));
        for (int added = 0, tried = 0; added < partners && tried < _movers.Count; tried++)
        {
            JBody partner = _movers[_nextMover++ % _movers.Count];
            if (partner != body)
            {
                AddPlaceholder(body, partner);
                added++;
            }
        }
    }

    /// <summary>Joins each mover whose island never held a full group with free movers; false when none is left to grow.</summary>
    private bool JoinUngrownIslands()
    {
        _taken.Clear();
        int donor = 0;
        for (int i = 0; i < _movers.Count; i++)
        {
            JBody leader = _movers[i];
            if (!IsFree(leader) || _grown.Contains(leader.Island))
            {
                continue;
            }

            _taken.Add(leader);
            int found = 0;
            for (int tried = 0; found < _group.Length && tried < _movers.Count; tried++, donor++)
            {
                JBody other = _movers[donor % _movers.Count];
                if (IsFree(other))
                {
                    _taken.Add(other);
                    _group[found++] = other;
                }
            }

            if (found < _group.Length)
            {
                break;
            }

            // Of two lone bodies the library keeps the second one's island; the rest join that island.
            AddPlaceholder(_group[0], leader);
            for (int g = 1; g < _group.Length; g++)
            {
                AddPlaceholder(leader, _group[g]);
            }

            _leaders.Add(leader);
        }

        _taken.Clear();
        Array.Clear(_group);
        return _leaders.Count > 0;
    }

    private bool IsFree(JBody body) => body.Island is { } island && island.Bodies.Count == 1 && !_taken.Contains(body);

    private void AddPlaceholder(JBody body, JBody partner)
    {
        // Ids of their own, so no placeholder can stand for a real pair of shapes.
        (ulong first, _) = World.RequestId(2);
        body.World.GetOrCreateArbiter(first, first + 1, body, partner, out _);
        _placeholders.Add(first);
    }
}
