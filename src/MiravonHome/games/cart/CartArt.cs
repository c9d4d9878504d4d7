using System.Globalization;
using System.Text;

namespace MiravonHome.Games.Cart;

/// <summary>
/// The pictures and sounds of the Cart game, made here: a mine of five rail lanes seen from above, its track pieces
/// (the lit route from the entry lane to the exit lane), barricades, crystals, the cart with its load and the arrow.
/// </summary>
public static class CartArt
{
    private const string Head = "<svg xmlns='http://www.w3.org/2000/svg' ";
    /// <summary>Picture pixels per local unit of a track piece.</summary>
    public const int PiecePpu = 40;
    /// <summary>A piece is this wide in its own units (five lanes and the tunnel's edges).</summary>
    public const float PieceWidth = 12f;
    public const float LaneLocal = 1.72f / CartGameManager.ContainerScale;

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The piece from lane <paramref name="entry"/> to lane <paramref name="exit"/>; the lanes flagged in
    /// <paramref name="flags"/> are lit past the junction. Its top edge is the top of the picture.</summary>
    public static string Piece(int entry, int exit, string flags)
    {
        float w = PieceWidth * PiecePpu, h = CartGameManager.TrailSlotSize * PiecePpu;
        float X(int lane) => w / 2 + (lane - 3) * LaneLocal * PiecePpu;
        // Local heights from the piece's bottom, in picture rows (y down).
        float Y(float fromBottom) => h - fromBottom * PiecePpu;
        var sb = new StringBuilder(Head + "viewBox='0 0 " + F(w) + " " + F(h) + "'>");
        sb.Append("<rect width='" + F(w) + "' height='" + F(h) + "' fill='#5A4634'/>");
        // Gravel and sleepers across the whole floor.
        for (float y = 12; y < h; y += 38)
            sb.Append("<rect x='" + F(X(1) - 34) + "' y='" + F(y) + "' width='" + F(X(5) - X(1) + 68) + "' height='14' rx='4' fill='#7A5B3E'/>");
        // The route: a warm glow from the entry lane, bending at the junction, to the exit lane and the lit lanes.
        float bendFrom = Y(CartGameManager.AreaFrom + 3.5f), bendTo = Y(CartGameManager.AreaFrom + 9f);
        string glow = "fill='none' stroke='#F6C453' stroke-opacity='0.45' stroke-width='62' stroke-linecap='round' stroke-linejoin='round'";
        sb.Append("<path d='M" + F(X(entry)) + " " + F(h + 30) + " V" + F(bendFrom) + " L" + F(X(exit)) + " " + F(bendTo) + " V-30' " + glow + "/>");
        for (int lane = 1; lane <= 5; lane++)
            if (flags[lane - 1] == '1' && lane != exit)
                sb.Append("<path d='M" + F(X(entry)) + " " + F(bendFrom) + " L" + F(X(lane)) + " " + F(bendTo) + " V-30' " + glow + "/>");
        // Rails of every lane: steel on the route, dark elsewhere.
        for (int lane = 1; lane <= 5; lane++)
        {
            bool lit = lane == entry || lane == exit || flags[lane - 1] == '1';
            string steel = lit ? "#E4E8EE" : "#8C8478";
            foreach (float dx in new[] { -22f, 22f })
                sb.Append("<rect x='" + F(X(lane) + dx - 4) + "' y='0' width='8' height='" + F(h) + "' fill='" + steel + "'/>");
        }
        // The junction: chevrons pointing from the entry towards the lit lanes.
        if (entry != exit || flags.Count(c => c == '1') != 1)
            for (int lane = 1; lane <= 5; lane++)
                if (flags[lane - 1] == '1')
                {
                    float x = X(lane), y = Y(CartGameManager.AreaFrom + 1.5f);
                    sb.Append("<path d='M" + F(x - 26) + " " + F(y + 16) + " L" + F(x) + " " + F(y - 12) + " L" + F(x + 26) + " " + F(y + 16) + "' fill='none' stroke='#3FBF8F' stroke-width='12' stroke-linecap='round' stroke-linejoin='round'/>");
                }
        return sb.Append("</svg>").ToString();
    }

    /// <summary>The tunnel's rock walls beside the track (tiles downwards), 600 × 600.</summary>
    public const string Wall =
        Head + "viewBox='0 0 600 600'>" +
        "<rect width='600' height='600' fill='#3A3029'/>" +
        "<g fill='#4C3F35'><path d='M20 40 L120 10 L190 70 L110 130 L30 110 Z'/><path d='M260 20 L380 40 L420 120 L320 150 L240 100 Z'/>" +
        "<path d='M450 60 L580 30 L590 160 L500 170 Z'/><path d='M40 240 L160 200 L230 300 L120 350 L50 320 Z'/>" +
        "<path d='M300 230 L430 210 L470 320 L360 360 L280 320 Z'/><path d='M60 430 L190 410 L210 520 L90 560 Z'/>" +
        "<path d='M300 450 L420 420 L500 500 L400 580 L290 540 Z'/><path d='M500 330 L590 300 L600 430 L520 450 Z'/></g>" +
        "<g fill='#5E4E41'><circle cx='90' cy='70' r='14'/><circle cx='340' cy='90' r='10'/><circle cx='150' cy='280' r='12'/>" +
        "<circle cx='400' cy='290' r='9'/><circle cx='130' cy='480' r='11'/><circle cx='420' cy='500' r='13'/></g>" +
        "<rect x='0' y='280' width='600' height='34' fill='#7A5436'/><rect x='0' y='280' width='600' height='8' fill='#966A45'/>" +
        "<circle cx='300' cy='260' r='16' fill='#FFD27A'/><circle cx='300' cy='260' r='44' fill='#FFD27A' opacity='0.25'/>" +
        "</svg>";

