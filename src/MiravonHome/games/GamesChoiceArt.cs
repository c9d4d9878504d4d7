/*
 * Builds the pictures of the games scene as self-contained SVG strings, with no files read and no
 * state kept. GamesChoiceScene renders the star methods to sprites for the progress bar and the
 * recap, and hands the constants to SvgImage for the game cards and the pause button. Attributes
 * use single quotes so the markup fits in C# string literals unescaped.
 */
namespace MiravonHome.Games;

/// <summary>The pictures of the games scene, drawn as SVG in the application's flat style.</summary>
public static class GamesChoiceArt
{
    public static string Star(bool earned) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 48 48'><path d='M24 3 L30.2 16.6 L45 18.2 L33.9 28.2 L37 42.8 L24 35.3 L11 42.8 L14.1 28.2 L3 18.2 L17.8 16.6 Z' fill='"
        + (earned ? "#F2A33A" : "#E2E7EE") + "' stroke='" + (earned ? "#C97C12" : "#AEB7C4") + "' stroke-width='2.5' stroke-linejoin='round'/></svg>";

    /// <summary>Three stars side by side, <paramref name="earned"/> of them lit: the recap's picture of a result.</summary>
    public static string Stars(int earned)
    {
        // The 168 by 56 box is three cells of 56. The recap renders it at 504 by 168, the same 3:1
        // shape, so changing one size means changing the other.
        var sb = new System.Text.StringBuilder("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 168 56'>");
        for (int i = 0; i < 3; i++)
        {
            // Needs no clamping: zero or less lights none, 3 or more lights all three.
            bool lit = i < earned;
            // Offsets come out as 4, 60 and 116, centring each 48-wide star in its cell. The
            // parentheses make the sum happen before it is joined to the text.
            sb.Append("<path transform='translate(" + (i * 56 + 4) + " 4)' d='M24 3 L30.2 16.6 L45 18.2 L33.9 28.2 L37 42.8 L24 35.3 L11 42.8 L14.1 28.2 L3 18.2 L17.8 16.6 Z' fill='")
              .Append(lit ? "#F2A33A" : "#E2E7EE").Append("' stroke='").Append(lit ? "#C97C12" : "#AEB7C4")
              .Append("' stroke-width='2.5' stroke-linejoin='round'/>");
        }
        return sb.Append("</svg>").ToString();
    }

    /// <summary>
    /// Later shapes paint over earlier ones. The last two share one rotation about (241, 126), the
    /// handle's centre, so they must be turned together.
    /// </summary>
    public const string Lumberjack =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 260'>" +
        "<rect width='400' height='260' rx='24' fill='#CFEAF7'/>" +
        "<circle cx='330' cy='62' r='30' fill='#FFD766'/>" +
        "<path d='M0 200 Q100 160 200 196 T400 186 V260 H0 Z' fill='#8CCB6E'/>" +
        "<rect x='84' y='120' width='26' height='92' rx='6' fill='#8A5A3B'/>" +
        "<path d='M97 34 L150 132 H44 Z' fill='#3E8E5A'/><path d='M97 70 L160 160 H34 Z' fill='#357D4E'/>" +
        "<rect x='178' y='176' width='150' height='34' rx='17' fill='#A86B45'/>" +
        "<circle cx='328' cy='193' r='17' fill='#E7C49A' stroke='#A86B45' stroke-width='4'/>" +
        "<circle cx='328' cy='193' r='7' fill='none' stroke='#C99A6B' stroke-width='3'/>" +
        "<rect x='236' y='84' width='10' height='84' rx='5' transform='rotate(-28 241 126)' fill='#6B4A33'/>" +
        "<path d='M250 78 q26 -6 34 16 l-30 10 z' transform='rotate(-28 241 126)' fill='#9AA7B4'/>" +
        "</svg>";

    public const string Labirinth =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 260'>" +
        "<rect width='400' height='260' rx='24' fill='#E9E1F7'/>" +
        "<rect x='90' y='30' width='220' height='200' rx='18' fill='#FFFFFF' stroke='#6C4FB3' stroke-width='10'/>" +
        "<path d='M130 30 V150 M170 70 V230 M210 30 V110 M210 150 V190 M250 70 V150 M250 190 H310 M130 190 H170 M210 110 H250' stroke='#6C4FB3' stroke-width='10' stroke-linecap='round' fill='none'/>" +
        "<circle cx='110' cy='210' r='13' fill='#F2A33A'/>" +
        "<rect x='272' y='44' width='26' height='26' rx='6' fill='#3FBF8F'/>" +
        "</svg>";

    /// <summary>
    /// Has no background, so the white bars need a coloured button behind them.
    /// </summary>
    public const string Pause =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 48 48'><rect x='12' y='10' width='8' height='28' rx='3' fill='#FFFFFF'/><rect x='28' y='10' width='8' height='28' rx='3' fill='#FFFFFF'/></svg>";
}
