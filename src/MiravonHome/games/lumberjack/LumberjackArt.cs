/*
 * Holds the game's pictures as SVG text, which LumberjackScene turns into sprites and interface
 * images. Pictures with a single look are constants; those with variants, such as the log by its
 * blows or the two halves, are put together on each call from a shared frame and the part that
 * differs. Shapes are painted in the order they are written, so later ones cover earlier ones. The
 * scene repeats each viewBox size in its calls and derives its pivots from points inside the
 * drawings, so moving a foot, a handle or a hand here means changing the pivot there too.
 */
namespace MiravonHome.Games.Lumberjack;

/// <summary>The pictures of the Lumberjack game, drawn as SVG in the games' flat style (100 px per world unit).</summary>
public static class LumberjackArt
{
    /// <summary>
    /// Opens the svg tag and leaves it open on purpose: each picture goes on with its own viewBox
    /// and the closing bracket. The space at the end is needed, since it separates the namespace
    /// attribute from viewBox. Attributes use single quotes throughout, so the text needs no
    /// escaping inside C# strings.
    /// </summary>
    private const string Head = "<svg xmlns='http://www.w3.org/2000/svg' ";

    /// <summary>Sky, hills, a pine wood and the clearing (2400 × 1000: 24 × 10 units around the view's centre).</summary>
    public static readonly string Backdrop =
        Head + "viewBox='0 0 2400 1000'>" +
        "<defs><linearGradient id='sky' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='#8FD0F2'/><stop offset='1' stop-color='#DDF1FA'/></linearGradient></defs>" +
        "<rect width='2400' height='1000' fill='url(#sky)'/>" +
        "<circle cx='1900' cy='170' r='80' fill='#FFE08A'/><circle cx='1900' cy='170' r='110' fill='#FFE08A' opacity='0.25'/>" +
        "<g fill='#FFFFFF' opacity='0.9'><ellipse cx='520' cy='160' rx='120' ry='34'/><ellipse cx='600' cy='138' rx='80' ry='34'/>" +
        "<ellipse cx='1420' cy='230' rx='140' ry='30'/><ellipse cx='1500' cy='210' rx='70' ry='30'/></g>" +
        "<path d='M0 640 L260 420 L470 600 L760 360 L1080 620 L1380 400 L1700 640 L1980 430 L2400 650 V1000 H0 Z' fill='#B7CFE0'/>" +
        "<path d='M0 700 Q400 560 820 660 T1660 650 T2400 640 V1000 H0 Z' fill='#9CCB7B'/>" +
        Trees +
        "<path d='M0 790 Q600 740 1200 780 T2400 770 V1000 H0 Z' fill='#7DB65A'/>" +
        "<path d='M0 860 Q700 830 1300 850 T2400 845 V1000 H0 Z' fill='#6AA24B'/>" +
        "<g fill='#5C9140'><ellipse cx='700' cy='905' rx='60' ry='10'/><ellipse cx='1720' cy='930' rx='80' ry='12'/><ellipse cx='2100' cy='885' rx='50' ry='8'/></g>" +
        "</svg>";

