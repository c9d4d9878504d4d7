/*
 * Start builds one second of animation as 24 SVG texts, and Update steps through them in a circle,
 * loading each into the object's SvgImage.
 */
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>The empty mailbox: a small envelope animation at 24 frames a second, drawn as SVG frames.</summary>
public class EmptyMailImage : Component
{
    public const float FrameTime = 0.041666668f;
    public readonly List<string> frames = new();
    public int index;
    public float lastChange;

    protected override void Start()
    {
        frames.Clear();
        // Each frame is 15 degrees of a sine: frame 0 is at rest, frame 6 is 6 units down and
        // frame 18 is 6 units up.
        for (int i = 0; i < 24; i++)
        {
            // the envelope bobs up and down once a second
            float dy = 6 * MathF.Sin(i / 24f * 2 * MathF.PI);
            // The invariant culture keeps a decimal point; a decimal comma would split the offset
            // into two numbers.
            frames.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "<svg xmlns='http://www.w3.org/2000/svg' width='200' height='160' viewBox='0 0 200 160'><g transform='translate(0 {0})'>" +
                "<rect x='30' y='40' width='140' height='90' rx='12' fill='#C9D1DC'/><path d='M30 48 L100 100 L170 48' fill='none' stroke='#FFFFFF' stroke-width='8' stroke-linejoin='round'/></g></svg>", dy));
        }
        lastChange = Time.time;
        Show();
    }

    protected override void Update()
    {
        // Moves one frame at most per update, so a slow display slows the bobbing instead of
        // skipping frames.
        if (frames.Count == 0 || Time.time - lastChange < FrameTime) return;
        index = (index + 1) % frames.Count;
        lastChange = Time.time;
        Show();
    }

    private void Show() => (GetComponent<SvgImage>() ?? gameObject.AddComponent<SvgImage>()).LoadSvg(frames[index]);
}
