/*
 * Turns a badge code into its picture and its English fallback texts. Svg joins two tones from
 * Family and a drawing from Symbol into one medal; both go by the part of the code before the
 * first underscore. Title and Description test the code itself, with exact codes ahead of a prefix
 * that would also match them. Has tells whether a code is listed, but the other methods don't ask
 * it and answer unknown codes from their default arm. NotUnlocked repeats the ribbon and disc
 * shapes in grey, so a change of shape in Svg has to be made there too.
 */
using System.Globalization;

namespace MiravonHome.Results;

/// <summary>
/// The badge pictures, drawn as SVG: a medal in the family's colour with its symbol (first use, points, repetition,
/// consecutive days, record, exercise time) and a ribbon.
/// </summary>
public static class BadgeArt
{
    /// <summary>
    /// The codes Has accepts. A new family also needs its own arm in Family and Symbol, or it is
    /// drawn as an exercise-time badge.
    /// </summary>
    public static readonly string[] Codes =
    {
        "FIRST_1", "FIRST_2", "FIRST_3", "FIRST_4", "FIRST_5", "FIRST_6", "FIRST_7",
        "POINTS_1", "POINTS_2", "POINTS_3", "POINTS_4", "POINTS_5",
        "REPETITION_DAY_1", "REPETITION_WEEK_1", "CONSECUTIVE_1", "CONSECUTIVE_2", "RECORD_1",
        "TIME_1", "TIME_2", "TIME_3", "TIME_4", "TIME_5", "TIME_6", "TIME_7", "TIME_8", "TIME_9", "TIME_10",
    };

    /// <summary>
    /// REPETITION_DAY_1 and REPETITION_WEEK_1 both split to REPETITION and share a pair. TIME codes
    /// have no arm and take the default. The first tone fills the medal's face, the second its rim
    /// and ribbon.
    /// </summary>
    private static (string main, string dark) Family(string code) => code.Split('_')[0] switch
    {
        "FIRST" => ("#3FA7F0", "#1F6FB2"),
        "POINTS" => ("#F5B82E", "#C7871A"),
        "REPETITION" => ("#45C486", "#23855A"),
        "CONSECUTIVE" => ("#9B7BEA", "#6A4BC0"),
        "RECORD" => ("#F27A54", "#C24A2A"),
        _ => ("#36C2C9", "#1C8990"),
    };

    /// <summary>
    /// Returns bare SVG elements without a root, drawn in the 200 by 200 view box of Svg. The dots
    /// of CONSECUTIVE and the number of TIME repeat their family's dark tone as a literal, so a new
    /// tone in Family must be copied here.
    /// </summary>
    private static string Symbol(string code)
    {
        string fam = code.Split('_')[0];
        // Takes what follows the last underscore: TIME_10 gives 10. Without an underscore
        // LastIndexOf returns -1, the slice starts at 0 and the whole code is kept. Only the
        // default arm draws it.
        string n = code[(code.LastIndexOf('_') + 1)..];
        return fam switch
        {
            "FIRST" => "<path d='M100 58 L111 86 L141 88 L118 107 L126 136 L100 120 L74 136 L82 107 L59 88 L89 86 Z' fill='#FFFFFF'/>",
            "POINTS" => "<path d='M68 124 L68 100 L84 100 L84 124 Z M92 124 L92 84 L108 84 L108 124 Z M116 124 L116 66 L132 66 L132 124 Z' fill='#FFFFFF'/>",
            "REPETITION" => "<path d='M100 62 A38 38 0 1 1 63 104' fill='none' stroke='#FFFFFF' stroke-width='12' stroke-linecap='round'/>" +
                            "<path d='M100 46 L118 62 L100 78 Z' fill='#FFFFFF'/>",
            "CONSECUTIVE" => "<rect x='62' y='68' width='76' height='64' rx='10' fill='#FFFFFF'/><rect x='62' y='68' width='76' height='18' rx='8' fill='#E8E2FB'/>" +
                             "<circle cx='80' cy='106' r='7' fill='#6A4BC0'/><circle cx='100' cy='106' r='7' fill='#6A4BC0'/><circle cx='120' cy='106' r='7' fill='#6A4BC0'/>",
            "RECORD" => "<path d='M74 64 L126 64 L122 96 Q100 118 78 96 Z' fill='#FFFFFF'/><rect x='94' y='108' width='12' height='16' fill='#FFFFFF'/><rect x='80' y='124' width='40' height='10' rx='4' fill='#FFFFFF'/>",
            _ => "<circle cx='100' cy='98' r='36' fill='none' stroke='#FFFFFF' stroke-width='9'/><path d='M100 74 L100 98 L116 108' fill='none' stroke='#FFFFFF' stroke-width='9' stroke-linecap='round'/>" +
                 "<circle cx='140' cy='132' r='17' fill='#FFFFFF'/><text x='140' y='139' font-size='20' font-family='DejaVu Sans' font-weight='bold' text-anchor='middle' fill='#1C8990'>" + n + "</text>",
        };
    }

