/*
 * Gives the selected component a turn; InputField reads the keyboard there.
 */
namespace Platform.Ui;

public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
