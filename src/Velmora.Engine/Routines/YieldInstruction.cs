namespace Velmora.Engine;

/// <summary>Base of the values a routine may yield to say what it waits for.</summary>
public abstract class YieldInstruction
{
}
