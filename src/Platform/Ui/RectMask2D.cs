using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>A rectangular clip of the children, shrunk by <see cref="padding"/> (left, bottom, right, top).</summary>
public class RectMask2D : Component
{
    public Vector4 padding;
    public RectTransform rectTransform => RectTransform.Of(gameObject);

    internal RectF ClipWorldRect()
    {
        var r = rectTransform.WorldRect();
        var s = transform.lossyScale;
        return RectF.MinMax(r.xMin + padding.X * s.X, r.yMin + padding.Y * s.Y, r.xMax - padding.Z * s.X, r.yMax - padding.W * s.Y);
    }
}
