using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Padding inside a layout group, in canvas units; an instanced group gets its own.</summary>
public class RectOffset : IInstanceCopy
{
    public object CopyForInstance(Func<object, object> remap) => new RectOffset(left, right, top, bottom);

    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}
