/*
 * Stands in for a window so that drawing code can run and be inspected in tests. Each draw method
 * turns its arguments into a DrawCall with a bounding rectangle and the clip in force, and appends
 * it to the current list. BeginFrame starts a new list and EndFrame publishes it as LastFrame, so
 * finished results are read after EndFrame. Font work goes through the face cache in Graphics,
 * which gives layout real metrics without a window.
 */
using System.Numerics;

namespace Platform.Graphics;

/// <summary>
/// A backend with no window: it never calls Raylib's window or GL functions, keeps a screen size that tests set,
/// measures text with the real font metrics and records every draw call of the frame.
/// </summary>
public sealed class HeadlessBackend : IGraphicsBackend
{
    /// <summary>
    /// Each entry is already intersected with those below it, so the top alone is the effective
    /// clip.
    /// </summary>
    private readonly Stack<RectF> clips = new();
    private List<DrawCall> current = new();

    public HeadlessBackend(int width = 1280, int height = 800)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool HasWindow => false;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool CloseRequested { get; set; }
    public int FramesDrawn { get; private set; }
    public Color LastBackground { get; private set; }

    /// <summary>The calls of the frame being drawn (all calls so far when outside a frame).</summary>
    public IReadOnlyList<DrawCall> Calls => current;
    /// <summary>The calls of the last finished frame.</summary>
    public IReadOnlyList<DrawCall> LastFrame { get; private set; } = Array.Empty<DrawCall>();

    /// <summary>Texts drawn in the last finished frame, in drawing order.</summary>
    public IEnumerable<string> LastFrameTexts => LastFrame.Where(c => c.Kind == DrawKind.Text && c.Text != null).Select(c => c.Text!);

    public void BeginFrame(Color background)
    {
        // A new list, not a cleared one: LastFrame still refers to the old list and would be
        // emptied with it.
        current = new List<DrawCall>();
        // Drops clips left unpopped by the previous frame, which would otherwise cut this one.
        clips.Clear();
        LastBackground = background;
    }

    public void EndFrame()
    {
        // Shares the list instead of copying it, so calls recorded before the next BeginFrame also
        // show up in LastFrame.
        LastFrame = current;
        FramesDrawn++;
    }

    /// <summary>
    /// Null means unclipped, which differs from an empty rectangle.
    /// </summary>
    private RectF? Clip => clips.Count == 0 ? null : clips.Peek();
    private void Record(DrawCall c) => current.Add(c);

    public void FillRect(RectF rect, Color color) => Record(new DrawCall(DrawKind.Rect, rect, color, Clip));
    public void FillRoundedRect(RectF rect, float radius, Color color) => Record(new DrawCall(DrawKind.RoundedRect, rect, color, Clip) { Size = radius });
    public void DrawRectOutline(RectF rect, float thickness, Color color) => Record(new DrawCall(DrawKind.RectOutline, rect, color, Clip) { Size = thickness });
    public void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Color color) =>
        Record(new DrawCall(DrawKind.RoundedRectOutline, rect, color, Clip) { Size = thickness });
    /// <summary>
    /// The record keeps only the start colour, not the end colour or the direction.
    /// </summary>
    public void FillGradient(RectF rect, Color from, Color to, bool vertical) => Record(new DrawCall(DrawKind.Gradient, rect, from, Clip));
    /// <summary>
    /// The rectangle is the circle's bounding square: centre (50, 40) with radius 10 gives x 40, y
    /// 30 and sides of 20.
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) =>
        Record(new DrawCall(DrawKind.Circle, new RectF(center.X - radius, center.Y - radius, radius * 2, radius * 2), color, Clip) { Size = radius });
    /// <summary>
    /// Bounds cover the full outer circle whatever the angles, and Size carries the inner radius.
    /// </summary>
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) =>
        Record(new DrawCall(DrawKind.Ring, new RectF(center.X - outerRadius, center.Y - outerRadius, outerRadius * 2, outerRadius * 2), color, Clip) { Size = innerRadius });
    /// <summary>
    /// The bounds lose the line's direction, so Points keeps both ends in order.
    /// </summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) =>
        Record(new DrawCall(DrawKind.Line, RectF.MinMax(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y)), color, Clip) { Size = thickness, Points = new[] { a, b } });
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Record(new DrawCall(DrawKind.Triangle, RectF.MinMax(Math.Min(a.X, Math.Min(b.X, c.X)), Math.Min(a.Y, Math.Min(b.Y, c.Y)), Math.Max(a.X, Math.Max(b.X, c.X)), Math.Max(a.Y, Math.Max(b.Y, c.Y))), color, Clip) { Points = new[] { a, b, c } });
    /// <summary>
    /// Size carries the rotation in degrees here, and the rectangle is the destination before
    /// rotation.
    /// </summary>
    public void DrawTexture(Texture2D texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint) =>
        Record(new DrawCall(DrawKind.Texture, dest, tint, Clip) { Texture = texture, Size = rotation, Source = source, Origin = origin });

    public void DrawScene3D(Scene3DFrame frame) =>
        Record(new DrawCall(DrawKind.Scene3D, new RectF(0, 0, ScreenWidth, ScreenHeight), Color.white, Clip) { Scene3D = frame });

    /// <summary>
    /// Replaces the interface's default, which would record the plain shape instead. Text holds the
    /// shader's name; LastFrameTexts filters by kind, so it isn't listed there.
    /// </summary>
    public void DrawShaded(ShadedDraw draw) =>
        Record(new DrawCall(DrawKind.Shaded, draw.Rect, draw.Tint, Clip) { Shaded = draw, Texture = draw.MainTexture, Text = draw.Shader.Name });

    public FontHandle LoadFont(string path, int baseSize) => Graphics.LoadFont(path, baseSize);

    public void EnsureGlyphs(FontHandle font, string text) => Graphics.Face(font).Ensure(text);

    public void DrawText(FontHandle font, string text, Vector2 position, float size, float spacing, Color color)
    {
        var m = MeasureText(font, text, size, spacing);
        Record(new DrawCall(DrawKind.Text, new RectF(position.X, position.Y, m.X, m.Y), color, Clip) { Text = text, Size = size, Font = font });
    }

    public void DrawGlyph(FontHandle font, int codepoint, Vector2 position, float size, float rotation, Color color)
    {
        // The box is the advance wide and the font size high, without the rotation.
        float adv = GlyphAdvance(font, codepoint, size);
        Record(new DrawCall(DrawKind.Glyph, new RectF(position.X, position.Y, adv, size), color, Clip) { Text = char.ConvertFromUtf32(codepoint), Size = size, Font = font });
    }

    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing) => Graphics.Face(font).Measure(text, size, spacing);
    public float GlyphAdvance(FontHandle font, int codepoint, float size) => Graphics.Face(font).Advance(codepoint, size);

    /// <summary>
    /// Pushing 0..100 and then 50..150 on an axis leaves 50..100, so a nested clip can't widen its
    /// parent.
    /// </summary>
    public void PushClip(RectF rect) => clips.Push(clips.Count == 0 ? rect : clips.Peek().Intersect(rect));
    /// <summary>
    /// A pop on an empty stack does nothing.
    /// </summary>
    public void PopClip() { if (clips.Count > 0) clips.Pop(); }

    /// <summary>No pixels exist without a window.</summary>
    public bool SaveScreenshot(string path) => false;
}
