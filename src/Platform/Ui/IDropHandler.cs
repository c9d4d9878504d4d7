/*
 * Gives a component the pointer data of a drop onto it.
 */
namespace Platform.Ui;

public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
