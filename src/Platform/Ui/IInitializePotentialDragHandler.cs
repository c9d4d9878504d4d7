/*
 * Passes pointer data to a component when a drag may follow.
 */
namespace Platform.Ui;

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
