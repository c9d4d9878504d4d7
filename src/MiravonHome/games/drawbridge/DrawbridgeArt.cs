using System.Globalization;
using System.Text;

namespace MiravonHome.Games.Drawbridge;

/// <summary>
/// The Drawbridge's pictures and sounds, made here: the road and the moat, the castle with its gate and the slot of
/// the counterweight, the bridge's planks, the chain, the walkers (friends in green, raiders in red) and the fanfares
/// and slam, synthesised.
/// </summary>
public static class DrawbridgeArt
{
    private const string Head = "<svg xmlns='http://www.w3.org/2000/svg' ";
    public const int Rate = 22050;
    public static readonly Color Sky = Color.FromBytes(168, 214, 240);

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A block of earth with grass on top, <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public static string Ground(int w, int h) =>
        Head + "viewBox='0 0 " + w + " " + h + "'><rect width='" + w + "' height='" + h + "' fill='#8A6A4A'/>" +
        "<rect width='" + w + "' height='30' fill='#6FAE4F'/><rect y='30' width='" + w + "' height='10' fill='#5B9440'/>" +
        "<rect y='40' width='" + w + "' height='24' fill='#B89A72'/></svg>";

    /// <summary>The moat: dark water under a lighter surface, 400 × 300.</summary>
    public const string Moat =
        Head + "viewBox='0 0 400 300'><rect width='400' height='300' fill='#2F6E8F'/>" +
        "<rect width='400' height='34' fill='#5FA8C8'/>" +
        "<path d='M20 70 q30 -14 60 0 M180 110 q30 -14 60 0 M300 60 q30 -14 60 0 M90 170 q30 -14 60 0' stroke='#8CC7DF' stroke-width='8' fill='none' stroke-linecap='round'/></svg>";

    /// <summary>A hill line behind the road, 1400 × 260.</summary>
    public const string Hills =
        Head + "viewBox='0 0 1400 260'><path d='M0 260 V150 Q200 40 420 130 T860 110 T1400 140 V260 Z' fill='#9CCB7E'/>" +
        "<path d='M0 260 V200 Q260 120 560 190 T1400 190 V260 Z' fill='#86BA68'/></svg>";

    /// <summary>The castle, 1100 × 1150 pixels: its wall with the gate on the left and the tower with the
    /// counterweight's slot at x 400–560.</summary>
    public static string Castle()
    {
        var sb = new StringBuilder(Head + "viewBox='0 0 1100 1150'>");
        // The tower behind, the wall in front.
        sb.Append("<rect x='330' y='80' width='300' height='1070' fill='#B7B2AA'/>");
        for (int i = 0; i < 4; i++) sb.Append("<rect x='" + (330 + i * 80) + "' y='30' width='60' height='60' fill='#B7B2AA'/>");
        sb.Append("<rect x='400' y='130' width='160' height='950' rx='20' fill='#4A4540'/>");
        sb.Append("<rect x='0' y='380' width='1100' height='770' fill='#CFC9BF'/>");
        for (int i = 0; i < 11; i++) sb.Append("<rect x='" + (i * 100) + "' y='330' width='60' height='60' fill='#CFC9BF'/>");
        // The slot shows through the front wall.
        sb.Append("<rect x='400' y='380' width='160' height='700' rx='20' fill='#4A4540'/>");
        // Stone courses.
        for (int y = 440; y < 1150; y += 90)
            sb.Append("<rect x='0' y='" + y + "' width='1100' height='6' fill='#B9B2A6'/>");
        // The gate: a dark arch the walkers go into, with the pulley of the chain above it.
        sb.Append("<path d='M40 1150 V900 A110 110 0 0 1 260 900 V1150 Z' fill='#3B2F28'/>");
        sb.Append("<path d='M40 1150 V900 A110 110 0 0 1 260 900 V1150' fill='none' stroke='#8E877C' stroke-width='18'/>");
        sb.Append("<circle cx='30' cy='700' r='30' fill='#6B645C'/><circle cx='30' cy='700' r='12' fill='#3B3631'/>");
        // Windows and a green banner: the castle welcomes friends.
        sb.Append("<rect x='760' y='560' width='70' height='120' rx='35' fill='#4A4540'/><rect x='920' y='560' width='70' height='120' rx='35' fill='#4A4540'/>");
        sb.Append("<rect x='700' y='760' width='120' height='230' fill='#3FA66A'/><path d='M700 990 L760 940 L820 990 Z' fill='#CFC9BF'/>");
        sb.Append("<path d='M760 820 l18 -18 a14 14 0 0 0 -18 -20 a14 14 0 0 0 -18 20 Z' fill='#FFFFFF'/>");
        return sb.Append("</svg>").ToString();
    }

