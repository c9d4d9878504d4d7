/*
 * Hands a component the pointer data when the pointer enters it.
 */
namespace Platform.Ui;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
