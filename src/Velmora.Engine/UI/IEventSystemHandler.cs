namespace Velmora.Engine;

/// <summary>Marks components that receive pointer events from the event system.</summary>
public interface IEventSystemHandler
{
}
