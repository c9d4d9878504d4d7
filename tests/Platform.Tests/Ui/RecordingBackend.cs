/*
 * Stands in for a drawing surface in the UI tests: each drawing or clipping request becomes a Call
 * in Calls, in the order made, and nothing reaches a screen. BeginFrame empties that list, so a
 * test sees the requests made since the latest frame began. Text measures depend only on string
 * length and size, which lets tests work out positions by hand.
 */
using System.Numerics;
using Platform.Graphics;

namespace Platform.Tests.Ui;

/// <summary>A drawing backend that records what was asked, with fixed glyph widths (half the size).</summary>
internal sealed class RecordingBackend : IGraphicsBackend
{
    /// <summary>
    /// Rect, Codepoint and At are filled only where the kind of call needs them, and some kinds put
    /// other values there, so read them by Kind.
    /// </summary>
    public record Call(string Kind, RectF Rect, Color Color, int Codepoint = 0, Vector2 At = default);

    public readonly List<Call> Calls = new();
    private readonly Stack<RectF> clips = new();
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;

    public bool HasWindow => false;
    public int ScreenWidth => Width;
    public int ScreenHeight => Height;
    public bool CloseRequested => false;

    /// <summary>
    /// A test that needs the calls of an earlier frame must copy them before the next one begins.
    /// </summary>
    public void BeginFrame(Color background) => Calls.Clear();
    public void EndFrame() { }
    public void FillRect(RectF rect, Color color) => Calls.Add(new("FillRect", rect, color));
    public void FillRoundedRect(RectF rect, float radius, Color color) => Calls.Add(new("FillRoundedRect", rect, color));
    public void DrawRectOutline(RectF rect, float thickness, Color color) => Calls.Add(new("RectOutline", rect, color));
    public void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Color color) => Calls.Add(new("RoundedOutline", rect, color));
    /// <summary>
    /// Only the first colour is kept; the second colour and the direction are not recorded.
    /// </summary>
    public void FillGradient(RectF rect, Color from, Color to, bool vertical) => Calls.Add(new("Gradient", rect, from));
    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add(new("Circle", new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color));
    /// <summary>
    /// Rect holds no area here: x and y are the start and end angle, width and height the inner and
    /// outer radius. The centre is not kept.
    /// </summary>
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) =>
        Calls.Add(new("Ring", new RectF(startAngle, endAngle, innerRadius, outerRadius), color));
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Calls.Add(new("Line", RectF.MinMax(a.X, a.Y, b.X, b.Y), color));
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls.Add(new("Triangle", default, color));
    /// <summary>
    /// At carries the width and height of the source area, not a position.
    /// </summary>
    public void DrawTexture(Texture2D texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint) =>
        Calls.Add(new("Texture", dest, tint, At: new Vector2(source.width, source.height)));
    public FontHandle LoadFont(string path, int baseSize) => new(path, baseSize);
    public void EnsureGlyphs(FontHandle font, string text) { }
    public void DrawText(FontHandle font, string text, Vector2 position, float size, float spacing, Color color) => Calls.Add(new("Text", default, color, At: position));
    public void DrawGlyph(FontHandle font, int codepoint, Vector2 position, float size, float rotation, Color color) =>
        Calls.Add(new("Glyph", new RectF(position.X, position.Y, size / 2, size), color, codepoint, position));
    /// <summary>
    /// Four characters at size 20 measure 4 * 20 / 2 = 40 wide and 20 high; spacing is ignored.
    /// </summary>
    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing) => new(text.Length * size / 2, size);
    public float GlyphAdvance(FontHandle font, int codepoint, float size) => size / 2;
    public void PushClip(RectF rect) { clips.Push(rect); Calls.Add(new("PushClip", rect, Color.clear)); }
    /// <summary>
    /// Pop throws on an empty stack, so a PopClip without its PushClip fails the test.
    /// </summary>
    public void PopClip() { clips.Pop(); Calls.Add(new("PopClip", default, Color.clear)); }
    public bool SaveScreenshot(string path) => false;
}
