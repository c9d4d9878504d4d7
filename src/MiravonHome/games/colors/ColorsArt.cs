/*
 * Keeps the Colors' picture for the games choice as one SVG string, joined from literals at
 * compile time, so it needs no picture file.
 */
namespace MiravonHome.Games.Colors;

/// <summary>The Colors' picture on the games choice: two disks of buttons, one lit, and a row of filled cells.</summary>
public static class ColorsArt
{
    /// <summary>
    /// Attributes use single quotes so that the C# literals need no escapes. Some fills repeat the
    /// game's own colours: #FFD600 is 255, 214, 0 and #2962FF is 41, 98, 255, as in
    /// initializeColors.
    /// </summary>
    public const string Choice =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 260'>" +
        "<rect width='400' height='260' rx='24' fill='#1F2A3A'/>" +
        "<circle cx='150' cy='130' r='110' fill='#2F3E55'/><circle cx='150' cy='130' r='62' fill='#3C4D68'/>" +
        "<g fill='#FFFFFF'><circle cx='150' cy='92' r='18'/><circle cx='117' cy='149' r='18'/>" +
        "<circle cx='150' cy='42' r='16'/><circle cx='226' cy='86' r='16'/><circle cx='226' cy='174' r='16'/><circle cx='150' cy='218' r='16'/><circle cx='74' cy='174' r='16'/><circle cx='74' cy='86' r='16'/></g>" +
        "<circle cx='183' cy='149' r='24' fill='#FFD600' opacity='0.35'/><circle cx='183' cy='149' r='18' fill='#FFD600'/>" +
        "<g><rect x='300' y='40' width='60' height='40' rx='10' fill='#FFD600'/><rect x='300' y='92' width='60' height='40' rx='10' fill='#2962FF'/>" +
        "<rect x='300' y='144' width='60' height='40' rx='10' fill='#333333'/><rect x='300' y='196' width='60' height='40' rx='10' fill='#333333'/></g>" +
        "</svg>";
}
