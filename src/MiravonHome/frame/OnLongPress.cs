/*
 * Pairs the sender with a SwipeAction fixed at construction, for notification receivers.
 */
namespace MiravonHome.Frame;

public class OnLongPress : EventNotification.Notification
{
    public SwipeAction sAction { get; }

    public OnLongPress(Component sender, SwipeAction action) : base(sender, false) => sAction = action;
}
