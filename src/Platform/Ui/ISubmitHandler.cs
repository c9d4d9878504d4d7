/*
 * Reports a submit; InputField starts editing if it is not already.
 */
namespace Platform.Ui;

public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
