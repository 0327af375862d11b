using System.Collections;

namespace CityDrive.Engine.Core;

/// <summary>
/// The body of a timed routine written as a small state machine, so that one object runs again and
/// again without allocating. A run goes through <see cref="Step"/> with 0, 1, 2 ... until it returns
/// false; the body is free for the next run once its routine ends or is stopped.
/// </summary>
public abstract class ReusableRoutine : IEnumerator, IDisposable
{
    private int _step;

    /// <summary>True from <see cref="Begin"/> until the run ends or its routine is stopped.</summary>
    public bool InUse { get; private set; }

    public object? Current { get; private set; }

    /// <summary>Takes the body for a new run from its first step.</summary>
    public IEnumerator Begin()
    {
        InUse = true;
        _step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (!InUse)
        {
            return false;
        }

        if (Step(_step++, out object? wait))
        {
            Current = wait;
            return true;
        }

        Dispose();
        return false;
    }

    public void Reset() => throw new NotSupportedException("a reusable routine starts again through Begin");

    public void Dispose()
    {
        InUse = false;
        Current = null;
    }

    /// <summary>Runs step <paramref name="step"/>; true with what to wait for before the next one, false when done.</summary>
    protected abstract bool Step(int step, out object? wait);
}

/// <summary>The bodies of one kind of routine an owner may run several of at once; grows to the most ever running together.</summary>
public sealed class ReusableRoutines<T>
    where T : ReusableRoutine
{
    private readonly List<T> _bodies = new(2);
    private readonly Func<T> _make;

    public ReusableRoutines(Func<T> make) => _make = make;

    /// <summary>A free body, begun.</summary>
    public IEnumerator Next()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (!_bodies[i].InUse)
            {
                return _bodies[i].Begin();
            }
        }

        T body = _make();
        _bodies.Add(body);
        return body.Begin();
    }
}
