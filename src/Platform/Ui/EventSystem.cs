/*
 * Runs one pass per frame through ProcessFrame: the first touch or the hovering mouse, then
 * scrolling, then the selected object's update. A touch goes through Press, Drag and Release,
 * which share a single PointerEventData: Press records the targets, Drag may give up the press,
 * and Release decides on click and drop and clears the record. HandleEnterExit keeps the chain of
 * hovered objects in step with the raycast. Selection is held apart from the pointer and changes
 * through SetSelectedGameObject.
 */
using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using UInput = Platform.Input.Input;

namespace Platform.Ui;

/// <summary>
/// Turns the first touch (the mouse's left button) into pointer events for the topmost raycast target:
/// enter and exit while hovering; down, up and click; begin-drag, drag and end-drag once the pointer moved
/// past <see cref="pixelDragThreshold"/>. Keeps the selected object and calls its update-selected handler
/// every frame (input fields read their keys there). Runs right after input is read at the frame's start.
/// </summary>
public class EventSystem : Component
{
    private static readonly Ambient<EventSystem?> activeValue = new();
    private static ref EventSystem? active => ref activeValue.Value;
    private static readonly Ambient<EventSystem> implicitSystemValue = new(static () => new());
    private static ref EventSystem implicitSystem => ref implicitSystemValue.Value;

    private GameObject? selected;
    private bool selecting;
    /// <summary>
    /// One instance is reused for all pointer events, so its contents change after a handler
    /// returns.
    /// </summary>
    private readonly PointerEventData pointer = new();
    private readonly BaseEventData baseData = new();

    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;
    public GameObject? firstSelectedGameObject;

    /// <summary>The enabled event system, or a built-in one when the scene has none.</summary>
    public static EventSystem current
    {
        // The built-in system is created without a scene object, so callers get a system even when
        // no scene provides one.
        get => active != null && !active.IsDestroyed && active.isActiveAndEnabled ? active : implicitSystem;
        set => active = value;
    }

    internal static void ResetForRuntime()
    {
        active = null;
        implicitSystem = new EventSystem();
    }

    protected internal override void OnEnable()
    {
        UiSystem.EnsureAttached();
        // a scene's own event system takes over the selection of the built-in one
        if (active == null || active.IsDestroyed || !active.isActiveAndEnabled) { selected ??= current.selected; active = this; }
    }

    protected internal override void OnDisable() { if (active == this) active = null; }

    protected internal override void Start()
    {
        if (firstSelectedGameObject != null) SetSelectedGameObject(firstSelectedGameObject);
    }

    public GameObject? currentSelectedGameObject => selected != null && !selected.IsDestroyed ? selected : null;
    public bool alreadySelecting => selecting;

    public void SetSelectedGameObject(GameObject? go) => SetSelectedGameObject(go, baseData);

