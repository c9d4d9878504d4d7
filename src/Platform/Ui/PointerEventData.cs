/*
 * Carries the mutable state of one pointer between the code that fills it in and the handlers that
 * read it; the only logic here is two tests on stored movement.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>One pointer's state as the handlers see it; positions in pixels, y up.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public int pointerId;
    public InputButton button;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public GameObject? lastPress;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>
    /// The list object stays the same for the life of the event data; only its contents change.
    /// </summary>
    public readonly List<GameObject> hovered = new();
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;

    /// <summary>Screen-space canvases need no camera: projections take none.</summary>
    public object? pressEventCamera => null;
    public object? enterEventCamera => null;

    /// <summary>
    /// Any non-zero delta counts, even below one pixel; useDragThreshold plays no part in this
    /// test.
    /// </summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0;
}
