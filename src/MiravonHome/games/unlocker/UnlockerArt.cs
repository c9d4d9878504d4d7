/*
 * Keeps the Unlocker's choice picture as one constant of inline SVG text, joined from string
 * literals at compile time.
 */
namespace MiravonHome.Games.Unlocker;

/// <summary>The Unlocker's picture on the games choice: a lock with three brass bolts beside its numbered dial.</summary>
public static class UnlockerArt
{
    /// <summary>
    /// Shapes paint in the order written, so a later one covers an earlier one. The middle bolt
    /// starts at x 90 instead of 60 and so ends at 200, past the lock plate's edge at 186.
    /// Attributes use single quotes so that the C# strings need no escapes.
    /// </summary>
    public const string Choice =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 260'>" +
        "<rect width='400' height='260' rx='24' fill='#D9DEE4'/>" +
        "<rect x='36' y='40' width='150' height='180' rx='14' fill='#5E6B7A'/><rect x='46' y='50' width='130' height='160' rx='10' fill='#7B8897'/>" +
        "<g fill='#D9A441'><rect x='60' y='70' width='110' height='22' rx='8'/><rect x='90' y='119' width='110' height='22' rx='8'/><rect x='60' y='168' width='110' height='22' rx='8'/></g>" +
        "<circle cx='290' cy='140' r='86' fill='#3C4550'/><circle cx='290' cy='140' r='76' fill='#E6EAEE'/>" +
        "<g fill='#C9D2DB'><circle cx='290' cy='88' r='13'/><circle cx='335' cy='114' r='13'/><circle cx='335' cy='166' r='13'/><circle cx='290' cy='192' r='13'/><circle cx='245' cy='166' r='13'/><circle cx='245' cy='114' r='13'/></g>" +
        "<circle cx='290' cy='140' r='26' fill='#7B8897'/><rect x='285' y='116' width='10' height='26' rx='5' fill='#15181B'/>" +
        "<path d='M276 30 H304 L290 52 Z' fill='#BE1E2D'/>" +
        "</svg>";
}
