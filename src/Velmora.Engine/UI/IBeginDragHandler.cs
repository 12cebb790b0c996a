namespace Velmora.Engine;

/// <summary>Told when a press on the object has moved farther than the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