    /// <summary>
    /// Evaluated once, while Backdrop is being initialised, and placed there over the far meadow
    /// and under the two nearer strips of ground. Being a property matters: static fields are
    /// initialised in the order they are written, so a field declared here, below Backdrop, would
    /// still be null at that moment and the wood would be missing without any error.
    /// </summary>
    private static string Trees
    {
        get
        {
            var sb = new System.Text.StringBuilder();
            // Trunk centres in backdrop pixels. The gap between 380 and 1660 keeps the middle
            // open: at 100 px per unit around the centre at 1200 it runs from -8.2 to 4.6 units,
            // which takes in the woodcutter at -2.62, the block at 0 and the stack at 3.3.
            var xs = new[] { 90, 230, 380, 1660, 1790, 1930, 2080, 2230, 2340 };
            for (int i = 0; i < xs.Length; i++)
            {
                // Height and ground line vary by remainders of the index instead of random
                // numbers, so the wood looks the same on every start. Heights stay within 190 to
                // 279 and ground lines within 681 to 720. Tree 0 gets h = 190 and b = 720; tree 1
                // gets h = 190 + 37 = 227 and b = 720 - 23 = 697; tree 3 wraps round, 111 % 90 =
                // 21, and gets h = 211.
                int x = xs[i], h = 190 + (i * 37 % 90), b = 720 - (i * 23 % 40);
                string c = i % 2 == 0 ? "#3E8E5A" : "#357D4E";
                // The trunk comes first so that the crown covers its upper part. It reaches from
                // 30 px above the ground line to 10 px below it: for tree 1, from y 667 to 707.
                // All the numbers are positive integers, so no culture's decimal comma can get
                // into the SVG.
                sb.Append("<rect x='" + (x - 10) + "' y='" + (b - 30) + "' width='20' height='40' fill='#7A4E33'/>");
                sb.Append("<path d='M" + x + " " + (b - h) + " L" + (x + 70) + " " + (b - 20) + " H" + (x - 70) + " Z' fill='" + c + "'/>");
                // The lower tier starts 60 px below the tip, is wider by 15 px on each side and
                // ends on the ground line, so it overlaps the upper tier in the same colour and
                // both read as one pine. For tree 1 the upper tier spans y 470 to 677 and the
                // lower one 530 to 697.
                sb.Append("<path d='M" + x + " " + (b - h + 60) + " L" + (x + 85) + " " + b + " H" + (x - 85) + " Z' fill='" + c + "'/>");
            }
            return sb.ToString();
        }
    }

    /// <summary>The chopping block, 2.4 × 1.4 units.</summary>
    public const string Block =
        Head + "viewBox='0 0 240 140'>" +
        "<path d='M14 34 V112 Q120 150 226 112 V34 Z' fill='#8A5A3B'/>" +
        "<path d='M40 50 V120 M80 56 V130 M150 56 V132 M196 50 V120' stroke='#734A30' stroke-width='6' stroke-linecap='round'/>" +
        "<ellipse cx='120' cy='34' rx='106' ry='28' fill='#E9C793'/>" +
        "<ellipse cx='120' cy='34' rx='74' ry='18' fill='none' stroke='#D2A86E' stroke-width='4'/>" +
        "<ellipse cx='120' cy='34' rx='40' ry='9' fill='none' stroke='#D2A86E' stroke-width='4'/>" +
        "<path d='M30 128 Q8 136 4 140 H60 Z M200 128 Q232 136 238 140 H180 Z' fill='#734A30'/></svg>";

    /// <summary>The standing log after <paramref name="hits"/> blows (0 to 2), 1.5 × 2.3 units, standing on its bottom.</summary>
    public static string Log(int hits)
    {
        // The cut starts at the left edge of the bark and deepens with the blows: its point lies
        // at x 70 after one and at x 96 after two, where a crack also runs down from it. Any other
        // number, 0 included, gives the untouched log rather than an error. The scene stores the
        // results for 0, 1 and 2 in that order, and AxeAndLog uses the blow count as the index.
        string notch = hits switch
        {
            1 => "<path d='M20 36 L70 66 L20 84 Z' fill='#F3D9A8'/><path d='M20 36 L70 66' stroke='#6E452C' stroke-width='4'/>",
            2 => "<path d='M20 30 L96 74 L20 104 Z' fill='#F3D9A8'/><path d='M20 30 L96 74 L20 104' fill='none' stroke='#6E452C' stroke-width='4'/>" +
                 "<path d='M96 74 L110 112 L104 150' fill='none' stroke='#6E452C' stroke-width='4' stroke-linecap='round'/>",
            _ => "",
        };
        // Bark, grain and the rings of the top face come first and the notch last, or the bark
        // would hide it. The trunk ends at y 24 + 200 = 224, which is 6 px above the lower edge of
        // the 230 px picture; the scene's pivot of 6 / 230 rests on that gap to stand the log on
        // the block, and the halves share it so that they match the whole log.
        return Head + "viewBox='0 0 150 230'>" +
            "<rect x='18' y='24' width='114' height='200' rx='10' fill='#9B6A45'/>" +
            "<path d='M40 50 V210 M66 40 V200 M92 56 V214 M116 44 V196' stroke='#83573A' stroke-width='6' stroke-linecap='round'/>" +
            "<ellipse cx='75' cy='24' rx='57' ry='16' fill='#EFD19B'/>" +
            "<ellipse cx='75' cy='24' rx='36' ry='10' fill='none' stroke='#D7AE72' stroke-width='3'/>" +
            "<ellipse cx='75' cy='24' rx='16' ry='4' fill='none' stroke='#D7AE72' stroke-width='3'/>" + notch + "</svg>";
    }

