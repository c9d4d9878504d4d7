/*
 * Builds the dashboard's pictures as SVG text in memory, reading no image files. Icon picks a
 * drawing by name and paints it in the caller's colour, while Mark returns one of two badges whose
 * colours are fixed. Both pass their shapes to Svg, which adds the root element, so the drawings
 * share one coordinate space. Nothing is kept between calls: the same arguments give the same
 * text. ConfirmHome hands the text from Mark to an SvgImage through LoadSvg.
 */
namespace MiravonHome.Home;

/// <summary>The dashboard's icons, drawn as flat SVG shapes in one colour.</summary>
public static class DashboardArt
{
    /// <summary>
    /// The viewBox runs from 0 to 48 on both axes and the root has no width or height, so shapes
    /// are placed in these units whatever size they are shown at. Keep new shapes inside that
    /// square, stroke included: the circle in Mark, centre 24 and radius 22, spans 2 to 46. The
    /// body is inserted as it stands and must be well-formed markup. Attributes use single quotes,
    /// which need no escaping in C# strings. An empty body still gives a complete, blank picture.
    /// </summary>
    private static string Svg(string body) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 48 48'>" + body + "</svg>";

    /// <summary>
    /// Names match exactly, case included, and an unknown one gives a blank picture instead of an
    /// error, so a mistyped name shows up as a missing icon. The colour goes unescaped into
    /// single-quoted attributes, so it must be an SVG colour without a quote; the default white
    /// needs a darker background. The gear of "ico-settings" is one tooth turned about the centre
    /// 24,24 in steps of 45 degrees, from 0 to 315, which makes eight. A tooth reaches from 11 to
    /// 21 units out and the ring covers 7 to 15, so they overlap without a gap.
    /// </summary>
    public static string Icon(string name, string colour = "#FFFFFF") => name switch
    {
        "ico-users-sidebar" => Svg($"<circle cx='18' cy='16' r='7' fill='{colour}'/><path d='M4 40c0-8 6-13 14-13s14 5 14 13z' fill='{colour}'/>" +
                                   $"<circle cx='34' cy='18' r='5' fill='{colour}' opacity='0.7'/><path d='M30 27c8 0 14 4 14 11h-9c0-4-2-8-5-11z' fill='{colour}' opacity='0.7'/>"),
        "ico-exercises" => Svg($"<rect x='8' y='6' width='32' height='38' rx='5' fill='none' stroke='{colour}' stroke-width='4'/>" +
                               $"<rect x='15' y='15' width='18' height='4' rx='2' fill='{colour}'/><rect x='15' y='23' width='18' height='4' rx='2' fill='{colour}'/><rect x='15' y='31' width='11' height='4' rx='2' fill='{colour}'/>"),
        "ico-new" => Svg($"<circle cx='20' cy='16' r='7' fill='{colour}'/><path d='M6 40c0-8 6-13 14-13 3 0 5 1 7 2v11z' fill='{colour}'/>" +
                         $"<rect x='33' y='24' width='4' height='16' rx='2' fill='{colour}'/><rect x='27' y='30' width='16' height='4' rx='2' fill='{colour}'/>"),
        "ico-logout" => Svg($"<path d='M20 8H10v32h10' fill='none' stroke='{colour}' stroke-width='4' stroke-linecap='round'/>" +
                            $"<path d='M22 24h18M32 15l9 9-9 9' fill='none' stroke='{colour}' stroke-width='4' stroke-linecap='round' stroke-linejoin='round'/>"),
        "ico-profile" => Svg($"<circle cx='24' cy='16' r='8' fill='{colour}'/><path d='M8 42c0-9 7-15 16-15s16 6 16 15z' fill='{colour}'/>"),
        "ico-search" => Svg($"<circle cx='20' cy='20' r='12' fill='none' stroke='{colour}' stroke-width='4'/><path d='M29 29l11 11' stroke='{colour}' stroke-width='5' stroke-linecap='round'/>"),
        "ico-refresh" => Svg($"<path d='M38 22a14 14 0 1 0-4 12' fill='none' stroke='{colour}' stroke-width='4' stroke-linecap='round'/><path d='M40 10v13H27' fill='none' stroke='{colour}' stroke-width='4' stroke-linecap='round' stroke-linejoin='round'/>"),
        "ico-close" => Svg($"<path d='M12 12l24 24M36 12L12 36' stroke='{colour}' stroke-width='5' stroke-linecap='round'/>"),
        "ico-edit" => Svg($"<path d='M10 38l2-9 19-19 7 7-19 19z' fill='{colour}'/><rect x='9' y='40' width='30' height='3' rx='1.5' fill='{colour}'/>"),
        "ico-tablet" => Svg($"<rect x='8' y='6' width='32' height='36' rx='5' fill='none' stroke='{colour}' stroke-width='4'/><circle cx='24' cy='36' r='2.5' fill='{colour}'/>"),
        "ico-chevron" => Svg($"<path d='M12 18l12 12 12-12' fill='none' stroke='{colour}' stroke-width='5' stroke-linecap='round' stroke-linejoin='round'/>"),
        "ico-minus" => Svg($"<rect x='10' y='22' width='28' height='5' rx='2.5' fill='{colour}'/>"),
        "ico-plus" => Svg($"<rect x='10' y='22' width='28' height='5' rx='2.5' fill='{colour}'/><rect x='21.5' y='10' width='5' height='28' rx='2.5' fill='{colour}'/>"),
        "ico-calendar" => Svg($"<rect x='6' y='10' width='36' height='32' rx='5' fill='none' stroke='{colour}' stroke-width='4'/><rect x='6' y='10' width='36' height='9' rx='4' fill='{colour}'/><rect x='14' y='5' width='4' height='10' rx='2' fill='{colour}'/><rect x='30' y='5' width='4' height='10' rx='2' fill='{colour}'/>"),
        "ico-evaluation" => Svg($"<rect x='9' y='7' width='30' height='36' rx='5' fill='none' stroke='{colour}' stroke-width='4'/>" +
                                $"<rect x='17' y='3' width='14' height='8' rx='3' fill='{colour}'/><rect x='15' y='30' width='5' height='7' rx='1.5' fill='{colour}'/>" +
                                $"<rect x='22' y='24' width='5' height='13' rx='1.5' fill='{colour}'/><rect x='29' y='18' width='5' height='19' rx='1.5' fill='{colour}'/>"),
        "ico-settings" => Svg($"<rect x='21' y='3' width='6' height='10' rx='2' fill='{colour}' transform='rotate(0 24 24)'/><rect x='21' y='3' width='6' height='10' rx='2' fill='{colour}' transform='rotate(45 24 24)'/><rect x='21' y='3' width='6' height='10' rx='2' fill='{colour}' transform='rotate(90 24 24)'/><rect x='21' y='3' width='6' height='10' rx='2' fill='{colour}' transform='rotate(135 24 24)'/><rect x='21' y='3' width='6' height='10' rx='2' fill='{colour}' transform='rotate(180 24 24)'/><rect x='21' y='3' width='6' height='10' rx='2' fill='{colour}' transform='rotate(225 24 24)'/><rect x='21' y='3' width='6' height='10' rx='2' fill='{colour}' transform='rotate(270 24 24)'/><rect x='21' y='3' width='6' height='10' rx='2' fill='{colour}' transform='rotate(315 24 24)'/>" +
                              $"<circle cx='24' cy='24' r='11' fill='none' stroke='{colour}' stroke-width='8'/>"),
        "ico-info" => Svg($"<circle cx='24' cy='24' r='19' fill='none' stroke='{colour}' stroke-width='4'/><circle cx='24' cy='15' r='3' fill='{colour}'/>" +
                          $"<rect x='21.5' y='21' width='5' height='15' rx='2.5' fill='{colour}'/>"),
        _ => Svg(""),
    };

    /// <summary>The hand-over's mark: a tick on green for accepted credentials, a cross on red for refused ones.</summary>
    public static string Mark(bool ok) => ok
        ? Svg("<circle cx='24' cy='24' r='22' fill='#1E7B45'/><path d='M13 25l7 7 15-16' fill='none' stroke='#FFFFFF' stroke-width='5' stroke-linecap='round' stroke-linejoin='round'/>")
        : Svg("<circle cx='24' cy='24' r='22' fill='#BE1E2D'/><path d='M16 16l16 16M32 16L16 32' stroke='#FFFFFF' stroke-width='5' stroke-linecap='round'/>");
}
