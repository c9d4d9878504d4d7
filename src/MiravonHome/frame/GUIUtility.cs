using Platform.Ui;
namespace MiravonHome.Frame;

public static class GUIUtility
{
    /// <summary>Adds to <paramref name="eventTrigger"/> an entry for <paramref name="triggerType"/> that runs <paramref name="action"/>.</summary>
    public static void addEventTrigger(Action action, EventTriggerType triggerType, EventTrigger eventTrigger)
    {
        var entry = new EventTrigger.Entry { eventID = triggerType };
        entry.callback.AddListener(_ => action());
        eventTrigger.triggers.Add(entry);
    }
}
