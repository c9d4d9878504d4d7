using System.Numerics;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

/// <summary>
/// A window-like backend that keeps its pixels between frames and allocates nothing: it counts the frames and the
/// calls that reach it, notes the regions a partly drawn frame was cut to and the calls drawn in them, and measures
/// text with the real font metrics.
/// </summary>
internal sealed class KeptPixelsBackend : IGraphicsBackend, IPresentsFrames
{
    private readonly HeadlessBackend metrics;
    public KeptPixelsBackend(int width = 1920, int height = 1080) => metrics = new HeadlessBackend(width, height);

    public int WholeFrames, KeptFrames, Ended, Calls;
    /// <summary>The pieces a partly drawn frame was cut to (each within one of the frame's changed regions) and, for
    /// each, whether it was cleared before its calls.</summary>
    public readonly List<RectF> Regions = new(16);
    public readonly List<bool> Cleared = new(16);
    /// <summary>Destination rectangles of the calls drawn since the frame began (rects and textures only).</summary>
    public readonly List<RectF> Drawn = new(256);
    /// <summary>The same, each with the piece of a partly drawn frame it was drawn in (-1 outside any).</summary>
    public readonly List<(int Piece, RectF Rect)> DrawnInPieces = new(256);
    public bool Redraw;
    /// <summary>A still screen's refresh is due; the kept pixels are this many swaps old.</summary>
    public bool Present;
    public int Age = 1;

    public bool HasWindow => false;
    /// <summary>The window's size when it was resized, else the size it was made with.</summary>
    public (int Width, int Height)? Resized;
    public int ScreenWidth => Resized?.Width ?? metrics.ScreenWidth;
    public int ScreenHeight => Resized?.Height ?? metrics.ScreenHeight;
    public bool CloseRequested => false;
    public bool MustRedraw => Redraw;
    public bool KeepsPixels => WholeFrames > 0;
    public bool MustPresent => Present;
    public int KeptFrameAge => Age;
    public void KeepLastFrame() { }

    public void BeginFrame(Color background) => BeginFrame(background, true);
    /// <summary>Whether the last whole frame was cleared before its calls.</summary>
    public bool WholeCleared;
    public void BeginFrame(Color background, bool clear) { WholeFrames++; WholeCleared = clear; Regions.Clear(); Cleared.Clear(); Drawn.Clear(); DrawnInPieces.Clear(); }
    public void BeginKeptFrame() { KeptFrames++; Regions.Clear(); Cleared.Clear(); Drawn.Clear(); DrawnInPieces.Clear(); }
    public void BeginRegion(RectF region, Color background) => BeginRegion(region, background, true);
    public void BeginRegion(RectF region, Color background, bool clear) { Regions.Add(region); Cleared.Add(clear); }
    public void EndRegion() { }
    public void EndFrame() => Ended++;

    private void Add(RectF rect)
    {
        Calls++;
        Drawn.Add(rect);
        DrawnInPieces.Add((Regions.Count - 1, rect));
    }

    public void FillRect(RectF rect, Color color) => Add(rect);
    public void FillRoundedRect(RectF rect, float radius, Color color) => Add(rect);
    public void DrawRectOutline(RectF rect, float thickness, Color color) => Calls++;
    public void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Color color) => Calls++;
    public void FillGradient(RectF rect, Color from, Color to, bool vertical) => Calls++;
    public void FillCircle(Vector2 center, float radius, Color color) => Calls++;
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => Calls++;
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Calls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls++;
    public void DrawTexture(Texture2D texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint) => Add(dest);
    public FontHandle LoadFont(string path, int baseSize) => metrics.LoadFont(path, baseSize);
    public void EnsureGlyphs(FontHandle font, string text) => metrics.EnsureGlyphs(font, text);
    public void DrawText(FontHandle font, string text, Vector2 position, float size, float spacing, Color color) => Calls++;
    public void DrawGlyph(FontHandle font, int codepoint, Vector2 position, float size, float rotation, Color color) => Calls++;
    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing) => metrics.MeasureText(font, text, size, spacing);
    public float GlyphAdvance(FontHandle font, int codepoint, float size) => metrics.GlyphAdvance(font, codepoint, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
    public void DrawShaded(ShadedDraw draw) => Calls++;
    public bool SaveScreenshot(string path) => false;
}
