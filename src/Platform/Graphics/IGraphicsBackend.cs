using System.Numerics;

namespace Platform.Graphics;

/// <summary>
/// What the UI and the widgets draw with. Coordinates are window pixels with y down, origin at the top left.
/// The Raylib backend draws into the window; the headless backend draws nothing and records what was asked.
/// </summary>
public interface IGraphicsBackend
{
    bool HasWindow { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>True once the user asked the window to close.</summary>
    bool CloseRequested { get; }

    void BeginFrame(Color background);
    void EndFrame();

    void FillRect(RectF rect, Color color);
    void FillRoundedRect(RectF rect, float radius, Color color);
    void DrawRectOutline(RectF rect, float thickness, Color color);
    void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Color color);
    /// <summary>Rectangle filled with a gradient from <paramref name="from"/> to <paramref name="to"/>, horizontal or vertical.</summary>
    void FillGradient(RectF rect, Color from, Color to, bool vertical);
    void FillCircle(Vector2 center, float radius, Color color);
    /// <summary>Ring sector between two radii, angles in degrees clockwise from the positive x axis.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>A triangle whose colour is blended between its corners' colours; where a backend can't blend, the mean colour.</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc) =>
        FillTriangle(a, b, c, new Color((ca.r + cb.r + cc.r) / 3, (ca.g + cb.g + cc.g) / 3, (ca.b + cb.b + cc.b) / 3, (ca.a + cb.a + cc.a) / 3));
    /// <summary>A textured quad: <paramref name="source"/> in texture pixels (a negative size mirrors), rotated
    /// by <paramref name="rotation"/> degrees about <paramref name="origin"/> (relative to the destination's corner).</summary>
    void DrawTexture(Texture2D texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint);

    FontHandle LoadFont(string path, int baseSize);
    /// <summary>Makes sure the glyphs of <paramref name="text"/> are in the font's atlas.</summary>
    void EnsureGlyphs(FontHandle font, string text);
    void DrawText(FontHandle font, string text, Vector2 position, float size, float spacing, Color color);
    /// <summary>One glyph at <paramref name="position"/> (its top-left), rotated by degrees about its centre.</summary>
    void DrawGlyph(FontHandle font, int codepoint, Vector2 position, float size, float rotation, Color color);
    Vector2 MeasureText(FontHandle font, string text, float size, float spacing);
    /// <summary>Advance width of one glyph at the size.</summary>
    float GlyphAdvance(FontHandle font, int codepoint, float size);

    /// <summary>Clipping stack: nested rectangles intersect.</summary>
    void PushClip(RectF rect);
    void PopClip();

    /// <summary>Draws through one of our shaders (<see cref="Shaders"/>). A backend without shaders draws the plain shape.</summary>
    void DrawShaded(ShadedDraw draw) => draw.DrawWithoutShader(this);

    /// <summary>Draws a lit 3D scene with depth over what is drawn so far. A backend without 3D draws nothing.</summary>
    void DrawScene3D(Scene3DFrame frame) { }

    /// <summary>Saves the last drawn frame as a PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string path);
}