    /// <summary>The bridge: planks bound by iron bands, 400 × 40, its hinge at the right end.</summary>
    public static string Bridge()
    {
        var sb = new StringBuilder(Head + "viewBox='0 0 400 40'><rect width='400' height='40' rx='6' fill='#A0703F'/>");
        for (int x = 40; x < 400; x += 40) sb.Append("<rect x='" + x + "' y='0' width='4' height='40' fill='#7A5430'/>");
        sb.Append("<rect x='6' y='6' width='388' height='6' fill='#5E5A55'/><rect x='6' y='28' width='388' height='6' fill='#5E5A55'/>");
        return sb.Append("</svg>").ToString();
    }

    /// <summary>A stretch of chain, 100 × 16: stretched between its ends.</summary>
    public const string Chain =
        Head + "viewBox='0 0 100 16'><rect y='5' width='100' height='6' fill='#55504A'/>" +
        "<rect x='4' y='2' width='40' height='12' rx='6' fill='none' stroke='#55504A' stroke-width='4'/>" +
        "<rect x='54' y='2' width='40' height='12' rx='6' fill='none' stroke='#55504A' stroke-width='4'/></svg>";

    /// <summary>The counterweight that rides up and down the tower's slot, 120 × 140.</summary>
    public const string Counterweight =
        Head + "viewBox='0 0 120 140'><rect x='10' y='20' width='100' height='120' rx='10' fill='#6B645C'/>" +
        "<rect x='10' y='60' width='100' height='10' fill='#4F4943'/><rect x='10' y='100' width='100' height='10' fill='#4F4943'/>" +
        "<rect x='50' y='0' width='20' height='24' fill='#55504A'/></svg>";

    /// <summary>A walker, 80 × 140 with the feet at the bottom: a friend (green tunic, a flower) or a raider (red
    /// tunic, horned helmet, a club). <paramref name="kind"/> varies the figure.</summary>
    public static string Walker(bool friend, int kind)
    {
        string body = "#5C6670";
        string tunic = friend ? (kind == 0 ? "#3FA66A" : "#2E8C8A") : (kind == 0 ? "#C8443A" : "#A8322E");
        var sb = new StringBuilder(Head + "viewBox='0 0 80 140'>");
        // Legs, striding.
        sb.Append("<path d='M34 96 L26 138 M46 96 L56 138' stroke='" + body + "' stroke-width='11' stroke-linecap='round'/>");
        // Tunic and arms.
        sb.Append("<path d='M22 56 Q40 46 58 56 L62 104 L18 104 Z' fill='" + tunic + "'/>");
        sb.Append("<circle cx='40' cy='34' r='15' fill='" + body + "'/>");
        if (friend)
        {
            if (kind == 0) sb.Append("<ellipse cx='40' cy='21' rx='22' ry='6' fill='#E2C46A'/><rect x='30' y='8' width='20' height='14' rx='6' fill='#E2C46A'/>");
            else sb.Append("<path d='M26 26 Q40 10 54 26 Z' fill='#2E8C8A'/>");
            // An arm holding a flower up.
            sb.Append("<path d='M58 62 L70 44' stroke='" + body + "' stroke-width='9' stroke-linecap='round'/>");
            sb.Append("<path d='M70 44 L72 22' stroke='#3FA66A' stroke-width='4'/><circle cx='72' cy='18' r='8' fill='#F6C453'/><circle cx='72' cy='18' r='3' fill='#E07A2E'/>");
        }
        else
        {
            // A horned helmet and a raised club.
            sb.Append("<path d='M24 30 Q40 8 56 30 Z' fill='#4A4540'/><path d='M25 27 L14 10 L30 22 Z M55 27 L66 10 L50 22 Z' fill='#E8E2D6'/>");
            sb.Append("<rect x='30' y='30' width='20' height='6' fill='#1E1B19'/>");
            sb.Append("<path d='M58 62 L68 40' stroke='" + body + "' stroke-width='9' stroke-linecap='round'/>");
            sb.Append("<path d='M66 46 L74 10' stroke='#6E4A2A' stroke-width='10' stroke-linecap='round'/>");
            if (kind == 1) sb.Append("<path d='M72 14 l6 -4 M74 22 l6 0 M70 8 l-4 -6' stroke='#E8E2D6' stroke-width='3'/>");
        }
        sb.Append("<path d='M22 62 L14 88' stroke='" + body + "' stroke-width='9' stroke-linecap='round'/>");
        return sb.Append("</svg>").ToString();
    }