    /// <summary>English title shown while the badge's title key has no translation.</summary>
    public static string Title(string code) => code switch
    {
        "FIRST_1" => "First session", "FIRST_2" => "Elastic band", "FIRST_3" => "Fit ball", "FIRST_4" => "Step",
        "FIRST_5" => "Balance cushion", "FIRST_6" => "Level up", "FIRST_7" => "Hard mode",
        "POINTS_1" => "Good score", "POINTS_5" => "Great score", "POINTS_4" => "Top score",
        "POINTS_2" => "Rising", "POINTS_3" => "On fire", "REPETITION_DAY_1" => "Twice today",
        "REPETITION_WEEK_1" => "Weekly habit", "CONSECUTIVE_1" => "Three in a row", "CONSECUTIVE_2" => "Six in a row",
        "RECORD_1" => "New record",
        _ when code.StartsWith("TIME_", StringComparison.Ordinal) => code[5..] + " h of exercise",
        _ => code,
    };

    /// <summary>English description shown while the badge's description key has no translation.</summary>
    public static string Description(string code) => code switch
    {
        "FIRST_1" => "You completed a whole session",
        _ when code.StartsWith("FIRST_", StringComparison.Ordinal) => "Your first exercise of this kind",
        "POINTS_2" => "Your score rose two days running",
        "POINTS_3" => "Three strong days in a row",
        _ when code.StartsWith("POINTS_", StringComparison.Ordinal) => "For the mean score of this session",
        "REPETITION_DAY_1" => "A second session today",
        "REPETITION_WEEK_1" => "Sessions on two days this week",
        "CONSECUTIVE_1" or "CONSECUTIVE_2" => "Sessions on consecutive days",
        "RECORD_1" => "Your best session so far",
        _ => "Total time spent exercising",
    };

    /// <summary>
    /// An exact, case-sensitive search: IndexOf gives 0 for FIRST_1 and -1 for a code not listed.
    /// </summary>
    public static bool Has(string code) => Array.IndexOf(Codes, code) >= 0;

    public static string Svg(string code)
    {
        var (main, dark) = Family(code);
        // SVG paints in document order: the ribbon first, so the discs cover its top, then the
        // dark disc of radius 78 under the main one of 68, which leaves a rim 10 wide, then the
        // highlight and the symbol. A literal brace added to this template must be doubled for
        // string.Format; one inside the symbol must not, since that is an argument.
        return string.Format(CultureInfo.InvariantCulture,
            "<svg xmlns='http://www.w3.org/2000/svg' width='200' height='200' viewBox='0 0 200 200'>" +
            "<path d='M70 150 L56 196 L78 186 L90 200 L100 156 Z' fill='{1}'/><path d='M130 150 L144 196 L122 186 L110 200 L100 156 Z' fill='{1}'/>" +
            "<circle cx='100' cy='98' r='78' fill='{1}'/><circle cx='100' cy='98' r='68' fill='{0}'/>" +
            "<path d='M46 80 A58 58 0 0 1 130 46' fill='none' stroke='#FFFFFF' stroke-opacity='0.35' stroke-width='8' stroke-linecap='round'/>" +
            "{2}</svg>", main, dark, Symbol(code));
    }

    /// <summary>The picture of a badge not earned yet: a grey medal with a padlock.</summary>
    public static readonly string NotUnlocked =
        "<svg xmlns='http://www.w3.org/2000/svg' width='200' height='200' viewBox='0 0 200 200'>" +
        "<path d='M70 150 L56 196 L78 186 L90 200 L100 156 Z' fill='#9AA3AF'/><path d='M130 150 L144 196 L122 186 L110 200 L100 156 Z' fill='#9AA3AF'/>" +
        "<circle cx='100' cy='98' r='78' fill='#B8C0CA'/><circle cx='100' cy='98' r='68' fill='#D5DAE1'/>" +
        "<path d='M82 92 L82 78 A18 18 0 0 1 118 78 L118 92' fill='none' stroke='#7B8592' stroke-width='9'/>" +
        "<rect x='72' y='90' width='56' height='44' rx='8' fill='#7B8592'/><circle cx='100' cy='110' r='6' fill='#D5DAE1'/></svg>";
}
