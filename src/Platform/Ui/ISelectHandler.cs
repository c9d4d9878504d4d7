/*
 * Notifies a component of being selected; InputField starts editing there.
 */
namespace Platform.Ui;

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
