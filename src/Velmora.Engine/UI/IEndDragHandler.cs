namespace Velmora.Engine;

/// <summary>Told when the button of the object's drag comes up.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
