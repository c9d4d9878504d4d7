/*
 * Keeps a number within two bounds and shows it by moving the anchors of the fill and handle
 * rectangles. Presses and drags go through UpdateDrag, which turns the pointer position into a 0
 * to 1 fraction and assigns normalizedValue. That setter, like the other ways of changing the
 * value, ends in Set, which clamps, stores, updates the visuals and then notifies if asked.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// fill area; the fill rectangle and the handle follow the value.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public class SliderEvent : UiEvent<float> { }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    private float m_MinValue, m_MaxValue = 1, m_Value;
    private bool m_WholeNumbers;
    public SliderEvent onValueChanged = new();

    /// <summary>
    /// Changing a bound or the rounding refits the stored value without raising onValueChanged.
    /// </summary>
    public float minValue { get => m_MinValue; set { m_MinValue = value; Set(m_Value, false); } }
    public float maxValue { get => m_MaxValue; set { m_MaxValue = value; Set(m_Value, false); } }
    public bool wholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, false); } }
    public float value { get => m_Value; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal bounds would divide by zero, so they give 0. Reversed bounds work: from 10 to 0,
        // the value 2.5 gives -7.5 / -10 = 0.75.
        get => m_MaxValue == m_MinValue ? 0 : Math.Clamp((m_Value - m_MinValue) / (m_MaxValue - m_MinValue), 0, 1);
        set => this.value = m_MinValue + (m_MaxValue - m_MinValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, which can happen while bounds
        // are set one by one. With value 0 and bounds 0 to 1, setting minValue to 5 clamps to 1..5
        // and gives 1; setting maxValue to 10 then gives 5.
        float lo = Math.Min(m_MinValue, m_MaxValue), hi = Math.Max(m_MinValue, m_MaxValue);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != m_Value;
        m_Value = v;
        UpdateVisuals();
        // Raised last, so listeners see the new value and visuals, and only when the clamped value
        // differs from the old one.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() { base.OnEnable(); Set(m_Value, false); }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect != null)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            // At n = 0.25, LeftToRight spans anchors 0 to 0.25 and RightToLeft spans 0.75 to 1.
            if (Reversed) { if (axis == 0) amin.X = 1 - n; else amin.Y = 1 - n; }
            else { if (axis == 0) amax.X = n; else amax.Y = n; }
            fillRect.anchorMin = amin;
            fillRect.anchorMax = amax;
        }
        if (handleRect != null)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            float p = Reversed ? 1 - n : n;
            // Equal anchors pin the handle to one point along the axis, while it spans its parent
            // across it.
            if (axis == 0) { amin.X = amax.X = p; } else { amin.Y = amax.Y = p; }
            handleRect.anchorMin = amin;
            handleRect.anchorMax = amax;
        }
    }

    /// <summary>
    /// The handle's parent comes first because the handle's anchors are fractions of that
    /// rectangle, so pointer and handle share one scale.
    /// </summary>
    private RectTransform? Area => (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? transform as RectTransform;

    // where on the handle it was taken, so that grabbing it off its centre does not make the value jump
    private Vector2 grabOffset;

    private void UpdateDrag(PointerEventData e)
    {
        var area = Area;
        if (area == null) return;
        var local = area.ScreenToLocal(e.position) - grabOffset;
        var r = area.rect;
        // An area without size along the axis gives 0 instead of dividing by zero.
        float t = Axis == 0 ? (r.width > 0 ? (local.X - r.xMin) / r.width : 0) : (r.height > 0 ? (local.Y - r.yMin) / r.height : 0);
        t = Math.Clamp(t, 0, 1);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsActive() || !IsInteractable()) return;
        // Cleared on each press, since drags keep using the offset from the press that began them.
        grabOffset = Vector2.Zero;
        if (handleRect != null && Area is { } area && handleRect.ContainsScreenPoint(eventData.position))
        {
            var centre = Vector2.Transform(handleRect.rect.center, handleRect.WorldMatrix);
            grabOffset = area.ScreenToLocal(eventData.position) - area.ScreenToLocal(centre);
            // Taking the handle leaves the value alone; a press elsewhere moves it to the pointer
            // at once.
            return;
        }
        UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Checked again because the control may be disabled in the middle of a drag.
        if (IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
