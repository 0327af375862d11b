using System.Collections;

namespace CityDrive.Engine.Core;

/// <summary>A running timed routine: an iterator resumed on the main thread when its wait is over.</summary>
public sealed class Routine
{
    // Most routines never nest, so the bodies they return to are only kept once one does.
    private Stack<IEnumerator>? _outer;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    public bool IsRunning => !IsFinished;

    public bool IsFinished { get; internal set; }

    internal Component Owner { get; private set; }

    /// <summary>Started without a handle for anyone to keep, so the scheduler reuses it once it ends.</summary>
    internal bool Pooled { get; private set; }

    /// <summary>The body that runs now: the routine's own, or the innermost one it yielded.</summary>
    internal IEnumerator? Top { get; private set; }

    internal RoutineWait WaitKind { get; set; }

    internal float WaitUntilTime { get; set; }

    internal Func<bool>? WaitCondition { get; set; }

    internal Routine? WaitRoutine { get; set; }

    internal int LastStepFrame { get; set; }

    /// <summary>Runs <paramref name="nested"/> until it ends, then goes back to the body that yielded it.</summary>
    internal void Enter(IEnumerator nested)
    {
        (_outer ??= new Stack<IEnumerator>()).Push(Top!);
        Top = nested;
    }

    /// <summary>The top body ended: back to the one that yielded it; false when none is left.</summary>
    internal bool Leave()
    {
        (Top as IDisposable)?.Dispose();
        Top = _outer is { Count: > 0 } ? _outer.Pop() : null;
        return Top is not null;
    }

    /// <summary>Makes a finished pooled routine run <paramref name="body"/> for <paramref name="owner"/>.</summary>
    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
        Pooled = true;
        IsFinished = false;
        WaitKind = default;
        WaitUntilTime = 0f;
        WaitCondition = null;
        WaitRoutine = null;
        LastStepFrame = 0;
    }

    /// <summary>Drops the bodies, letting each know it will not be resumed.</summary>
    internal void Clear()
    {
        (Top as IDisposable)?.Dispose();
        Top = null;
        if (_outer is not null)
        {
            while (_outer.Count > 0)
            {
                (_outer.Pop() as IDisposable)?.Dispose();
            }
        }
    }
}
