namespace Velmora.Engine;

/// <summary>Told when the pointer moves during a drag the object began.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