    /// <summary>A barricade on a lane, 2.0 × 1.1 local units.</summary>
    public const string Block =
        Head + "viewBox='0 0 200 110'>" +
        "<ellipse cx='100' cy='96' rx='92' ry='12' fill='#000000' opacity='0.25'/>" +
        "<rect x='22' y='46' width='14' height='56' rx='4' fill='#6B4A33'/><rect x='164' y='46' width='14' height='56' rx='4' fill='#6B4A33'/>" +
        "<rect x='8' y='22' width='184' height='40' rx='8' fill='#FFFFFF'/>" +
        "<path d='M28 22 L8 50 V62 H20 L48 22 Z M80 22 L52 62 H80 L108 22 Z M140 22 L112 62 H140 L168 22 Z M192 34 L172 62 H192 Z' fill='#D64545'/>" +
        "<rect x='8' y='22' width='184' height='40' rx='8' fill='none' stroke='#7A2E2E' stroke-width='4'/>" +
        "<circle cx='30' cy='16' r='9' fill='#FFB13B'/><circle cx='170' cy='16' r='9' fill='#FFB13B'/></svg>";

    /// <summary>A crystal, 1 × 1 unit: blue (<paramref name="kind"/> 0) or pink (1).</summary>
    public static string Crystal(int kind)
    {
        string light = kind == 0 ? "#8FE3FF" : "#FFB3E6", mid = kind == 0 ? "#3BB4F2" : "#E764C0", dark = kind == 0 ? "#1C6FB0" : "#9C2E86";
        return Head + "viewBox='0 0 100 100'>" +
            "<circle cx='50' cy='52' r='44' fill='" + light + "' opacity='0.25'/>" +
            "<path d='M50 8 L82 36 L50 94 L18 36 Z' fill='" + mid + "'/>" +
            "<path d='M50 8 L64 36 L50 94 L36 36 Z' fill='" + light + "'/>" +
            "<path d='M18 36 H82 L50 94 Z' fill='" + dark + "' opacity='0.35'/>" +
            "<path d='M50 8 L82 36 L50 94 L18 36 Z' fill='none' stroke='" + dark + "' stroke-width='4' stroke-linejoin='round'/></svg>";
    }

    /// <summary>The cart seen from above, 1.6 × 1.8 units.</summary>
    public const string CartBody =
        Head + "viewBox='0 0 160 180'>" +
        "<ellipse cx='80' cy='96' rx='76' ry='84' fill='#000000' opacity='0.25'/>" +
        "<rect x='2' y='26' width='22' height='40' rx='8' fill='#2E3238'/><rect x='136' y='26' width='22' height='40' rx='8' fill='#2E3238'/>" +
        "<rect x='2' y='118' width='22' height='40' rx='8' fill='#2E3238'/><rect x='136' y='118' width='22' height='40' rx='8' fill='#2E3238'/>" +
        "<path d='M16 14 H144 L136 170 H24 Z' fill='#8E5A34'/>" +
        "<path d='M16 14 H144 L136 170 H24 Z' fill='none' stroke='#5A3820' stroke-width='8' stroke-linejoin='round'/>" +
        "<path d='M32 30 H128 L122 154 H38 Z' fill='#3E2C1F'/>" +
        "<path d='M16 60 H144 M20 124 H140' stroke='#B8BEC6' stroke-width='8'/></svg>";

    /// <summary>The cart's load of <paramref name="count"/> crystals (0 to 5), drawn inside the cart.</summary>
    public static string Load(int count)
    {
        var sb = new StringBuilder(Head + "viewBox='0 0 160 180'>");
        (int x, int y, int kind)[] spots = { (80, 92, 0), (56, 62, 1), (104, 122, 0), (104, 60, 1), (56, 124, 0) };
        for (int i = 0; i < count && i < spots.Length; i++)
        {
            var (x, y, kind) = spots[i];
            string mid = kind == 0 ? "#3BB4F2" : "#E764C0", light = kind == 0 ? "#8FE3FF" : "#FFB3E6";
            sb.Append("<path d='M" + x + " " + (y - 22) + " L" + (x + 18) + " " + (y - 4) + " L" + x + " " + (y + 22) + " L" + (x - 18) + " " + (y - 4) + " Z' fill='" + mid + "'/>");
            sb.Append("<path d='M" + x + " " + (y - 22) + " L" + (x + 7) + " " + (y - 4) + " L" + x + " " + (y + 22) + " L" + (x - 7) + " " + (y - 4) + " Z' fill='" + light + "'/>");
        }
        return sb.Append("</svg>").ToString();
    }

