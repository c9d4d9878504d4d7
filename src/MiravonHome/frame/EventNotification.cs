using Platform.Scenes;
namespace MiravonHome.Frame;

/// <summary>
/// The process-wide publish/subscribe centre. A channel is a notification class, named by its short class name;
/// callbacks run at once, in registration order, on the sender's thread.
/// </summary>
public class EventNotification
{
    public delegate void EventCB(Notification notification);

    /// <summary>The base of every notification class.</summary>
    public class Notification
    {
        protected Component m_sender;
        protected bool m_toOtherPopup;

        public Notification(Component aSender, bool toOtherPopup = false)
        {
            m_sender = aSender;
            m_toOtherPopup = toOtherPopup;
        }

        public Component sender => m_sender;
        public bool toOtherPopup => m_toOtherPopup;
    }

    private static readonly Ambient<EventNotification?> instanceValue = new();
    private static ref EventNotification? instance => ref instanceValue.Value;

    /// <summary>Channel name → listeners in registration order.</summary>
    private Dictionary<string, List<KeyValuePair<Component, EventCB>>> eventTable = new();

    public static EventNotification center => instance ??= new EventNotification();

    /// <summary>The current centre without creating one.</summary>
    internal static EventNotification? Current => instance;

    public static string getEventName(Type onEvent)
    {
        var full = onEvent.FullName ?? onEvent.Name;
        var cut = full.LastIndexOfAny(new[] { '.', '+' });
        return cut < 0 ? full : full[(cut + 1)..];
    }

    public void addListnerOn(Type onEvent, Component listener, EventCB cb)
    {
        var name = getEventName(onEvent);
        if (!eventTable.TryGetValue(name, out var listeners))
        {
            listeners = new List<KeyValuePair<Component, EventCB>>();
            eventTable[name] = listeners;
        }
        foreach (var entry in listeners)
            if (ReferenceEquals(entry.Key, listener)) return;
        listeners.Add(new KeyValuePair<Component, EventCB>(listener, cb));
    }

    public void removeListnerOn(Type onEvent, Component listener)
    {
        var name = getEventName(onEvent);
        if (!eventTable.TryGetValue(name, out var listeners)) return;
        listeners.RemoveAll(e => ReferenceEquals(e.Key, listener));
        if (listeners.Count == 0) eventTable.Remove(name);
    }

    public void send(Notification eventToSend)
    {
        Debug.Log("NOTIFICATION SYSTEM - Sending a new event");
        var name = getEventName(eventToSend.GetType());
        Debug.Log("NOTIFICATION SYSTEM - This event is: " + name);
        if (!eventTable.TryGetValue(name, out var listeners))
        {
            Debug.Log("Notify list not found on Event: " + name);
            return;
        }
        // A callback may add or remove listeners of this channel: the send walks the table as it was.
        foreach (var entry in listeners.ToArray()) entry.Value(eventToSend);
    }

    /// <summary>Drops the centre with every registration; the next <see cref="center"/> starts empty.</summary>
    public static void Reset() => instance = null;

    public void deepReset()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        eventTable = new Dictionary<string, List<KeyValuePair<Component, EventCB>>>();
    }

    /// <summary>The listeners of a channel, in delivery order (diagnostics and tests).</summary>
    internal int ListenerCount(Type onEvent) =>
        eventTable.TryGetValue(getEventName(onEvent), out var l) ? l.Count : 0;
}
