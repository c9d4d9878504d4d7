/*
 * Notification that carries its sender and a start time fixed at construction.
 */
namespace MiravonHome.Frame;

public class TapHoldBegin : EventNotification.Notification
{
    public float startTime { get; }

    public TapHoldBegin(Component sender, float startTime) : base(sender, false) => this.startTime = startTime;
}
