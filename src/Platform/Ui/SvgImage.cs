using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Platform.Graphics;
using Platform.Scenes;
using SkiaSharp;
using Svg.Skia;

namespace Platform.Ui;

/// <summary>
/// An SVG picture rendered to a texture at the pixel size it is shown at (re-rendered when that size changes
/// by more than a few pixels), drawn like a raw image.
/// </summary>
public class SvgImage : Graphic
{
    private string? source;
    private bool sourceIsFile;
    private Texture2D? rendered;
    private int renderedW, renderedH;
    private string? renderedFrom;
    public bool preserveAspect = true;

    /// <summary>Shows the SVG file at <paramref name="path"/>.</summary>
    public void LoadFile(string path) { source = path; sourceIsFile = true; rendered = null; }

    /// <summary>Shows the SVG document in <paramref name="svg"/>.</summary>
    public void LoadSvg(string svg) { source = svg; sourceIsFile = false; rendered = null; }

    public Texture2D? texture => rendered;

    /// <summary>Renders an SVG document to an RGBA texture of the given size; null (with a logged error) when it cannot be read.</summary>
    public static Texture2D? Render(string svgOrPath, bool isFile, int width, int height, bool keepAspect = true)
    {
        if (width <= 0 || height <= 0) return null;
        if (isFile) return RenderNow(svgOrPath, true, width, height, keepAspect);
        var key = (svgOrPath, width, height, keepAspect);
        if (renderedInline.TryGetValue(key, out var kept)) return new Texture2D(width, height, (byte[])kept.Clone()) { name = "svg" };
        var made = RenderNow(svgOrPath, false, width, height, keepAspect);
        if (made != null) Keep(key, made.Pixels);
        return made;
    }

    // The pictures the program draws in code (games' pieces and sprites, cards' art) are rendered again every time a
    // scene is built; their pixels are kept by document and size, up to a bound, and each caller gets its own copy
    // (a texture's pixels may be changed).
    private static long keptBytesLimit = 64L << 20;

    /// <summary>How many bytes of rendered pixels are kept at most (64 MB; a process that builds many scenes of many
    /// games, such as a test run, may keep more). Beyond it, what is kept is let go and keeping starts again.</summary>
    public static long KeptBytesLimit { get => Interlocked.Read(ref keptBytesLimit); set => Interlocked.Exchange(ref keptBytesLimit, value); }
    private static readonly ConcurrentDictionary<(string svg, int w, int h, bool keepAspect), byte[]> renderedInline = new();
    private static readonly StrongBox<long> keptBytes = new();

    private static void Keep((string, int, int, bool) key, byte[] pixels)
    {
        if (pixels.Length > KeptBytesLimit / 8) return;
        lock (keptBytes)
        {
            if (renderedInline.ContainsKey(key)) return;
            keptBytes.Value += pixels.Length;
            if (keptBytes.Value > KeptBytesLimit)
            {
                renderedInline.Clear();
                keptBytes.Value = pixels.Length;
            }
            renderedInline[key] = (byte[])pixels.Clone();
        }
    }

    private static Texture2D? RenderNow(string svgOrPath, bool isFile, int width, int height, bool keepAspect)
    {
        try
        {
            using var svg = new SKSvg();
            var picture = isFile ? svg.Load(svgOrPath) : svg.FromSvg(svgOrPath);
            if (picture == null) { Debug.LogError("SVG could not be read: " + (isFile ? svgOrPath : "(inline document)")); return null; }
            var bounds = picture.CullRect;
            if (bounds.Width <= 0 || bounds.Height <= 0) return null;
            var infoPremul = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bmp = new SKBitmap(infoPremul);
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.Transparent);
                float sx = width / bounds.Width, sy = height / bounds.Height;
                if (keepAspect)
                {
                    float s = Math.Min(sx, sy);
                    canvas.Translate((width - bounds.Width * s) / 2, (height - bounds.Height * s) / 2);
                    canvas.Scale(s);
                }
                else canvas.Scale(sx, sy);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
            }
            var px = bmp.Bytes;
            // the texture holds straight alpha
            for (int i = 0; i < px.Length; i += 4)
            {
                int a = px[i + 3];
                if (a is 0 or 255) continue;
                px[i] = (byte)Math.Min(255, px[i] * 255 / a);
                px[i + 1] = (byte)Math.Min(255, px[i + 1] * 255 / a);
                px[i + 2] = (byte)Math.Min(255, px[i + 2] * 255 / a);
            }
            return new Texture2D(width, height, px) { name = isFile ? Path.GetFileName(svgOrPath) : "svg" };
        }
        catch (Exception e)
        {
            Debug.LogError("SVG could not be rendered: " + e.Message);
            return null;
        }
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        if (source == null) return;
        var local = rectTransform.rect;
        var px = ScreenRectOf(ctx, local);
        int w = Math.Max(1, (int)MathF.Ceiling(px.width)), h = Math.Max(1, (int)MathF.Ceiling(px.height));
        if (rendered == null || renderedFrom != source || Math.Abs(w - renderedW) > 4 || Math.Abs(h - renderedH) > 4)
        {
            rendered = Render(source, sourceIsFile, w, h, preserveAspect);
            renderedW = w; renderedH = h; renderedFrom = source;
            if (rendered == null) source = null;
        }
        if (rendered != null) DrawTextureLocal(ctx, rendered, new RectF(0, 0, rendered.width, rendered.height), local, DrawColor(ctx));
    }
}
