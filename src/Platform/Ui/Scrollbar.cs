/*
 * Keeps a clamped value and handle size and shows them by placing the handle's anchors along its
 * parent, the track. Dragging or pressing the track turns the pointer position back into a value.
 * Changes go through Set, which redraws the handle and, unless told not to, raises the event.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>A bar whose handle shows a position (<see cref="value"/>, 0..1) and a visible fraction (<see cref="size"/>).</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public class ScrollEvent : UiEvent<float> { }

    public RectTransform? handleRect;
    public Direction direction = Direction.BottomToTop;
    private float m_Value, m_Size = 0.2f;
    public int numberOfSteps;
    public ScrollEvent onValueChanged = new();
    private Vector2 offset;

    public float value
    {
        get
        {
            float v = m_Value;
            // Snaps on reading only; m_Value keeps the raw number. With 5 steps, 0.3 becomes
            // round(1.2) / 4 = 0.25.
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public float size { get => m_Size; set { m_Size = Math.Clamp(value, 0, 1); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float old = value;
        m_Value = Math.Clamp(v, 0, 1);
        UpdateVisuals();
        // Compares snapped values, so moving within one step raises no event.
        if (notify && old != value) onValueChanged.Invoke(value);
    }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        if (handleRect == null) return;
        float v = Reversed ? 1 - value : value;
        // The handle travels over the track left uncovered: size 0.2 and value 0.5 give anchors
        // 0.4 to 0.6.
        float movement = (1 - m_Size) * v;
        var amin = Vector2.Zero; var amax = Vector2.One;
        if (Axis == 0) { amin.X = movement; amax.X = movement + m_Size; }
        else { amin.Y = movement; amax.Y = movement + m_Size; }
        handleRect.anchorMin = amin;
        handleRect.anchorMax = amax;
    }

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    private RectTransform? Track => handleRect?.parent as RectTransform;

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData e)
    {
        offset = Vector2.Zero;
        if (handleRect != null && handleRect.ContainsScreenPoint(e.pressPosition))
        {
            var local = handleRect.ScreenToLocal(e.pressPosition);
            // Remembers where the handle was gripped, so it does not jump to centre itself under
            // the pointer.
            offset = local - handleRect.rect.center;
        }
    }

    public void OnDrag(PointerEventData e)
    {
        var track = Track;
        if (track == null || !IsActive() || !IsInteractable()) return;
        var local = track.ScreenToLocal(e.position) - offset;
        var r = track.rect;
        float len = (Axis == 0 ? r.width : r.height) * (1 - m_Size);
        // A handle that fills the track has no room to travel, and the division below needs a
        // positive length.
        if (len <= 0) return;
        // Distance from the track's start to the handle's near edge. On a track of 100 with size
        // 0.2, a pointer at 50 gives 40 / 80 = 0.5.
        float handleStart = Axis == 0 ? local.X - r.xMin - r.width * m_Size / 2 : local.Y - r.yMin - r.height * m_Size / 2;
        float v = Math.Clamp(handleStart / len, 0, 1);
        value = Reversed ? 1 - v : v;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // A press beside the handle centres it on the pointer, within the track's ends, without
        // waiting for a drag.
        if (handleRect != null && !handleRect.ContainsScreenPoint(e.position)) { offset = Vector2.Zero; OnDrag(e); }
    }
}
