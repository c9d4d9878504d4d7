/*
 * Reports a press; a focused InputField moves its caret on it.
 */
namespace Platform.Ui;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
