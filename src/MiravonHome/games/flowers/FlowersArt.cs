/*
 * Holds the Flowers pictures as SVG text and computes its two sounds as sample data. Fixed
 * pictures are constants that share one opening, while Flower places its petals by trigonometry
 * and builds a new string on each call. DigClip and WaterClip each hand a noise function to Clip,
 * which samples it into 16-bit values. FlowersScene repeats each viewBox size where it calls Art,
 * so the two must be changed together.
 */
using System.Globalization;
using System.Text;

namespace MiravonHome.Games.Flowers;

/// <summary>
/// The Flowers game's pictures and sounds, made here: the table and the shelf, the vase with its earth, dig marks
/// and the sown clump, the shovel, the seed and the watering can, three flowers, and the dig and water sounds.
/// </summary>
public static class FlowersArt
{
    /// <summary>
    /// The tag stays open: each picture goes on with its own viewBox and the closing bracket, and
    /// must itself end the svg element.
    /// </summary>
    private const string Head = "<svg xmlns='http://www.w3.org/2000/svg' ";
    /// <summary>
    /// Samples per second. Clip uses it for both the sample count and the time given to the wave,
    /// so a change keeps the length in seconds but alters the noise filters, which work per sample.
    /// </summary>
    public const int Rate = 22050;
    public static readonly Color Wall = Color.FromBytes(246, 236, 220);

    /// <summary>
    /// The invariant culture keeps the decimal point a dot: with a decimal comma, 127.21 would
    /// become 127,21, which SVG reads as two numbers.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The table top and its front, 2400 × 320.</summary>
    public const string Table =
        Head + "viewBox='0 0 2400 320'><rect width='2400' height='320' fill='#B98557'/><rect width='2400' height='40' fill='#D09C6C'/>" +
        "<rect y='40' width='2400' height='10' fill='#9C6D44'/></svg>";

    /// <summary>A window in the wall behind, 700 × 560.</summary>
    public const string Window =
        Head + "viewBox='0 0 700 560'><rect width='700' height='560' rx='20' fill='#FFFFFF'/><rect x='30' y='30' width='640' height='500' rx='8' fill='#BFE3F5'/>" +
        "<path d='M30 420 Q200 330 380 400 T670 380 V530 H30 Z' fill='#A6D58A'/><rect x='340' y='30' width='20' height='500' fill='#FFFFFF'/>" +
        "<rect x='30' y='270' width='640' height='20' fill='#FFFFFF'/><circle cx='540' cy='120' r='46' fill='#FFE08A'/></svg>";

    /// <summary>The shelf of grown flowers, 900 × 60.</summary>
    public const string Shelf = Head + "viewBox='0 0 900 60'><rect width='900' height='60' rx='10' fill='#9C6D44'/><rect width='900' height='16' rx='8' fill='#C48A58'/></svg>";

    /// <summary>The vase, 240 × 260 with its mouth of earth at the top.</summary>
    public const string VaseFront =
        Head + "viewBox='0 0 240 260'><path d='M20 30 H220 L196 250 Q120 262 44 250 Z' fill='#D0643C'/>" +
        "<rect x='8' y='14' width='224' height='40' rx='12' fill='#E07A4E'/><ellipse cx='120' cy='16' rx='104' ry='14' fill='#6A4A2E'/>" +
        "<path d='M40 120 H200' stroke='#E8906A' stroke-width='10'/></svg>";

    /// <summary>A dig mark: a little heap of turned earth, 60 × 30.</summary>
    public const string Dig = Head + "viewBox='0 0 60 30'><path d='M2 30 Q30 -6 58 30 Z' fill='#8A6240'/><circle cx='22' cy='18' r='4' fill='#5E402A'/></svg>";

    /// <summary>The sown clump with a tiny sprout, 120 × 70.</summary>
    public const string Clump =
        Head + "viewBox='0 0 120 70'><path d='M4 70 Q60 18 116 70 Z' fill='#5E402A'/>" +
        "<path d='M60 44 V20' stroke='#4E9A3A' stroke-width='6' stroke-linecap='round'/><path d='M60 24 Q44 10 36 22 Q48 30 60 24 Z M60 22 Q74 6 86 18 Q72 28 60 22 Z' fill='#6CBF4F'/></svg>";

