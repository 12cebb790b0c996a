namespace Velmora.Engine;

/// <summary>Resumes the routine on the first frame the condition holds (checked after Update).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}
