/*
 * Holds the Cars game's picture as SVG text in one constant, so the drawing is part of the code
 * and takes no image file.
 */
namespace MiravonHome.Games.Cars;

/// <summary>The Cars' picture on the games choice: a three-lane road between verges, two cars ahead, the player's car in the free lane.</summary>
public static class CarsArt
{
    /// <summary>
    /// SVG paints in the order written, so ground, road, lines and cars must keep this sequence.
    /// The dashes at 168 and 227 split the road between its edge lines into three lanes, and each
    /// 40-wide car fits in one: 122 to 162, 180 to 220, 239 to 279.
    /// </summary>
    public const string Choice =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 260'>" +
        "<rect width='400' height='260' rx='24' fill='#6DB05A'/>" +
        "<g fill='#5A9A49'><circle cx='50' cy='60' r='22'/><circle cx='350' cy='190' r='26'/><circle cx='70' cy='210' r='16'/><circle cx='335' cy='50' r='16'/></g>" +
        "<rect x='110' y='0' width='180' height='260' fill='#4A5059'/>" +
        "<rect x='114' width='5' height='260' fill='#F4F6F8'/><rect x='281' width='5' height='260' fill='#F4F6F8'/>" +
        "<g fill='#F4F6F8'><rect x='168' y='10' width='5' height='40'/><rect x='168' y='90' width='5' height='40'/><rect x='168' y='170' width='5' height='40'/>" +
        "<rect x='227' y='10' width='5' height='40'/><rect x='227' y='90' width='5' height='40'/><rect x='227' y='170' width='5' height='40'/></g>" +
        "<rect x='122' y='30' width='40' height='76' rx='14' fill='#D8453A'/><rect x='128' y='72' width='28' height='14' rx='4' fill='#BFD8F0'/>" +
        "<rect x='180' y='40' width='40' height='76' rx='14' fill='#F2B233'/><rect x='186' y='82' width='28' height='14' rx='4' fill='#BFD8F0'/>" +
        "<rect x='239' y='160' width='40' height='80' rx='14' fill='#1F6FD1'/><rect x='245' y='176' width='28' height='14' rx='4' fill='#BFD8F0'/>" +
        "</svg>";
}
