/*
 * Carries a sender and its SwipeAction, which cannot change after construction.
 */
namespace MiravonHome.Frame;

public class OnSwipe : EventNotification.Notification
{
    public SwipeAction sAction { get; }

    public OnSwipe(Component sender, SwipeAction action) : base(sender, false) => sAction = action;
}
