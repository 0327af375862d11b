/*
 * Drives iterator routines in two passes: ResumeAfterUpdates steps those whose wait is over,
 * ResumeEndOfFrame those that yielded an end-of-frame wait. Start and Run list a routine and step
 * it at once; Step then moves its top body on until SetWait records a wait, the last body ends or
 * one throws. Finish only marks a routine, because a stop can come from inside a running body or a
 * pass over the list. Compact drops the marked entries after the end-of-frame pass and keeps those
 * from Run for reuse.
 */
using System.Collections;
using CityDrive.Engine.Time;

namespace CityDrive.Engine.Core;

/// <summary>Runs timed routines: resumed after the frame's updates, or at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// In start order, which is also the order of resuming. Finished entries stay until Compact, so
    /// loops must test IsFinished.
    /// </summary>
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Only routines from Run come here; a handle returned by Start could otherwise end up
    /// describing a later, unrelated run.
    /// </summary>
    private readonly Stack<Routine> _free = new();
    private readonly GameClock _clock;
    private readonly Logger _log;
    private bool _needsCompaction;

    internal RoutineScheduler(GameClock clock, Logger log)
    {
        _clock = clock;
        _log = log;
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routines.Count; i++)
            {
                if (!_routines[i].IsFinished)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Starts at once and runs to the first wait. An inactive object cannot start one.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // The caller gets an already finished routine, not null, so a routine that yields it is
        // not held up.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _log.Warning($"a timed routine cannot start on an inactive object", owner);
            routine.IsFinished = true;
            return routine;
        }

        // Listed before the first step, so a StopAll called from inside the body finds it.
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>
    /// Starts like <see cref="Start"/> a routine whose handle nobody keeps; its bookkeeping is reused once
    /// it ends, so with a <see cref="ReusableRoutine"/> body a routine run again and again allocates nothing.
    /// </summary>
    public void Run(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            // No routine will own this body, and a ReusableRoutine body was marked in use by
            // Begin, so it is disposed to become free again.
            _log.Warning($"a timed routine cannot start on an inactive object", owner);
            (body as IDisposable)?.Dispose();
            return;
        }

        Routine routine = _free.Count > 0 ? _free.Pop() : new Routine(owner, body);
        // Needed for a new routine too, since Reuse sets the Pooled flag that Compact looks for.
        routine.Reuse(owner, body);
        _routines.Add(routine);
        Step(routine);
    }

    public void Stop(Routine? routine)
    {
        if (routine is not null && !routine.IsFinished)
        {
            Finish(routine);
        }
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner && !_routines[i].IsFinished)
            {
                Finish(_routines[i]);
            }
        }
    }

    internal void StopAllOn(SceneObject sceneObject)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner.SceneObject == sceneObject && !_routines[i].IsFinished)
            {
                Finish(_routines[i]);
            }
        }
    }

    internal void ResumeAfterUpdates()
    {
        // Routines started during the pass are appended past this count; they have already run to
        // their first wait.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsFinished && IsWaitOver(r))
            {
                Step(r);
            }
        }
    }

    internal void ResumeEndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsFinished && r.WaitKind == RoutineWait.EndOfFrame)
            {
                Step(r);
            }
        }

        // Both passes are over here, so moving entries cannot make an index loop skip one.
        if (_needsCompaction)
        {
            Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            Routine r = _routines[read];
            if (!r.IsFinished)
            {
                // Slides running entries down in order: with A and C finished, [A, B, C, D]
                // becomes [B, D] and the last two slots are cut.
                _routines[write++] = r;
            }
            else if (r.Pooled)
            {
                _free.Push(r);
            }
        }

        _routines.RemoveRange(write, _routines.Count - write);
        _needsCompaction = false;
    }

    private bool IsWaitOver(Routine r)
    {
        switch (r.WaitKind)
        {
            case RoutineWait.NextFrame:
                return _clock.FrameCount > r.LastStepFrame;
            case RoutineWait.ScaledSeconds:
                // A half-second wait yielded at time 10 ends in the first later frame whose time
                // is at least 10.5.
                return _clock.FrameCount > r.LastStepFrame && _clock.Time >= r.WaitUntilTime;
            case RoutineWait.RealSeconds:
                return _clock.FrameCount > r.LastStepFrame && _clock.RealTime >= r.WaitUntilTime;
            case RoutineWait.Condition:
                // Conditions have no frame test, so one may be met in the frame that yielded it.
                return r.WaitCondition!();
            case RoutineWait.OtherRoutine:
                // If the awaited routine stands earlier in the list and ends in this pass, the
                // waiter goes on in the same pass; otherwise it waits for the next.
                return r.WaitRoutine!.IsFinished;
            // End-of-frame waits land here and are left to ResumeEndOfFrame.
            default:
                return false;
        }
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = _clock.FrameCount;
        while (!r.IsFinished)
        {
            IEnumerator top = r.Top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _log.Exception(e, r.Owner);
                // An exception ends the whole routine: outer bodies are disposed, not resumed, so
                // they cannot catch what a nested body throws.
                Finish(r);
                return;
            }

            if (r.IsFinished)
            {
                // The routine stopped itself, or its object went inactive, while it ran.
                return;
            }

            if (!moved)
            {
                if (!r.Leave())
                {
                    Finish(r);
                    return;
                }

                // The outer body goes on in the same frame its nested body ended.
                continue;
            }

            if (SetWait(r, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested body).</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        r.WaitCondition = null;
        r.WaitRoutine = null;
        switch (yielded)
        {
            case null:
                r.WaitKind = RoutineWait.NextFrame;
                return true;
            case Wait.SecondsWait seconds:
                r.WaitKind = seconds.Scaled ? RoutineWait.ScaledSeconds : RoutineWait.RealSeconds;
                r.WaitUntilTime = (seconds.Scaled ? _clock.Time : _clock.RealTime) + seconds.Seconds;
                return true;
            case Wait.EndOfFrameWait:
                r.WaitKind = RoutineWait.EndOfFrame;
                return true;
            case Wait.UntilWait until:
                r.WaitKind = RoutineWait.Condition;
                r.WaitCondition = until.Condition;
                return true;
            case Routine other:
                r.WaitKind = RoutineWait.OtherRoutine;
                r.WaitRoutine = other;
                return true;
            case IEnumerator nested:
                r.Enter(nested);
                return false;
            default:
                r.WaitKind = RoutineWait.NextFrame;
                return true;
        }
    }

    private void Finish(Routine r)
    {
        // Set before Clear, because disposing a body can run its finally blocks, and a Stop made
        // there must find the routine already finished.
        r.IsFinished = true;
        r.Clear();
        _needsCompaction = true;
    }
}
