/*
 * Hands a component the pointer data when a press is released.
 */
namespace Platform.Ui;

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
