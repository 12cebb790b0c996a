namespace Velmora.Engine;

/// <summary>Resumes the routine once that much real time has passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
