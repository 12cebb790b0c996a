/*
 * Names the condition on which the scheduler resumes a routine.
 */
namespace Velmora.Engine;

internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    FixedUpdate,
    ScaledTime,
    RealTime,
    Condition,
    Operation,
    OtherRoutine,
}
