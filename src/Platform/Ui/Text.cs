using System.Numerics;
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>
/// A text in its rectangle: font, size, colour, alignment, wrapping, truncation or overflow, auto-size between
/// two sizes, upper case, line spacing, and rich-text tags (see <see cref="RichTextParser"/>). The laid-out
/// characters and their vertices are in <see cref="textInfo"/>; effects may move the vertices after
/// <see cref="ForceMeshUpdate"/> and the text draws them as they are.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string m_Text = "";
    public Font? font;
    public float fontSize = 32;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool resizeTextForBestFit;
    public float resizeTextMinSize = 10;
    public float resizeTextMaxSize = 40;
    public bool supportRichText = true;
    /// <summary>Shows the text in capitals.</summary>
    public bool uppercase;
    public float lineSpacing = 1;

    private TextInfo? info;
    private LayoutKey? builtKey;
    private float cachedPreferredWidth = -1;
    private PreferredKey? prefKey;

    // Typed keys, compared field by field without boxing: the layout is asked for on every frame.
    private readonly record struct LayoutKey(string Text, Font Font, float Size, FontStyle Style, TextAnchor Alignment,
        HorizontalWrapMode Horizontal, VerticalWrapMode Vertical, bool BestFit, float MinSize, float MaxSize, bool Rich,
        bool Upper, float LineSpacing, RectF Rect, Graphics.IGraphicsBackend? Backend);

    private readonly record struct PreferredKey(string Text, Font Font, float Size, FontStyle Style, bool Rich, bool Upper,
        Graphics.IGraphicsBackend? Backend);

    public virtual string text
    {
        get => m_Text;
        set => m_Text = value ?? "";
    }

    public Font activeFont => font ?? Font.Default;

    public bool enableWordWrapping { get => horizontalOverflow == HorizontalWrapMode.Wrap; set => horizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow; }
    public bool enableAutoSizing { get => resizeTextForBestFit; set => resizeTextForBestFit = value; }

    /// <summary>Sizes the text to fit its rectangle, no smaller than <paramref name="min"/> and no larger than
    /// <paramref name="max"/>.</summary>
    public Text FitSizeBetween(float min, float max)
    {
        resizeTextForBestFit = true;
        resizeTextMinSize = min;
        resizeTextMaxSize = max;
        return this;
    }

    private TextLayout.Settings Settings(RectF r, bool wrap) => new()
    {
        text = m_Text, font = activeFont, fontSize = fontSize,
        bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
        rich = supportRichText, upper = uppercase, alignment = alignment, wrap = wrap,
        truncate = verticalOverflow == VerticalWrapMode.Truncate, bestFit = resizeTextForBestFit,
        minSize = resizeTextMinSize, maxSize = resizeTextMaxSize, lineSpacing = lineSpacing, rect = r,
    };

    private LayoutKey Key(RectF r) => new(m_Text, activeFont, fontSize, fontStyle, alignment, horizontalOverflow, verticalOverflow,
        resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, supportRichText, uppercase, lineSpacing, r, UiSystem.Backend);

    /// <summary>The laid-out text, rebuilt when the text, its settings or the rectangle changed.</summary>
    public TextInfo textInfo
    {
        get
        {
            var r = rectTransform.rect;
            var key = Key(r);
            if (info == null || builtKey != key) Rebuild(r, key);
            return info!;
        }
    }

    /// <summary>Lays the text out again now, discarding any moved vertices.</summary>
    public void ForceMeshUpdate()
    {
        var r = rectTransform.rect;
        Rebuild(r, Key(r));
    }

    /// <summary>Marks moved vertices as final for this frame (they are drawn as they are).</summary>
    public void UpdateVertexData() { }

    private void Rebuild(RectF r, LayoutKey key)
    {
        info = TextLayout.Build(Settings(r, horizontalOverflow == HorizontalWrapMode.Wrap));
        builtKey = key;
    }

    /// <summary>The laid-out text belongs to the component that built it (effects move its vertices): an instanced
    /// copy lays itself out anew.</summary>
    protected internal override Scenes.Component CloneForInstance()
    {
        var copy = (Text)base.CloneForInstance();
        copy.info = null;
        copy.builtKey = null;
        return copy;
    }

    /// <summary>The font size in use after auto-sizing.</summary>
    public float cachedFontSize => textInfo.fontSize;

    // ---- layout ----
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    public float preferredWidth
    {
        get
        {
            var key = new PreferredKey(m_Text, activeFont, fontSize, fontStyle, supportRichText, uppercase, UiSystem.Backend);
            if (cachedPreferredWidth < 0 || prefKey != key)
            {
                var s = Settings(new RectF(0, 0, 0, 0), false);
                s.bestFit = false; s.truncate = false;
                cachedPreferredWidth = TextLayout.Build(s).width;
                prefKey = key;
            }
            return cachedPreferredWidth;
        }
    }

    public float preferredHeight
    {
        get
        {
            var r = rectTransform.rect;
            var s = Settings(new RectF(0, 0, r.width, 0), horizontalOverflow == HorizontalWrapMode.Wrap);
            s.bestFit = false; s.truncate = false;
            return TextLayout.Build(s).height;
        }
    }

    // ---- drawing ----
    protected override void OnDraw(UiDrawContext ctx)
    {
        var baseColor = DrawColor(ctx);
        if (baseColor.a <= 0 || m_Text.Length == 0) return;
        var ti = textInfo;
        foreach (var sh in GetComponents<Shadow>())
        {
            if (!sh.enabled) continue;
            var c = sh.effectColor;
            if (sh.useGraphicAlpha) c = c with { a = c.a * baseColor.a };
            foreach (var off in sh.Offsets()) DrawGlyphs(ctx, ti, baseColor, off, c);
        }
        DrawGlyphs(ctx, ti, baseColor, Vector2.Zero, null);
    }

    private void DrawGlyphs(UiDrawContext ctx, TextInfo ti, Color baseColor, Vector2 offset, Color? only)
    {
        var verts = ti.meshInfo[0].vertices;
        var m = transform.WorldMatrix;
        for (int i = 0; i < ti.characterCount; i++)
        {
            ref var c = ref ti.characterInfo[i];
            if (!c.isVisible) continue;
            int vi = c.vertexIndex;
            if (vi + 3 >= verts.Length) continue;
            Vector2 World(int k) => Vector2.Transform(new Vector2(verts[k].X, verts[k].Y) + offset, m);
            var bl = World(vi);
            var tl = World(vi + 1);
            var br = World(vi + 3);
            float height = (tl - bl).Length();
            if (height <= 0.01f) continue;
            // y-up angle of the glyph's baseline, turned into the backend's clockwise degrees
            var baseDir = br - bl;
            float rot = baseDir.LengthSquared() > 0 ? -MathF.Atan2(baseDir.Y, baseDir.X) * 180f / MathF.PI : 0;
            Color col;
            if (only is { } o) col = o;
            else if (c.explicitColor) col = new Color(c.color.r * Tint.r, c.color.g * Tint.g, c.color.b * Tint.b, c.color.a * baseColor.a);
            else { col = baseColor; c.color = color; }
            var pos = ctx.ToScreen(tl);
            var handle = c.font.Handle(ctx.Backend);
            if (handle == null) continue;
            ctx.Backend.DrawGlyph(handle, c.character, pos, height, rot, col);
            // A face without a bold of its own is made bold by drawing it twice; so is a CJK glyph, which the bold
            // Latin face lacks and takes from the regular fallback face.
            if (c.bold && ((c.font.bold == null && c.font == activeFont) || IsCjk(c.character)))
                ctx.Backend.DrawGlyph(handle, c.character, pos + new Vector2(Math.Max(0.6f, height / 40), 0), height, rot, col);
        }
    }

    private static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>The local position of the caret before character <paramref name="index"/> (its bottom-left) and the caret height.</summary>
    internal (Vector2 pos, float height) CaretAt(int index)
    {
        var ti = textInfo;
        if (ti.characterCount == 0)
        {
            var r = rectTransform.rect;
            float h = fontSize * TextLayout.LineHeightFactor;
            int v = (int)alignment / 3;
            float x = AlignedX(r, alignment);
            float y = v == 0 ? r.yMax - h : v == 1 ? r.center.Y - h / 2 : r.yMin;
            return (new Vector2(x, y + (h - fontSize) / 2), fontSize);
        }
        if (index < ti.characterCount)
        {
            var c = ti.characterInfo[index];
            return (new Vector2(c.topLeft.X, c.bottomRight.Y), c.pointSize);
        }
        var last = ti.characterInfo[ti.characterCount - 1];
        if (last.character == '\n' && ti.lineCount > 0 && ti.lineInfo[ti.lineCount - 1].firstCharacterIndex >= ti.characterCount)
        {
            // after a final line break the caret starts the empty line below
            var line = ti.lineInfo[ti.lineCount - 1];
            float x = AlignedX(rectTransform.rect, line.alignment);
            float size = last.pointSize;
            return (new Vector2(x, line.top - line.lineHeight + (line.lineHeight - size) / 2), size);
        }
        return (new Vector2(last.topLeft.X + last.xAdvance, last.bottomRight.Y), last.pointSize);
    }

    /// <summary>Where an empty line of this alignment starts: the left edge, the centre or the right edge.</summary>
    private static float AlignedX(RectF r, TextAnchor alignment) => ((int)alignment % 3) switch
    {
        0 => r.xMin,
        1 => r.center.X,
        _ => r.xMax,
    };
}
