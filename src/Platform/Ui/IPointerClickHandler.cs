/*
 * Reports a click with its position; InputField places its caret there.
 */
namespace Platform.Ui;

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
