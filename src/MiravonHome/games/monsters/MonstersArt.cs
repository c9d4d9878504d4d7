/*
 * Holds the game's choice picture as an SVG string, drawn as two rows of three shelves with a
 * monster on each.
 */
namespace MiravonHome.Games.Monsters;

/// <summary>The Monsters' picture on the games choice: three shelves in the dark, one monster in the spotlight.</summary>
public static class MonstersArt
{
    /// <summary>
    /// Later shapes paint over earlier ones, so the light circle must come before the monster it
    /// lights. That monster has full opacity and the other five 0.35, which makes them look unlit.
    /// Bodies end at y 108 and 218, just above the shelf tops at 110 and 220.
    /// </summary>
    public const string Choice =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 260'>" +
        "<rect width='400' height='260' rx='24' fill='#23283A'/>" +
        "<g fill='#8A5A36'><rect x='40' y='110' width='90' height='10' rx='3'/><rect x='155' y='110' width='90' height='10' rx='3'/><rect x='270' y='110' width='90' height='10' rx='3'/>" +
        "<rect x='40' y='220' width='90' height='10' rx='3'/><rect x='155' y='220' width='90' height='10' rx='3'/><rect x='270' y='220' width='90' height='10' rx='3'/></g>" +
        "<g opacity='0.35'><path d='M62 108 Q58 60 85 46 Q112 60 108 108 Z' fill='#F2A33A'/><path d='M292 108 Q288 60 315 46 Q342 60 338 108 Z' fill='#B36BD6'/>" +
        "<path d='M62 218 Q58 170 85 156 Q112 170 108 218 Z' fill='#E0573F'/><path d='M292 218 Q288 170 315 156 Q342 170 338 218 Z' fill='#3FBF8F'/></g>" +
        "<circle cx='200' cy='180' r='62' fill='#FFF6C8' opacity='0.55'/>" +
        "<path d='M177 218 Q173 170 200 156 Q227 170 223 218 Z' fill='#3FBF8F'/>" +
        "<circle cx='200' cy='186' r='9' fill='#FFFFFF'/><circle cx='200' cy='188' r='4' fill='#15181B'/>" +
        "<path d='M177 108 Q173 60 200 46 Q227 60 223 108 Z' fill='#F2A33A' opacity='0.35'/>" +
        "</svg>";
}