    /// <summary>One half of a cut log, 0.75 × 2.3 units; the left half shows its split face on the right.</summary>
    public static string Half(bool left) =>
        Head + "viewBox='0 0 75 230'>" + (left
            ? "<path d='M18 24 H75 V224 H28 Q18 224 18 214 Z' fill='#9B6A45'/><rect x='58' y='24' width='17' height='200' fill='#F3D9A8'/>"
            : "<path d='M0 24 H57 V214 Q57 224 47 224 H0 Z' fill='#9B6A45'/><rect x='0' y='24' width='17' height='200' fill='#F3D9A8'/>") +
        "<path d='M" + (left ? "18 24 Q46 8 75 8 V24 Z" : "0 8 Q29 8 57 24 H0 Z") + "' fill='#EFD19B'/></svg>";

    /// <summary>A splinter: a large piece when <paramref name="large"/>.</summary>
    public static string Splinter(bool large) =>
        Head + "viewBox='0 0 60 20'>" + (large
            ? "<path d='M2 10 L12 2 H56 L58 10 L50 18 H8 Z' fill='#C48E5C'/><path d='M12 6 H50' stroke='#F3D9A8' stroke-width='3'/>"
            : "<path d='M14 10 L22 4 H44 L46 10 L40 16 H20 Z' fill='#E0B27A'/>") + "</svg>";

    /// <summary>The bomb on the block, 1.2 × 1.4 units.</summary>
    public const string Bomb =
        Head + "viewBox='0 0 120 140'>" +
        "<path d='M78 34 Q92 12 108 14' fill='none' stroke='#8A5A3B' stroke-width='6' stroke-linecap='round'/>" +
        "<rect x='62' y='30' width='26' height='20' rx='4' transform='rotate(30 75 40)' fill='#4A4F57'/>" +
        "<circle cx='56' cy='86' r='48' fill='#2B2F36'/><circle cx='40' cy='70' r='12' fill='#5B6270'/>" +
        "<path d='M108 4 L112 12 L120 14 L112 17 L110 26 L106 18 L98 16 L106 12 Z' fill='#FFC43D'/></svg>";

    /// <summary>The axe, 4 × 1.2 units, held at 0.4 units from its end; the blade points down at its far end.</summary>
    public const string Axe =
        Head + "viewBox='0 0 400 120'>" +
        "<rect x='4' y='52' width='356' height='18' rx='9' fill='#B5793F'/><rect x='4' y='52' width='356' height='6' rx='3' fill='#CC9355'/>" +
        "<path d='M300 40 H350 V58 L392 104 Q350 120 292 108 L312 70 Z' fill='#9AA5B4'/>" +
        "<path d='M292 108 Q350 120 392 104 L386 98 Q348 110 300 100 Z' fill='#E3E8EE'/>" +
        "<rect x='296' y='36' width='58' height='26' rx='6' fill='#6B7480'/></svg>";

