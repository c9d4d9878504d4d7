/*
 * Hands a receiver the ComponentSubject concerned; the public setter keeps it replaceable.
 */
namespace MiravonHome.Sensors;

public class NotifyArgs
{
    public ComponentSubject sender { get; set; }

    public NotifyArgs(ComponentSubject sender) => this.sender = sender;
}