    /// <summary>The direction arrow, white so that its renderer's colour tints it; 1.2 × 2.6 units, its foot at the cart.</summary>
    public const string Arrow =
        Head + "viewBox='0 0 120 260'>" +
        "<path d='M60 6 L114 78 H80 V200 H40 V78 H6 Z' fill='#FFFFFF' stroke='#1E2A33' stroke-width='8' stroke-linejoin='round'/></svg>";

    /// <summary>The fire of a crash, 1.6 × 1.6 units.</summary>
    public const string Fire =
        Head + "viewBox='0 0 160 160'>" +
        "<path d='M80 8 Q110 50 124 60 Q150 90 130 130 Q110 156 80 156 Q50 156 30 130 Q10 90 36 60 Q52 76 56 58 Q62 30 80 8 Z' fill='#F06A2A'/>" +
        "<path d='M80 50 Q100 80 108 96 Q116 130 80 144 Q44 130 52 96 Q62 84 66 70 Q72 84 80 50 Z' fill='#FFB13B'/>" +
        "<path d='M80 96 Q92 112 90 126 Q86 138 80 138 Q72 138 70 126 Q70 112 80 96 Z' fill='#FFF1A8'/></svg>";

    /// <summary>The card's picture on the games choice.</summary>
    public const string ChoiceCard =
        Head + "viewBox='0 0 400 260'><defs><clipPath id='card'><rect width='400' height='260' rx='24'/></clipPath></defs>" +
        "<g clip-path='url(#card)'><rect width='400' height='260' fill='#4A3B30'/>" +
        "<path d='M140 260 L180 0 M172 260 L196 0 M228 260 L204 0 M260 260 L220 0' stroke='#E4E8EE' stroke-width='6'/>" +
        "<path d='M200 280 V200 L250 120 V-20' fill='none' stroke='#F6C453' stroke-opacity='0.5' stroke-width='40'/>" +
        "<rect x='92' y='70' width='70' height='34' rx='6' fill='#FFFFFF'/><path d='M104 70 L92 90 V104 L124 70 Z M140 70 L110 104 H130 L160 70 Z' fill='#D64545'/>" +
        "<path d='M260 50 L276 66 L260 92 L244 66 Z' fill='#3BB4F2'/>" +
        "<path d='M172 186 H228 L224 250 H176 Z' fill='#8E5A34' stroke='#5A3820' stroke-width='5'/>" +
        "<path d='M226 118 L236 152 L226 148 L210 196 L194 190 L210 142 L200 140 Z' fill='#3FBF8F'/></g></svg>";

    // ---- sounds ----

    private const int Rate = 22050;

    /// <summary>A crash: a burst of noise over a falling boom.</summary>
    public static AudioClip CrashClip()
    {
        int n = Rate * 6 / 10;
        var pcm = new short[n];
        var random = new System.Random(37);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            low += 0.3f * ((float)random.NextDouble() * 2 - 1 - low);
            float boom = MathF.Sin(2 * MathF.PI * (90 - 40 * t) * t) * MathF.Exp(-t * 6);
            pcm[i] = (short)(Math.Clamp(0.6f * boom + 0.9f * low * MathF.Exp(-t * 9), -1, 1) * 22000);
        }
        return AudioClip.Create("cartCrash", n, 1, Rate, pcm);
    }

    /// <summary>A crystal: two bright bell notes.</summary>
    public static AudioClip CrystalClip()
    {
        int n = Rate * 45 / 100;
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float a = MathF.Sin(2 * MathF.PI * 1318.5f * t) * MathF.Exp(-t * 9);
            float b = t < 0.08f ? 0 : MathF.Sin(2 * MathF.PI * 1760f * (t - 0.08f)) * MathF.Exp(-(t - 0.08f) * 8);
            pcm[i] = (short)(Math.Clamp(0.45f * a + 0.45f * b, -1, 1) * 20000);
        }
        return AudioClip.Create("cartCrystal", n, 1, Rate, pcm);
    }

    /// <summary>The rolling cart, a loop of one second: a low rumble and the wheels' click on the rail joints.</summary>
    public static AudioClip RollingClip()
    {
        int n = Rate;
        var pcm = new short[n];
        var random = new System.Random(5);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            low += 0.04f * ((float)random.NextDouble() * 2 - 1 - low);
            float click = 0;
            foreach (float at in new[] { 0.1f, 0.22f, 0.6f, 0.72f })
                if (t >= at) click += MathF.Sin(2 * MathF.PI * 900 * (t - at)) * MathF.Exp(-(t - at) * 80);
            pcm[i] = (short)(Math.Clamp(1.6f * low + 0.25f * click, -1, 1) * 12000);
        }
        return AudioClip.Create("cartRolling", n, 1, Rate, pcm);
    }
}