    /// <summary>The shovel, 70 × 240: its blade at the bottom.</summary>
    public const string Shovel =
        Head + "viewBox='0 0 70 240'><rect x='29' y='0' width='12' height='150' rx='6' fill='#8A5A32'/><rect x='15' y='0' width='40' height='14' rx='7' fill='#8A5A32'/>" +
        "<path d='M10 150 H60 V200 Q35 244 10 200 Z' fill='#9AA3AD'/><path d='M22 160 V196' stroke='#C5CCD3' stroke-width='6' stroke-linecap='round'/></svg>";

    /// <summary>The seed, 50 × 64.</summary>
    public const string Seed = Head + "viewBox='0 0 50 64'><path d='M25 2 Q48 26 40 50 Q25 70 10 50 Q2 26 25 2 Z' fill='#A8743A'/><path d='M25 12 Q34 32 26 54' stroke='#D9A865' stroke-width='4' fill='none'/></svg>";

    /// <summary>The watering can, 180 × 130, its spout's end at the right bottom.</summary>
    public const string Can =
        Head + "viewBox='0 0 180 130'><path d='M20 30 H100 V110 Q60 124 20 110 Z' fill='#3D8FD1'/>" +
        "<path d='M100 80 L170 120' stroke='#3D8FD1' stroke-width='14' stroke-linecap='round'/><path d='M20 40 Q-10 60 20 90' stroke='#2E6FA6' stroke-width='10' fill='none'/>" +
        "<rect x='14' y='22' width='92' height='14' rx='7' fill='#2E6FA6'/><rect x='158' y='108' width='22' height='22' rx='6' fill='#2E6FA6'/></svg>";

    /// <summary>Flower <paramref name="k"/> (1 a tulip, 2 a daisy, 3 a bush of three blooms).</summary>
    public static string Flower(int k)
    {
        var sb = new StringBuilder();
        // Values other than 1 and 2, 0 included, give the bush. Each case leaves the svg element
        // open for the return to close. Later shapes cover earlier ones, so stems come before
        // heads.
        switch (k)
        {
            case 1:
                sb.Append(Head + "viewBox='0 0 120 340'><path d='M60 340 V110' stroke='#4E9A3A' stroke-width='10'/>");
                sb.Append("<path d='M60 260 Q20 220 24 170 Q52 200 60 240 Z' fill='#6CBF4F'/>");
                // The head reaches down to y 120 and so hides the stem's upper end at y 110.
                sb.Append("<path d='M20 40 L40 70 L60 30 L80 70 L100 40 Q104 110 60 120 Q16 110 20 40 Z' fill='#E0475B'/>");
                break;
            case 2:
                sb.Append(Head + "viewBox='0 0 180 300'><path d='M90 300 V120' stroke='#4E9A3A' stroke-width='10'/>");
                sb.Append("<path d='M90 230 Q130 190 150 200 Q130 240 90 250 Z' fill='#6CBF4F'/>");
                for (int i = 0; i < 10; i++)
                {
                    // Ten petals stand 36° apart on a circle of radius 46 about (90, 80). For i =
                    // 1 the centre is 90 + 46 · cos 36° = 127.21 and 80 + 46 · sin 36° = 107.04;
                    // the petal is turned by the same 36° about that centre, so its long axis
                    // points outwards.
                    double a = i * Math.PI / 5;
                    sb.Append("<ellipse cx='" + F((float)(90 + 46 * Math.Cos(a))) + "' cy='" + F((float)(80 + 46 * Math.Sin(a))) + "' rx='22' ry='12' transform='rotate(" + F((float)(a * 180 / Math.PI)) + " " + F((float)(90 + 46 * Math.Cos(a))) + " " + F((float)(80 + 46 * Math.Sin(a))) + ")' fill='#FFFFFF'/>");
                }
                // Drawn after the petals: their inner tips lie 46 − 22 = 24 from the centre, just
                // inside this radius of 26, so no gap shows.
                sb.Append("<circle cx='90' cy='80' r='26' fill='#F6C453'/>");
                break;
            default:
                sb.Append(Head + "viewBox='0 0 280 260'><path d='M140 260 V120 M140 200 L70 110 M140 200 L210 110' stroke='#4E9A3A' stroke-width='10' fill='none'/>");
                sb.Append("<path d='M140 230 Q90 220 80 250 Q120 260 140 240 Z M140 230 Q190 220 200 250 Q160 260 140 240 Z' fill='#6CBF4F'/>");
                foreach (var (x, y, c) in new[] { (70, 90, "#9B5DE5"), (210, 90, "#F15BB5"), (140, 70, "#F6A623") })
                {
                    for (int i = 0; i < 6; i++)
                    {
                        // Six petals 60° apart have centres 26 from the middle and 26 from each
                        // other, so with a radius of 20 neighbours overlap.
                        double a = i * Math.PI / 3;
                        sb.Append("<circle cx='" + F((float)(x + 26 * Math.Cos(a))) + "' cy='" + F((float)(y + 26 * Math.Sin(a))) + "' r='20' fill='" + c + "'/>");
                    }
                    // Covers the hole of radius 26 − 20 = 6 left between the petals. The
                    // coordinates are whole numbers and need no F.
                    sb.Append("<circle cx='" + x + "' cy='" + y + "' r='16' fill='#FFE08A'/>");
                }
                break;
        }
        return sb.Append("</svg>").ToString();
    }

