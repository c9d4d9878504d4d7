/*
 * Supplies the picture as a single constant SVG string, joined from literals at compile time, so
 * it needs no image file and holds no state.
 */
namespace MiravonHome.Games.Clawcrane;

/// <summary>The Clawcrane's picture on the games choice: toys on the crane's floor, the claw over the yellow star.</summary>
public static class ClawcraneArt
{
    /// <summary>
    /// Shapes paint in the order written, so the bar and the ring must stay after the star to lie
    /// over it. The ring is one circle stroked twice, dark at 12 then white at 6, leaving 3 units
    /// of dark on each side; it sits on the bar's middle line, y = 132 + 14 / 2 = 139.
    /// </summary>
    public const string Choice =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 260'>" +
        "<rect width='400' height='260' rx='24' fill='#3B4A66'/><rect x='14' y='14' width='372' height='232' rx='16' fill='#CFE3F2'/>" +
        "<circle cx='80' cy='190' r='30' fill='#2F7DD1'/><path d='M50 190 A30 30 0 0 1 110 190 Z' fill='#E0573F'/>" +
        "<circle cx='320' cy='80' r='28' fill='#A86F45'/><circle cx='300' cy='56' r='10' fill='#8A5A36'/><circle cx='340' cy='56' r='10' fill='#8A5A36'/>" +
        "<ellipse cx='300' cy='200' rx='32' ry='22' fill='#3FBF8F'/><circle cx='92' cy='76' r='26' fill='#E58FB6'/>" +
        "<circle cx='200' cy='140' r='46' fill='#1F6FEB' fill-opacity='0.3'/>" +
        "<path d='M200 100 L211 124 L237 127 L217 144 L223 170 L200 156 L177 170 L183 144 L163 127 L189 124 Z' fill='#FFD23F' stroke='#B8860B' stroke-width='4' stroke-linejoin='round'/>" +
        "<rect x='14' y='132' width='372' height='14' fill='#5B6B82'/>" +
        "<circle cx='200' cy='139' r='28' fill='none' stroke='#15181B' stroke-width='12'/><circle cx='200' cy='139' r='28' fill='none' stroke='#FFFFFF' stroke-width='6'/>" +
        "</svg>";
}