    /// <summary>The picture of the game for a demo card: castle, lowered bridge and a friend crossing.</summary>
    public static string Choice =>
        Head + "viewBox='0 0 600 400'><rect width='600' height='400' fill='#A8D6F0'/>" +
        "<rect x='360' y='90' width='240' height='250' fill='#CFC9BF'/><path d='M380 340 V280 a40 40 0 0 1 80 0 V340 Z' fill='#3B2F28'/>" +
        "<rect y='330' width='220' height='70' fill='#6FAE4F'/><rect x='220' y='345' width='140' height='55' fill='#2F6E8F'/>" +
        "<rect x='220' y='322' width='145' height='14' fill='#A0703F'/><circle cx='150' cy='290' r='14' fill='#5C6670'/>" +
        "<path d='M136 305 L164 305 L168 330 L132 330 Z' fill='#3FA66A'/></svg>";

    private static AudioClip Clip(string name, float seconds, Func<float, float> wave)
    {
        int n = (int)(Rate * seconds);
        var pcm = new short[n];
        for (int i = 0; i < n; i++) pcm[i] = (short)(Math.Clamp(wave(i / (float)Rate), -1, 1) * 20000);
        return AudioClip.Create(name, n, 1, Rate, pcm);
    }

    /// <summary>A brass-like note: a few harmonics under a quick swell and a slow fade.</summary>
    private static float Brass(float t, float f, float start, float length)
    {
        float u = t - start;
        if (u < 0 || u > length) return 0;
        float env = MathF.Min(1, u * 40) * MathF.Min(1, (length - u) * 12);
        float s = 0;
        for (int k = 1; k <= 5; k++) s += MathF.Sin(2 * MathF.PI * f * k * u) / k;
        return 0.45f * env * s;
    }

    /// <summary>The fanfare of a right outcome: a rising major call.</summary>
    public static AudioClip TrumpetYes() => Clip("trumpetYes", 0.9f, t =>
        Brass(t, 392f, 0, 0.16f) + Brass(t, 523.3f, 0.16f, 0.16f) + Brass(t, 659.3f, 0.32f, 0.16f) + Brass(t, 784f, 0.48f, 0.4f));

    /// <summary>The fanfare of a wrong outcome: two falling notes.</summary>
    public static AudioClip TrumpetNo() => Clip("trumpetNo", 0.9f, t =>
        Brass(t, 311.1f, 0, 0.3f) + Brass(t, 233.1f * (1 - 0.05f * MathF.Max(0, t - 0.3f)), 0.3f, 0.55f));

    /// <summary>The bridge landing: a wooden thud over a burst of noise.</summary>
    public static AudioClip Slam()
    {
        var random = new System.Random(7);
        float low = 0;
        return Clip("bridgeSlam", 0.5f, t =>
        {
            low += 0.3f * ((float)random.NextDouble() * 2 - 1 - low);
            return 0.7f * MathF.Sin(2 * MathF.PI * (70 - 30 * t) * t) * MathF.Exp(-t * 9) + 0.8f * low * MathF.Exp(-t * 14);
        });
    }
}
