using System.Collections;

namespace CityDrive.Engine.Core;

/// <summary>A running timed routine: an iterator resumed on the main thread when its wait is over.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public bool IsRunning => !IsFinished;

    public bool IsFinished { get; internal set; }

    internal Component Owner { get; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal RoutineWait WaitKind { get; set; }

    internal float WaitUntilTime { get; set; }

    internal Func<bool>? WaitCondition { get; set; }

    internal Routine? WaitRoutine { get; set; }

    internal int LastStepFrame { get; set; }
}
