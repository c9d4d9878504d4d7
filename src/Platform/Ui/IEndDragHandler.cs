/*
 * Hands a component the pointer data when a drag ends.
 */
namespace Platform.Ui;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