    /// <summary>The lumberjack, 3 × 5.2 units, arms up to his hands at (2.48, 0.93) units from his top left.</summary>
    public const string Lumberjack =
        Head + "viewBox='0 0 300 520'>" +
        "<path d='M96 500 L104 360 H140 L136 500 Z M160 500 L156 360 H192 L202 500 Z' fill='#3B5B8C'/>" +
        "<path d='M88 500 H140 V516 H84 Z M156 500 H208 L212 516 H156 Z' fill='#3A2A20'/>" +
        "<path d='M84 200 Q90 176 148 172 Q206 176 212 200 L204 372 H92 Z' fill='#C8423B'/>" +
        "<path d='M96 230 H200 M94 280 H202 M94 330 H204 M124 180 V370 M172 180 V370' stroke='#9E2F2A' stroke-width='8'/>" +
        "<path d='M190 196 Q232 150 244 100' fill='none' stroke='#C8423B' stroke-width='34' stroke-linecap='round'/>" +
        "<path d='M106 196 Q150 140 232 104' fill='none' stroke='#B43A34' stroke-width='32' stroke-linecap='round'/>" +
        "<circle cx='148' cy='120' r='44' fill='#F2C6A0'/>" +
        "<path d='M106 124 Q112 184 148 188 Q184 184 190 124 Q170 150 148 148 Q126 150 106 124 Z' fill='#8A5A3B'/>" +
        "<circle cx='134' cy='114' r='5' fill='#2B2F36'/><circle cx='162' cy='114' r='5' fill='#2B2F36'/>" +
        "<path d='M98 88 Q148 40 198 88 Z' fill='#3E8E5A'/><rect x='88' y='82' width='120' height='14' rx='7' fill='#2F6F45'/></svg>";

    /// <summary>The hands on the axe handle.</summary>
    public const string Hands =
        Head + "viewBox='0 0 80 50'><rect x='2' y='6' width='34' height='38' rx='14' fill='#8A5A3B'/><rect x='44' y='6' width='34' height='38' rx='14' fill='#8A5A3B'/></svg>";

    /// <summary>A stacked log seen from the side, 1 × 0.26 units.</summary>
    public const string PileLog =
        Head + "viewBox='0 0 100 26'><rect x='2' y='2' width='92' height='22' rx='11' fill='#9B6A45'/>" +
        "<ellipse cx='86' cy='13' rx='10' ry='11' fill='#EFD19B'/><ellipse cx='86' cy='13' rx='4' ry='5' fill='none' stroke='#D7AE72' stroke-width='2'/></svg>";

    /// <summary>The blast of a bomb hit, 2.6 units across.</summary>
    public const string Blast =
        Head + "viewBox='0 0 260 260'>" +
        "<path d='M130 6 L156 80 L236 46 L188 112 L254 150 L176 160 L196 244 L130 188 L64 244 L84 160 L6 150 L72 112 L24 46 L104 80 Z' fill='#F28B30'/>" +
        "<path d='M130 56 L148 104 L200 88 L170 130 L210 160 L160 160 L170 210 L130 176 L90 210 L100 160 L50 160 L90 130 L60 88 L112 104 Z' fill='#FFD15C'/></svg>";

    /// <summary>A step of the how-to-play: an empty ring, or a ring with a tick when <paramref name="done"/>.</summary>
    public static string Step(bool done) =>
        Head + "viewBox='0 0 64 64'>" + (done
            ? "<circle cx='32' cy='32' r='30' fill='#2E9E5B'/><path d='M18 33 L28 43 L47 22' fill='none' stroke='#FFFFFF' stroke-width='7' stroke-linecap='round' stroke-linejoin='round'/>"
            : "<circle cx='32' cy='32' r='27' fill='#FFFFFF' stroke='#AEB7C4' stroke-width='5'/>") + "</svg>";
}
