using System.Collections;

namespace Velmora.Engine;

/// <summary>
/// A routine started on a component. It runs on the main thread, one step per resume, and may wait
/// for the next frame, the end of a frame, a fixed step, seconds, a condition, an async operation or
/// another routine; a yielded enumerator runs nested inside it.
/// </summary>
public sealed class Routine : YieldInstruction
{
    // innermost enumerator last
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal WaitKind Waiting;
    internal int ResumeFrame;
    internal double ResumeTime;
    internal object? WaitTarget;

    internal void Finish()
    {
        IsDone = true;
        _stack.Clear();
        WaitTarget = null;
    }

    /// <summary>Steps the routine until it yields something to wait for or ends.</summary>
    internal void Step(RoutineScheduler scheduler)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
                Finish();
                scheduler.ResumeWaitersOf(this);
                return;
            }
            // the step may have stopped its own routine (deactivating or destroying its object, StopAllRoutines)
            if (IsDone)
                return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Finish();
                    scheduler.ResumeWaitersOf(this);
                    return;
                }
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            scheduler.SetWait(this, top.Current);
            return;
        }
    }
}