    public void SetSelectedGameObject(GameObject? go, BaseEventData? data)
    {
        // A select or deselect handler that tries to change the selection is ignored, which
        // prevents recursion.
        if (selecting) return;
        if (go == currentSelectedGameObject) return;
        selecting = true;
        try
        {
            data ??= baseData;
            var old = currentSelectedGameObject;
            // Assigned before the handlers run, so a deselect handler already sees the new
            // selection. The finally block releases the guard even if a handler throws.
            selected = go;
            if (old != null) ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            if (go != null) ExecuteEvents.Execute(go, data, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    /// <summary>True when the pointer is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => pointer.pointerEnter != null;

    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        results.AddRange(UiSystem.RaycastAll(data.position));
    }

    /// <summary>The pointer state of the first touch.</summary>
    public PointerEventData PointerData => pointer;

    internal static void ProcessFrame() => current.Process();

    private void Process()
    {
        var mouse = UInput.mousePosition;
        var pos = new Vector2(mouse.X, mouse.Y);
        if (UInput.touchCount > 0) ProcessTouch(UInput.GetTouch(0));
        else
        {
            // The delta must be taken before the position is overwritten.
            pointer.delta = pos - pointer.position;
            pointer.position = pos;
            pointer.pointerCurrentRaycast = Raycast(pos);
            HandleEnterExit(pointer.pointerCurrentRaycast.gameObject);
        }
        var scroll = UInput.mouseScrollDelta;
        if (scroll != Vector2.Zero && pointer.pointerCurrentRaycast.gameObject is { } over)
        {
            pointer.scrollDelta = scroll;
            ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.scrollHandler);
            // Cleared again because later events reuse the same pointer data.
            pointer.scrollDelta = Vector2.Zero;
        }
        // Read after the pointer work, so an object selected by this frame's press gets its update
        // in the same frame.
        if (currentSelectedGameObject is { } sel)
        {
            baseData.Reset();
            ExecuteEvents.Execute(sel, baseData, ExecuteEvents.updateSelectedHandler);
        }
    }

    private static RaycastResult Raycast(Vector2 p) => UiSystem.RaycastTop(p);

    private void ProcessTouch(Touch t)
    {
        pointer.pointerId = t.fingerId;
        pointer.button = PointerEventData.InputButton.Left;
        // A new touch starts with no movement; the stored position belongs to earlier input and
        // would give a false jump.
        pointer.delta = t.phase == TouchPhase.Began ? Vector2.Zero : t.position - pointer.position;
        pointer.position = t.position;
        pointer.pointerCurrentRaycast = Raycast(t.position);
        var target = pointer.pointerCurrentRaycast.gameObject;
        switch (t.phase)
        {
            case TouchPhase.Began:
                HandleEnterExit(target);
                Press(target);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                HandleEnterExit(target);
                Drag();
                break;
            case TouchPhase.Ended:
                Release(target, false);
                HandleEnterExit(target);
                break;
            case TouchPhase.Canceled:
                // A cancelled touch still sends pointer-up and end-drag, but no click or drop, and
                // then leaves all hovered objects.
                Release(target, true);
                HandleEnterExit(null);
                break;
        }
    }

    private void Press(GameObject? target)
    {
        pointer.Reset();
        pointer.eligibleForClick = true;
        pointer.dragging = false;
        pointer.useDragThreshold = true;
        pointer.pressPosition = pointer.position;
        pointer.pointerPressRaycast = pointer.pointerCurrentRaycast;

        // pressing anything that does not take the selection clears it
        var selHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(target);
        // Pressing a child of the selected control finds that same control as handler and keeps
        // the selection.
        if (selHandler != currentSelectedGameObject) SetSelectedGameObject(null, pointer);

        // The press belongs to the object that handled pointer-down, or else to the nearest click
        // handler, so objects that only handle clicks can be clicked too.
        var pressed = ExecuteEvents.ExecuteHierarchy(target, pointer, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        float now = Time.unscaledTime;
        // Times run from press to press on the same object: presses at 1.0, 1.2 and 1.6 seconds
        // count 1, 2 and 1.
        if (pressed != null && pressed == pointer.lastPress && now - pointer.clickTime < 0.3f) pointer.clickCount++;
        else pointer.clickCount = 1;
        pointer.clickTime = now;
        pointer.pointerPress = pressed;
        pointer.rawPointerPress = target;
        pointer.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        // Runs before any drag starts, so the handler can still turn off useDragThreshold for this
        // press.
        if (pointer.pointerDrag != null) ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.initializePotentialDrag);
    }

    private void Drag()
    {
        if (pointer.pointerDrag == null) return;
        if (!pointer.dragging)
        {
            // Distance is measured from the press position and the limit is inclusive: a move of
            // (6, 8) has length 10 and starts a drag at the default threshold.
            bool past = !pointer.useDragThreshold || (pointer.position - pointer.pressPosition).Length() >= pixelDragThreshold;
            if (!past) return;
            ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.beginDragHandler);
            pointer.dragging = true;
        }
        // An object that handles both press and drag keeps its press, so releasing over it can
        // still click after a drag.
        if (pointer.pointerPress != null && pointer.pointerPress != pointer.pointerDrag)
        {
            // a drag that belongs to another object (a scroll view under a button) takes the press away: no click
            ExecuteEvents.Execute(pointer.pointerPress, pointer, ExecuteEvents.pointerUpHandler);
            pointer.eligibleForClick = false;
            pointer.pointerPress = null;
            pointer.rawPointerPress = null;
        }
        // The first drag event can follow begin-drag in the same frame. The target is checked
        // again because the handlers above may have changed it.
        if (pointer.delta != Vector2.Zero && pointer.pointerDrag != null)
            ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.dragHandler);
    }

    private void Release(GameObject? target, bool canceled)
    {
        if (pointer.pointerPress != null) ExecuteEvents.Execute(pointer.pointerPress, pointer, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        // A click needs the release to land on the same handler that was pressed; pressing one
        // button and releasing over another sends only pointer-up.
        if (!canceled && pointer.pointerPress != null && pointer.pointerPress == clickHandler && pointer.eligibleForClick)
            ExecuteEvents.Execute(pointer.pointerPress, pointer, ExecuteEvents.pointerClickHandler);
        // The drop comes before end-drag, while pointerDrag still names the dragged object.
        if (!canceled && pointer.dragging && target != null)
            ExecuteEvents.ExecuteHierarchy(target, pointer, ExecuteEvents.dropHandler);
        if (pointer.dragging && pointer.pointerDrag != null)
            ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.endDragHandler);
        // Saved before the press is cleared, for the click count of the next press. A press lost
        // to a drag is stored as null, so the count starts over.
        pointer.lastPress = pointer.pointerPress;
        pointer.eligibleForClick = false;
        pointer.pointerPress = null;
        pointer.rawPointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
    }

    private void HandleEnterExit(GameObject? newEnter)
    {
        if (newEnter == null || pointer.pointerEnter == null)
        {
            // Works on a copy, so handlers that alter the hovered list do not break the loop.
            foreach (var h in pointer.hovered.ToArray()) ExecuteEvents.Execute(h, pointer, ExecuteEvents.pointerExitHandler);
            pointer.hovered.Clear();
            if (newEnter == null) { pointer.pointerEnter = null; return; }
        }
        if (pointer.pointerEnter == newEnter && pointer.hovered.Count > 0) return;
        // Objects above both targets hear nothing: moving from A to B inside one panel exits A and
        // enters B, while the panel stays hovered.
        var common = CommonRoot(pointer.pointerEnter, newEnter);
        if (pointer.pointerEnter != null)
        {
            for (var t = pointer.pointerEnter.transform; t != null && t.gameObject != common; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, pointer, ExecuteEvents.pointerExitHandler);
                pointer.hovered.Remove(t.gameObject);
            }
        }
        pointer.pointerEnter = newEnter;
        for (var t = newEnter.transform; t != null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, pointer, ExecuteEvents.pointerEnterHandler);
            pointer.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Climbs from a and returns the first object that also contains b, or null for separate trees,
    /// in which case the caller's loops run up to the roots.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.transform; t != null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }
}
