/*
 * Draws the frames of the announcement animation as SVG text and rasterises them into sprites.
 * LoadAll is the entry point: on first use it runs Frame for each index and keeps the resulting
 * array for later calls. Frame turns its index into a time from 0 to 1, and derives from it the
 * overlapping phases of rings, arrow, rays and fade-out.
 */
using Platform.Scenes;
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>
/// The packaged frames of the start animation, drawn by the program itself (no image files): a target whose rings
/// open out, an arrow that flies into its centre and a burst of rays. Made once per process, on first use.
/// </summary>
public static class AnnouncementSprites
{
    public const int FrameCount = 96;
    public const int Size = 256;
    private static readonly Ambient<Sprite[]?> framesValue = new();
    private static ref Sprite[]? frames => ref framesValue.Value;

    /// <summary>The frames of a resource folder; only "Sprites/AnnouncementImage" is packaged (others: none).</summary>
    public static Sprite[] LoadAll(string folder)
    {
        if (folder != "Sprites/AnnouncementImage")
        {
            Debug.LogWarning("No packaged sprites in " + folder);
            return Array.Empty<Sprite>();
        }
        // Callers get the cached array itself, so replacing an element would show up for later
        // callers too.
        return frames ??= Enumerable.Range(0, FrameCount).Select(Frame).ToArray();
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a dot; a comma would corrupt the SVG
    /// numbers.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static Sprite Frame(int i)
    {
        // Dividing by FrameCount - 1 makes the last frame reach exactly 1, where the fade is
        // complete.
        float t = i / (float)(FrameCount - 1);
        // Each phase maps its own slice of t to 0..1. Frame 38 has t = 0.4: the rings are fully
        // open, fly is Ease(0.5) = 0.875, burst is still 0 and fade still 1.
        float open = Ease(Math.Clamp(t / 0.35f, 0, 1));
        float fly = Ease(Math.Clamp((t - 0.25f) / 0.3f, 0, 1));
        float burst = Math.Clamp((t - 0.55f) / 0.3f, 0, 1);
        float fade = 1 - Math.Clamp((t - 0.85f) / 0.15f, 0, 1);
        var svg = new System.Text.StringBuilder();
        svg.Append("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 256 256'>");
        svg.Append($"<g opacity='{F(fade)}'>");
        string[] ring = { "#1E6FD9", "#FFFFFF", "#1E6FD9", "#FFFFFF", "#F2A33A" };
        float[] r = { 110, 88, 66, 44, 22 };
        // Circles go from largest to smallest, because later SVG shapes paint over earlier ones.
        for (int k = 0; k < r.Length; k++) svg.Append($"<circle cx='128' cy='128' r='{F(r[k] * open)}' fill='{ring[k]}'/>");
        if (burst > 0)
            for (int k = 0; k < 12; k++)
            {
                double a = k * Math.PI / 6;
                float r0 = 114 + 6 * burst, r1 = 114 + 22 * burst;
                svg.Append($"<line x1='{F(128 + r0 * (float)Math.Cos(a))}' y1='{F(128 + r0 * (float)Math.Sin(a))}' x2='{F(128 + r1 * (float)Math.Cos(a))}' y2='{F(128 + r1 * (float)Math.Sin(a))}' stroke='#F2A33A' stroke-width='6' stroke-linecap='round' opacity='{F(1 - burst * 0.6f)}'/>");
            }
        if (fly > 0)
        {
            // The arrow's tip is its local origin, so this places the tip: fly 0.875 gives (144,
            // 112), and 1 gives the centre (128, 128).
            float x = 256 - 128 * fly, y = 0 + 128 * fly;
            svg.Append($"<g transform='translate({F(x)} {F(y)}) rotate(135)'>");
            svg.Append("<rect x='0' y='-4' width='70' height='8' rx='4' fill='#263247'/>");
            svg.Append("<path d='M0 0 L14 -11 L14 11 Z' fill='#263247'/>");
            svg.Append("<path d='M62 -4 L76 -16 L80 -16 L70 0 L80 16 L76 16 L62 4 Z' fill='#F2A33A'/>");
            svg.Append("</g>");
        }
        svg.Append("</g></svg>");
        // A failed render becomes a blank one-pixel texture, so the array keeps its full length.
        var tex = SvgImage.Render(svg.ToString(), false, Size, Size) ?? new Texture2D(1, 1);
        tex.name = "AnnouncementImage_" + i.ToString("00", CultureInfo.InvariantCulture);
        var s = Sprite.Create(tex);
        s.name = tex.name;
        return s;
    }

    private static float Ease(float x) => 1 - (1 - x) * (1 - x) * (1 - x);
}
