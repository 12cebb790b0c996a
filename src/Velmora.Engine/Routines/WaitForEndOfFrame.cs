namespace Velmora.Engine;

/// <summary>Resumes the routine after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
