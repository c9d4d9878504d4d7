using System.Numerics;
using Platform.Graphics;

namespace MiravonHome.Games.Water;

/// <summary>
/// The falling liquid under a valve's spout: its object's height is the stream's front. Coming in, the stream runs
/// from the spout down to the front; going out, its tail leaves the spout and falls after the front. It ends at the
/// glass's surface.
/// </summary>
public class LiquidStream : Component
{
    public SpriteRenderer? column;
    public Glass? glass;
    public float spoutY, endY, glassBottomY;

    protected override void LateUpdate()
    {
        if (column == null) return;
        float front = transform.localPosition.Y;
        float top = spoutY - Math.Max(0, endY - front);
        float surface = glassBottomY + (glass == null ? 0 : Math.Clamp(glass.currFill, 0, 1) * glass.innerHeight);
        float bottom = Math.Max(front, surface);
        float length = Math.Max(0, top - bottom);
        // The column hangs from its top: its object sits at the front, so it is lifted by the distance.
        column.transform.localPosition = new Vector3(0, top - front, 0);
        column.size = new Vector2(column.size.X, length);
        if (column.transform.parent?.Find("splash") is { } splash) splash.localPosition = new Vector3(0, surface - front, 0);
    }
}
