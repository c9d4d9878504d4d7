using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Maps event kinds to callbacks: every entry whose kind matches an event that reaches this object is called.</summary>
public class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
{
    public class TriggerEvent : UiEvent<BaseEventData> { }

    /// <summary>One event kind and its callbacks; an instanced object gets its own entries.</summary>
    public class Entry : IInstanceCopy
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();

        public object CopyForInstance(Func<object, object> remap) =>
            new Entry { eventID = eventID, callback = (TriggerEvent)callback.CopyForInstance(remap) };
    }

    public List<Entry> triggers = new();

    private void Run(EventTriggerType kind, BaseEventData data)
    {
        foreach (var e in triggers.ToArray()) if (e.eventID == kind) e.callback.Invoke(data);
    }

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
