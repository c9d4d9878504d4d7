/*
 * Hands a component the pointer data when the pointer leaves it.
 */
namespace Platform.Ui;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
