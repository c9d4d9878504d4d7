/*
 * Counterpart of TapHoldBegin, carrying an end time fixed at construction.
 */
namespace MiravonHome.Frame;

public class TapHoldEnd : EventNotification.Notification
{
    public float endTime { get; }

    public TapHoldEnd(Component sender, float endTime) : base(sender, false) => this.endTime = endTime;
}
