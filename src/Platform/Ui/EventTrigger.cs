/*
 * Routes UI events to callbacks configured as data. The component implements a handler interface
 * for each kind it supports, so a type test alone would make it a receiver for all of them.
 * ExecuteEvents therefore also asks Handles, which compares the requested interface with the kinds
 * in triggers, and passes over the component when nothing matches. Once chosen, the matching On
 * method forwards to Run, which invokes the entries of that kind.
 */
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Maps event kinds to callbacks: every entry whose kind matches an event that reaches this object is called.</summary>
public class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Closes the generic event over BaseEventData, so one callback type serves pointer events and
    /// selection events alike.
    /// </summary>
    public class TriggerEvent : UiEvent<BaseEventData> { }

    /// <summary>One event kind and its callbacks; an instanced object gets its own entries.</summary>
    public class Entry : IInstanceCopy
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();

        /// <summary>
        /// The kind is a plain value, but the callback is copied through its own CopyForInstance
        /// with the same remap. That copy must still be a TriggerEvent, or the cast throws.
        /// </summary>
        public object CopyForInstance(Func<object, object> remap) =>
            new Entry { eventID = eventID, callback = (TriggerEvent)callback.CopyForInstance(remap) };
    }

    /// <summary>
    /// List order is call order for entries of the same kind. With an empty list, Handles is false
    /// for every interface, so events go on to a parent that can take them.
    /// </summary>
    public List<Entry> triggers = new();

    /// <summary>True when an entry listens to the events of <paramref name="handler"/> (a handler interface);
    /// the drag kinds go together, since a drag is delivered to whoever takes its start.</summary>
    internal bool Handles(Type handler)
    {
        foreach (var e in triggers)
        {
            var own = HandlerOf(e.eventID);
            // An entry for Drag alone also answers true for IBeginDragHandler. OnBeginDrag then
            // finds no entry and calls nothing, but the object has taken the drag.
            if (own == handler || (IsDrag(own) && IsDrag(handler))) return true;
        }
        return false;
    }

    /// <summary>
    /// IDropHandler stays outside this group: a Drop entry does not make the object take drags.
    /// </summary>
    private static bool IsDrag(Type handler) =>
        handler == typeof(IInitializePotentialDragHandler) || handler == typeof(IBeginDragHandler)
        || handler == typeof(IDragHandler) || handler == typeof(IEndDragHandler);

    /// <summary>
    /// A new kind needs an arm here as well as its interface and On method. Unlisted kinds map to
    /// typeof(void), which equals no handler interface, so their entries never make Handles true.
    /// </summary>
    private static Type HandlerOf(EventTriggerType kind) => kind switch
    {
        EventTriggerType.PointerEnter => typeof(IPointerEnterHandler),
        EventTriggerType.PointerExit => typeof(IPointerExitHandler),
        EventTriggerType.PointerDown => typeof(IPointerDownHandler),
        EventTriggerType.PointerUp => typeof(IPointerUpHandler),
        EventTriggerType.PointerClick => typeof(IPointerClickHandler),
        EventTriggerType.Drag => typeof(IDragHandler),
        EventTriggerType.Drop => typeof(IDropHandler),
        EventTriggerType.Scroll => typeof(IScrollHandler),
        EventTriggerType.UpdateSelected => typeof(IUpdateSelectedHandler),
        EventTriggerType.Select => typeof(ISelectHandler),
        EventTriggerType.Deselect => typeof(IDeselectHandler),
        EventTriggerType.InitializePotentialDrag => typeof(IInitializePotentialDragHandler),
        EventTriggerType.BeginDrag => typeof(IBeginDragHandler),
        EventTriggerType.EndDrag => typeof(IEndDragHandler),
        EventTriggerType.Submit => typeof(ISubmitHandler),
        EventTriggerType.Cancel => typeof(ICancelHandler),
        _ => typeof(void),
    };

    private void Run(EventTriggerType kind, BaseEventData data)
    {
        // Loops over a snapshot, so a callback may add or remove entries without breaking the
        // enumeration; such changes count from the next event.
        foreach (var e in triggers.ToArray()) if (e.eventID == kind) e.callback.Invoke(data);
    }

    /// <summary>
    /// Pointer callbacks receive the PointerEventData typed as BaseEventData, so a listener that
    /// needs pointer details must cast it.
    /// </summary>
    public void OnPointerEnter(PointerEventData d) => Run(EventTriggerType.PointerEnter, d);
    public void OnPointerExit(PointerEventData d) => Run(EventTriggerType.PointerExit, d);
    public void OnPointerDown(PointerEventData d) => Run(EventTriggerType.PointerDown, d);
    public void OnPointerUp(PointerEventData d) => Run(EventTriggerType.PointerUp, d);
    public void OnPointerClick(PointerEventData d) => Run(EventTriggerType.PointerClick, d);
    public void OnInitializePotentialDrag(PointerEventData d) => Run(EventTriggerType.InitializePotentialDrag, d);
    public void OnBeginDrag(PointerEventData d) => Run(EventTriggerType.BeginDrag, d);
    public void OnDrag(PointerEventData d) => Run(EventTriggerType.Drag, d);
    public void OnEndDrag(PointerEventData d) => Run(EventTriggerType.EndDrag, d);
    public void OnDrop(PointerEventData d) => Run(EventTriggerType.Drop, d);
    public void OnScroll(PointerEventData d) => Run(EventTriggerType.Scroll, d);
    public void OnUpdateSelected(BaseEventData d) => Run(EventTriggerType.UpdateSelected, d);
    public void OnSelect(BaseEventData d) => Run(EventTriggerType.Select, d);
    public void OnDeselect(BaseEventData d) => Run(EventTriggerType.Deselect, d);
    public void OnSubmit(BaseEventData d) => Run(EventTriggerType.Submit, d);
    public void OnCancel(BaseEventData d) => Run(EventTriggerType.Cancel, d);
}
