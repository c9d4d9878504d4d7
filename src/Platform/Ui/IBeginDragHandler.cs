/*
 * Hands a component the pointer data when a drag begins.
 */
namespace Platform.Ui;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
