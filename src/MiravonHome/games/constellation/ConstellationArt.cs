/*
 * Holds one SVG drawing as a compile-time string, built from constant pieces, so reading it loads
 * no file and runs no code.
 */
namespace MiravonHome.Games.Constellation;

/// <summary>The Constellation's picture on the games choice: a night sky, four stars joined, the sight on the next one.</summary>
public static class ConstellationArt
{
    /// <summary>
    /// SVG paints in document order, so later shapes cover earlier ones: the dashed line runs to
    /// the next star's centre at (300,150), and the disc of radius 30 painted after it hides its
    /// end. The joined path and the four gold circles repeat the same points, so moving a star
    /// means changing both. Attributes use single quotes so that the C# string needs no escapes.
    /// </summary>
    public const string Choice =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 260'>" +
        "<defs><linearGradient id='n' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='#0B1330'/><stop offset='1' stop-color='#2A2356'/></linearGradient></defs>" +
        "<rect width='400' height='260' rx='24' fill='url(#n)'/>" +
        "<g fill='#DDE6FF' fill-opacity='0.5'><circle cx='40' cy='30' r='2'/><circle cx='350' cy='40' r='2.5'/><circle cx='300' cy='220' r='2'/><circle cx='70' cy='210' r='1.8'/><circle cx='210' cy='30' r='1.6'/><circle cx='380' cy='150' r='1.8'/></g>" +
        "<path d='M60 170 L130 90 L200 130 L260 70' fill='none' stroke='#FFFFFF' stroke-width='6' stroke-linecap='round' stroke-linejoin='round'/>" +
        "<path d='M260 70 L300 150' stroke='#FFFFFF' stroke-opacity='0.55' stroke-width='6' stroke-linecap='round' stroke-dasharray='4 12'/>" +
        "<g fill='#FFD54A'><circle cx='60' cy='170' r='11'/><circle cx='130' cy='90' r='11'/><circle cx='200' cy='130' r='11'/><circle cx='260' cy='70' r='11'/></g>" +
        "<circle cx='300' cy='150' r='30' fill='#3A4A86' stroke='#FFD54A' stroke-width='4' stroke-dasharray='10 7'/>" +
        "<path d='M300 128 L306 144 L323 144 L309 154 L314 171 L300 161 L286 171 L291 154 L277 144 L294 144 Z' fill='#FFF8DC'/>" +
        "<circle cx='300' cy='150' r='44' fill='none' stroke='#7FE0FF' stroke-width='6'/>" +
        "<path d='M300 96 V114 M300 186 V204 M246 150 H264 M336 150 H354' stroke='#7FE0FF' stroke-width='6' stroke-linecap='round'/>" +
        "</svg>";
}
