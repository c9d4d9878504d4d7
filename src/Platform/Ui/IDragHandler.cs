/*
 * Passes pointer data to a component while a drag goes on.
 */
namespace Platform.Ui;

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
