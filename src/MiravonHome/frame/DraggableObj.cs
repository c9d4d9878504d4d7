using System.Collections;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// An element dragged with a finger to the left of and below where it was made (no further than x −65, y −40 in
/// world units); when the drag ends its owner learns on which half of the screen it was let go.
/// </summary>
public class DraggableObj : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate IEnumerator ShowPanel(bool _out);

    public Vector3 endPos;
    public bool dragOnSurfaces = true;
    public RectTransform? m_DraggingPlane;
    public Vector3 initPos;
    public ShowPanel? endCb;
    public float screenPointWidth;

    public const float LeftmostX = -65;
    public const float LowestY = -40;

    protected override void Awake()
    {
        initPos = transform.position;
        screenPointWidth = Screen.width * 1.031f;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var canvas = GetComponentInParent<Canvas>(true);
        if (canvas == null) return;
        m_DraggingPlane = dragOnSurfaces ? transform as RectTransform : canvas.transform as RectTransform;
        SetDraggedPosition(eventData);
    }

    public void OnDrag(PointerEventData eventData) => SetDraggedPosition(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        if (m_DraggingPlane == null
            || !RectTransformUtility.ScreenPointToWorldPointInRectangle(m_DraggingPlane, eventData.position, eventData.pressEventCamera, out endPos))
            return;
        var shown = endCb?.Invoke(endPos.X <= screenPointWidth * 0.5f);
        if (shown != null) StartRoutine(shown);
    }

    private void SetDraggedPosition(PointerEventData data)
    {
        if (dragOnSurfaces && data.pointerEnter != null && data.pointerEnter.transform is RectTransform surface)
            m_DraggingPlane = surface;
        if (m_DraggingPlane == null
            || !RectTransformUtility.ScreenPointToWorldPointInRectangle(m_DraggingPlane, data.position, data.pressEventCamera, out var p))
            return;
        transform.position = new Vector3(
            MathF.Max(MathF.Min(p.X, initPos.X), LeftmostX),
            MathF.Max(MathF.Min(p.Y, initPos.Y), LowestY),
            transform.position.Z);
    }
}
