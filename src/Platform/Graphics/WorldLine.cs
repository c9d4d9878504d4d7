using System.Numerics;
using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// A line in the flat world layer through <see cref="positionCount"/> world positions, its width (world units) blended
/// from <see cref="startWidth"/> to <see cref="endWidth"/> and its colour from <see cref="startColor"/> to
/// <see cref="endColor"/> along its length, with rounded joints. Positions are world points and ignore the object's
/// transform; a line whose points all coincide draws nothing. Higher <see cref="sortingOrder"/> draws on top.
/// </summary>
public sealed class WorldLine : Component, IWorldDrawable
{
    private Vector3[] positions = Array.Empty<Vector3>();
    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.white, endColor = Color.white;
    public int sortingOrder { get; set; }

    public int positionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 p) { if ((uint)index < positions.Length) positions[index] = p; }
    public Vector3 GetPosition(int index) => positions[index];

    protected internal override void OnEnable() => WorldDrawing.Add(this);
    protected internal override void OnDisable() => WorldDrawing.Remove(this);
    protected internal override void OnDestroy() => WorldDrawing.Remove(this);

    /// <summary>The drawn length in world units.</summary>
    public float Length()
    {
        float total = 0;
        for (int i = 1; i < positions.Length; i++) total += Vector2.Distance(Flat(positions[i - 1]), Flat(positions[i]));
        return total;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    public void DrawWorld(IGraphicsBackend backend, SpriteView view)
    {
        float total = Length();
        if (positions.Length < 2 || total <= 0) return;
        float k = view.pixelsPerUnit, run = 0;
        for (int i = 0; i + 1 < positions.Length; i++)
        {
            float piece = Vector2.Distance(Flat(positions[i]), Flat(positions[i + 1]));
            float t0 = run / total, t1 = (run + piece) / total, mid = (t0 + t1) / 2;
            run += piece;
            if (piece <= 0) continue;
            float w = (startWidth + (endWidth - startWidth) * mid) * k;
            var c = Color.Lerp(startColor, endColor, mid);
            if (w <= 0 || c.a <= 0) continue;
            var a = view.WorldToScreenPoint(positions[i]);
            var b = view.WorldToScreenPoint(positions[i + 1]);
            backend.DrawLine(a, b, w, c);
            if (w <= 2) continue;
            if (i == 0) backend.FillCircle(a, w / 2, startColor);
            backend.FillCircle(b, w / 2, Color.Lerp(startColor, endColor, t1));
        }
    }
}
