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

    internal Component Owner { get; }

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
        Top = _outer is { Count: > 0 } ? _outer.Pop() : null;
        return Top is not null;
    }

    internal void Clear()
    {
        Top = null;
        _outer?.Clear();
    }
}
