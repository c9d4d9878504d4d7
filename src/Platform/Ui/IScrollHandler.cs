/*
 * Passes scroll input to a component as pointer event data.
 */
namespace Platform.Ui;

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
