namespace Velmora.Engine;

/// <summary>Told when a button goes down and up over the same object without a drag taking it.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
