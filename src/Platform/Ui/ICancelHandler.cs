/*
 * Lets a component react to a cancel through base event data.
 */
namespace Platform.Ui;

public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
