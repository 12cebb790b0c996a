/*
 * Keeps the running routines in one list and steps each when what it yielded is due. Start runs a
 * body up to its first wait; Routine.Step hands the yielded value to SetWait, which stores a
 * WaitKind and, where needed, the frame, time or target to test. Three passes, after a fixed step,
 * after Update and at the end of a frame, share Resume, which steps the routines that are ready.
 * Finished routines are only marked at first, and _hasFinished tells Resume to remove them once
 * its loop is over.
 */
using System.Collections;

namespace Velmora.Engine;

/// <summary>Resumes every running routine at its point of the frame, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];
    private readonly Player _player;
    private bool _hasFinished;

    internal RoutineScheduler(Player player) => _player = player;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            // The caller gets a finished routine rather than null, so another routine that yields
            // it is ready at its next check.
            EngineLog.LogWarning($"Routine not started: '{owner.SceneObject.Name}' is inactive or destroyed.");
            routine.Finish();
            return routine;
        }
        // Listed before its first step, so StopAll called from inside the body finds it and
        // routines the body starts come after it.
        _routines.Add(routine);
        routine.Step(this);
        _hasFinished |= routine.IsDone;
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (routine.IsDone)
            return;
        routine.Finish();
        _hasFinished = true;
    }

    internal void StopAll(Component owner)
    {
        // Finish does not touch the list, so the enumeration stays valid.
        foreach (var routine in _routines)
        {
            if (routine.Owner == owner && !routine.IsDone)
            {
                routine.Finish();
                _hasFinished = true;
            }
        }
    }

    internal void SetWait(Routine routine, object? instruction)
    {
        var time = _player.Time;
        routine.WaitTarget = null;
        switch (instruction)
        {
            case null:
                routine.Waiting = WaitKind.NextFrame;
                // Yielded in frame 10, this gives 11, so the pass after that frame's Update does
                // not step the routine a second time.
                routine.ResumeFrame = time.FrameCount + 1;
                break;
            case WaitForEndOfFrame:
                routine.Waiting = WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                routine.Waiting = WaitKind.FixedUpdate;
                break;
            case WaitForSeconds seconds:
                routine.Waiting = WaitKind.ScaledTime;
                // Two seconds yielded at time 12.5 are due at the first check at 14.5 or later;
                // zero is due at the next check, possibly in this same frame.
                routine.ResumeTime = time.TimeAsDouble + seconds.Seconds;
                break;
            case WaitForSecondsRealtime real:
                routine.Waiting = WaitKind.RealTime;
                routine.ResumeTime = time.RealtimeSinceStartupAsDouble + real.Seconds;
                break;
            case WaitUntil until:
                routine.Waiting = WaitKind.Condition;
                routine.WaitTarget = until;
                break;
            case Routine other:
                routine.Waiting = WaitKind.OtherRoutine;
                routine.WaitTarget = other;
                break;
            case AsyncOperation operation:
                routine.Waiting = WaitKind.Operation;
                routine.WaitTarget = operation;
                break;
            default:
                // anything else (a number, a text) waits one frame, as engines treat unknown yields
                routine.Waiting = WaitKind.NextFrame;
                routine.ResumeFrame = time.FrameCount + 1;
                break;
        }
    }

    /// <summary>
    /// Resumes, at once, the routines that yielded <paramref name="ended"/>, which just ran to its end. One
    /// stopped from outside is seen by its waiters at their next check instead.
    /// </summary>
    internal void ResumeWaitersOf(Routine ended)
    {
        _hasFinished = true;
        // A waiter that ends in its step calls this method again, so a chain of routines, each
        // waiting for the next, can unwind within one call.
        for (int i = 0; i < _routines.Count; i++)
        {
            var waiter = _routines[i];
            if (!waiter.IsDone && waiter.Waiting == WaitKind.OtherRoutine && waiter.WaitTarget == ended)
                waiter.Step(this);
        }
    }

    /// <summary>Resumes routines waiting for time, frames, conditions, operations or routines (after Update).</summary>
    internal void ResumeAfterUpdate() => Resume(WaitKind.NextFrame, afterUpdate: true);

    internal void ResumeAfterFixedUpdate() => Resume(WaitKind.FixedUpdate, afterUpdate: false);

    internal void ResumeAtEndOfFrame() => Resume(WaitKind.EndOfFrame, afterUpdate: false);

    private void Resume(WaitKind kind, bool afterUpdate)
    {
        // Taken once, so routines started during the pass, which Start has already stepped, are
        // not visited by this loop.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsDone)
                continue;
            bool ready = afterUpdate ? IsReadyAfterUpdate(routine) : routine.Waiting == kind;
            if (!ready)
                continue;
            routine.Step(this);
            if (routine.IsDone)
                _hasFinished = true;
        }
        if (_hasFinished)
        {
            // Removing inside the loop would shift the indices; RemoveAll also keeps the start
            // order.
            _routines.RemoveAll(static r => r.IsDone);
            _hasFinished = false;
        }
    }

    /// <summary>
    /// SetWait pairs each kind with its target, which makes the casts valid. The fixed-step and
    /// end-of-frame kinds give false here because their own passes resume them.
    /// </summary>
    private bool IsReadyAfterUpdate(Routine routine)
    {
        var time = _player.Time;
        return routine.Waiting switch
        {
            WaitKind.NextFrame => time.FrameCount >= routine.ResumeFrame,
            WaitKind.ScaledTime => time.TimeAsDouble >= routine.ResumeTime,
            WaitKind.RealTime => time.RealtimeSinceStartupAsDouble >= routine.ResumeTime,
            WaitKind.Condition => ConditionHolds(routine),
            WaitKind.Operation => ((AsyncOperation)routine.WaitTarget!).IsDone,
            WaitKind.OtherRoutine => ((Routine)routine.WaitTarget!).IsDone,
            _ => false,
        };
    }

    /// <summary>A condition that throws ends its routine, as an exception in the routine's own code does.</summary>
    private bool ConditionHolds(Routine routine)
    {
        try
        {
            return ((WaitUntil)routine.WaitTarget!).Condition();
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
            routine.Finish();
            _hasFinished = true;
            return false;
        }
    }
}
