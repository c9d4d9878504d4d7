/*
 * Notifies a component of losing selection; InputField ends its edit there.
 */
namespace Platform.Ui;

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
