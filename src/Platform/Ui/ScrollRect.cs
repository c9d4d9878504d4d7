/*
 * Moves a content rect inside a view rect in response to dragging, the wheel, two optional
 * scrollbars and code that sets a normalized position. Pointer handlers and setters write the
 * content's anchored position at once, while LateUpdate does the springing, coasting, change event
 * and scrollbar refresh. The edge arithmetic reads viewBounds and contentBounds, both in the
 * view's local space, so UpdateBounds has to run before CalculateOffset or Extent whenever
 * something may have moved. Velocity is gathered during a drag and spent after it ends.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> (which should carry a mask).
/// Elastic movement lets the content be pulled past its edges and springs it back; clamped movement stops at
/// the edges. After a drag the content coasts with <see cref="inertia"/>. Scrollbars follow and drive the position.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public class ScrollRectEvent : UiEvent<Vector2> { }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds that LateUpdate hands to SmoothDamp; smaller values pull the
    /// content back faster.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Fraction of the velocity left after one second of coasting, so 0.135 keeps 13.5%.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 30;
    private Scrollbar? m_HorizontalScrollbar, m_VerticalScrollbar;
    public ScrollRectEvent onValueChanged = new();

    /// <summary>
    /// The first two are fixed when a drag begins; prevPosition is the content position at the end
    /// of the last LateUpdate.
    /// </summary>
    private Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    private bool dragging;
    private Vector2 m_Velocity;
    private RectF viewBounds, contentBounds;
    private bool updatingScrollbars;

    public Vector2 velocity { get => m_Velocity; set => m_Velocity = value; }
    public bool isDragging => dragging;

    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        // The old bar is unhooked first, so a replaced bar no longer moves the content; null just
        // detaches.
        set { m_HorizontalScrollbar?.onValueChanged.RemoveListener(SetHorizontalFromBar); m_HorizontalScrollbar = value; value?.onValueChanged.AddListener(SetHorizontalFromBar); }
    }

    public Scrollbar? verticalScrollbar
    {
        get => m_VerticalScrollbar;
        set { m_VerticalScrollbar?.onValueChanged.RemoveListener(SetVerticalFromBar); m_VerticalScrollbar = value; value?.onValueChanged.AddListener(SetVerticalFromBar); }
    }

    /// <summary>
    /// The flag drops callbacks raised while UpdateScrollbars writes to the bars, which would
    /// otherwise feed the shown position back into the content.
    /// </summary>
    private void SetHorizontalFromBar(float v) { if (!updatingScrollbars) SetNormalized(v, 0); }
    private void SetVerticalFromBar(float v) { if (!updatingScrollbars) SetNormalized(v, 1); }

    private RectTransform View => viewport ?? RectTransform.Of(gameObject);

    public void StopMovement() => m_Velocity = Vector2.Zero;

    private void UpdateBounds()
    {
        viewBounds = View.rect;
        if (content == null) { contentBounds = default; return; }
        var corners = new Vector3[4];
        content.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            // Going through world corners takes the content's own scale and rotation into account;
            // the result is the axis-aligned box around them in view space.
            var l = View.ScreenToLocal(new Vector2(c.X, c.Y));
            x0 = Math.Min(x0, l.X); y0 = Math.Min(y0, l.Y); x1 = Math.Max(x1, l.X); y1 = Math.Max(y1, l.Y);
        }
        var size = new Vector2(x1 - x0, y1 - y0);
        var center = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        // content smaller than the view behaves as if it filled it, anchored by its pivot
        var excess = viewBounds.size - size;
        // The pivot decides which edge stays put. With a view of 0..100, content at 40..100 and
        // pivot 1, the centre goes from 70 to 50 and the bounds become 0..100, keeping the upper
        // edge.
        if (excess.X > 0) { center.X -= excess.X * (content.pivot.X - 0.5f); size.X = viewBounds.width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (content.pivot.Y - 0.5f); size.Y = viewBounds.height; }
        contentBounds = new RectF(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// Returns the correction that would close any gap between content and view edges if the
    /// content moved by delta; zero means no gap. UpdateBounds makes the content at least as large
    /// as the view, so an axis can have a gap on one side only. The 0.001 tolerance keeps rounding
    /// noise from counting as a gap, and a disabled axis yields zero.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        float minX = contentBounds.xMin + delta.X, maxX = contentBounds.xMax + delta.X;
        float minY = contentBounds.yMin + delta.Y, maxY = contentBounds.yMax + delta.Y;
        if (horizontal)
        {
            if (minX > viewBounds.xMin + 0.001f) offset.X = viewBounds.xMin - minX;
            else if (maxX < viewBounds.xMax - 0.001f) offset.X = viewBounds.xMax - maxX;
        }
        if (vertical)
        {
            if (maxY < viewBounds.yMax - 0.001f) offset.Y = viewBounds.yMax - maxY;
            else if (minY > viewBounds.yMin + 0.001f) offset.Y = viewBounds.yMin - minY;
        }
        return offset;
    }

    /// <summary>
    /// Damps a pull past the edge so that it approaches, but never exceeds, the view size. A pull
    /// of 100 in a view of 200 gives (1 - 1 / 1.275) * 200, about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / Math.Max(1, viewSize) + 1)) * Math.Max(1, viewSize) * MathF.Sign(overStretching);

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        // A disabled axis keeps its present coordinate, whatever the caller asked for.
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position != cur)
        {
            content.anchoredPosition = position;
            // Bounds are measured again so that later reads in the same frame see the moved
            // content.
            UpdateBounds();
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e) => m_Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || !isActiveAndEnabled) return;
        UpdateBounds();
        // from where the finger went down, so that the content stays under it past the drag threshold
        pointerStartLocal = View.ScreenToLocal(e.pressPosition);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null) return;
        UpdateBounds();
        var local = View.ScreenToLocal(e.position);
        // Worked out from the drag's start, not from the last event, so clamping or damping in one
        // event does not build up in the next.
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The offset has just put the content on its edge; subtracting the damped amount lets
            // it go past again, in the direction of the pull.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        UpdateBounds();
        var delta = e.scrollDelta;
        delta.Y *= -1;
        // With one axis enabled, the stronger of the two wheel directions drives it, so a sideways
        // wheel still scrolls a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        // the wheel's "up" brings the content's top into view
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only clamped movement is corrected here; elastic content may overshoot and is sprung
        // back by LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || m_Velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // The target is the resting edge, pos + off. Any velocity left from the drag
                    // carries into the spring, and speeds under 1 unit per second are cut to zero
                    // so that it settles.
                    pos = SmoothDamp(pos, pos + off, ref vel, elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay depend on elapsed time and not on the
                    // frame rate.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; m_Velocity.X = vel; } else { position.Y = pos; m_Velocity.Y = vel; }
            }
            if (movementType == MovementType.Clamped)
            {
                UpdateBounds();
                // Corrects the new position before it is applied, so coasting stops at the edge
                // without showing a gap.
                position += CalculateOffset(position - content.anchoredPosition);
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            var newVel = (content.anchoredPosition - prevPosition) / dt;
            // Blends towards the latest speed, by 20% at a dt of 0.02, so one jerky frame before
            // release does not set the whole coasting speed.
            m_Velocity = Vector2.Lerp(m_Velocity, newVel, Math.Min(1, dt * 10));
        }
        // Comparing positions catches movement from any source and raises the event at most once
        // per LateUpdate. prevPosition is stored after the listeners run, so a move they make here
        // does not raise it again next frame.
        if (content.anchoredPosition != prevPosition)
        {
            UpdateScrollbars();
            onValueChanged.Invoke(normalizedPosition);
        }
        prevPosition = content.anchoredPosition;
        // Runs even without movement, because a change in content or view size also alters the
        // bars.
        UpdateScrollbars();
    }

    /// <summary>
    /// Damped spring step: the polynomial approximates e^x, so exp stands for the decay over dt.
    /// The lower limit on smoothTime keeps omega finite when elasticity is zero.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Both sides agree when the step has passed the target, from below or above; it then lands
        // on the target and stops instead of oscillating.
        if (target - current > 0 == output > target) { output = target; velocity = 0; }
        return output;
    }

    private void UpdateScrollbars()
    {
        updatingScrollbars = true;
        try
        {
            if (m_HorizontalScrollbar != null)
            {
                // Overstretching shortens the handle: a view of 100 over content of 400 gives
                // 0.25, but 0.2 when pulled 20 past an edge.
                m_HorizontalScrollbar.size = contentBounds.width > 0 ? Math.Clamp((viewBounds.width - Overflow(0)) / contentBounds.width, 0, 1) : 1;
                m_HorizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
            }
            if (m_VerticalScrollbar != null)
            {
                m_VerticalScrollbar.size = contentBounds.height > 0 ? Math.Clamp((viewBounds.height - Overflow(1)) / contentBounds.height, 0, 1) : 1;
                m_VerticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
            }
        }
        finally { updatingScrollbars = false; }
    }

    private float Overflow(int axis) => MathF.Abs(axis == 0 ? CalculateOffset(Vector2.Zero).X : CalculateOffset(Vector2.Zero).Y);

    /// <summary>0 at the left/bottom, 1 at the right/top.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>The content's and the view's lower edge and length along one axis (0 = x), as last measured.</summary>
    private (float cmin, float csize, float vmin, float vsize) Extent(int axis) => axis == 0
        ? (contentBounds.xMin, contentBounds.width, viewBounds.xMin, viewBounds.width)
        : (contentBounds.yMin, contentBounds.height, viewBounds.yMin, viewBounds.height);

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var (cmin, csize, vmin, vsize) = Extent(axis);
        // Nothing is hidden, so dividing by the difference would be meaningless; the answer is
        // just one end or the other.
        if (csize <= vsize + 0.001f) return vmin > cmin ? 1 : 0;
        // With a view of 0..100 and content at -150..250 this is 150 / 300 = 0.5. Overstretched
        // content can give values outside 0..1.
        return (vmin - cmin) / (csize - vsize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        var (cmin, csize, vmin, vsize) = Extent(axis);
        float hidden = csize - vsize;
        // Inverse of GetNormalized: value 0.5 with 300 units hidden puts the content's lower edge
        // 150 below the view's.
        float newMin = vmin - value * hidden;
        float delta = newMin - cmin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        bool h = horizontal, v = vertical;
        // SetContentAnchoredPosition ignores disabled axes, so both are enabled for this call and
        // restored even if it throws.
        horizontal = true; vertical = true;
        try { SetContentAnchoredPosition(p); }
        finally { horizontal = h; vertical = v; }
        // Leftover velocity would carry the content away from the position just set.
        m_Velocity = Vector2.Zero;
    }
}
