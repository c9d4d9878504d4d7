/*
 * Holds one inline SVG string, put together from literals at compile time, so the picture needs no
 * asset to be loaded.
 */
namespace MiravonHome.Games.Water;

/// <summary>The Water game's picture on the games choice: three coloured taps over a glass filled in two layers.</summary>
public static class WaterArt
{
    /// <summary>
    /// SVG paints later shapes over earlier ones, so the order of the pieces matters: the blue jet
    /// (y 70 to 180) comes before the half-transparent glass and the liquids, which is why its end
    /// vanishes behind the yellow layer that starts at y 140. Attributes use single quotes so that
    /// the C# literals need no escapes.
    /// </summary>
    public const string Choice =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 260'>" +
        "<rect width='400' height='260' rx='24' fill='#DCE8EE'/>" +
        "<g stroke-width='14' fill='none' stroke-linecap='round'><path d='M90 0 V40 H176 V70' stroke='#2F7FD0'/><path d='M200 0 V70' stroke='#E8B923'/><path d='M310 0 V40 H224 V70' stroke='#D2434F'/></g>" +
        "<g fill='#5E6B7A'><circle cx='90' cy='40' r='20'/><circle cx='200' cy='32' r='20'/><circle cx='310' cy='40' r='20'/></g>" +
        "<rect x='86' y='14' width='8' height='30' rx='4' fill='#BE1E2D' transform='rotate(-35 90 40)'/>" +
        "<rect x='196' y='6' width='8' height='30' rx='4' fill='#9AA4AE'/><rect x='306' y='14' width='8' height='30' rx='4' fill='#9AA4AE'/>" +
        "<rect x='172' y='70' width='8' height='110' fill='#2F7FD0'/>" +
        "<path d='M130 90 H270 L258 236 H142 Z' fill='#FFFFFF' fill-opacity='0.55' stroke='#5E6B7A' stroke-width='6' stroke-linejoin='round'/>" +
        "<path d='M140 170 H260 L258 200 H142 Z' fill='#2F7FD0'/><path d='M137 140 H263 L260 170 H140 Z' fill='#E8B923'/>" +
        "<path d='M142 200 H258 L256 230 H144 Z' fill='#2F7FD0'/>" +
        "<g stroke='#15181B' stroke-width='4' stroke-dasharray='10 6'><line x1='122' y1='140' x2='278' y2='140'/><line x1='122' y1='110' x2='278' y2='110'/></g>" +
        "</svg>";
}
