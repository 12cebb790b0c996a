namespace Velmora.Engine;

/// <summary>Resumes the routine once that much scaled game time has passed.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