    /// <summary>
    /// Turns a function of time in seconds into a clip. The wave is called once per sample in
    /// ascending order, which the noise functions rely on: they carry filter state from one call to
    /// the next.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, Func<float, float> wave)
    {
        // The cast drops the fraction: 0.35 s gives 7717 samples, 1 s gives 22050.
        int n = (int)(Rate * seconds);
        var pcm = new short[n];
        // The clamp comes before the scaling because DigClip can multiply its noise by more than
        // 2, and 2 · 20000 = 40000 would not fit a short, whose limit is 32767.
        for (int i = 0; i < n; i++) pcm[i] = (short)(Math.Clamp(wave(i / (float)Rate), -1, 1) * 20000);
        return AudioClip.Create(name, n, 1, Rate, pcm);
    }

    /// <summary>A dig: a crunch of low noise.</summary>
    public static AudioClip DigClip()
    {
        // The fixed seed gives the same noise on each call.
        var random = new System.Random(5);
        float low = 0;
        return Clip("flowersDig", 0.35f, t =>
        {
            // A low-pass filter: low moves a fifth of the way towards each new random value
            // between −1 and 1, which dulls the hiss.
            low += 0.2f * ((float)random.NextDouble() * 2 - 1 - low);
            // The decay leaves about 3% (e to the −3.5) at 0.35 s, so the sound has all but died
            // away when the clip stops. The 30 Hz factor swings between 0.5 and 1.5 and roughens
            // it.
            return 1.6f * low * MathF.Exp(-t * 10) * (1 + 0.5f * MathF.Sin(2 * MathF.PI * 30 * t));
        });
    }

    /// <summary>Water pouring: soft noise that loops without a seam.</summary>
    public static AudioClip WaterClip()
    {
        var random = new System.Random(9);
        float band = 0, prev = 0;
        return Clip("flowersWater", 1.0f, t =>
        {
            float n = (float)random.NextDouble() * 2 - 1;
            // The noise is smoothed first, then the previous smoothed value is taken off, which
            // removes the low rumble.
            band += 0.5f * (n - band);
            float hi = band - prev;
            prev = band;
            // The swell moves between 0.6 and 1.0 at 3 Hz, so one second holds three whole turns
            // and it ends at the level it began. Another clip length needs a whole number of turns
            // too.
            return 0.5f * hi * (0.8f + 0.2f * MathF.Sin(2 * MathF.PI * 3 * t));
        });
    }
}
