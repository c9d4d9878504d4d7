/*
 * Holds a fixed SVG drawing as a compile-time constant, with no state and nothing to load; it
 * shares no data with the sprites and sizes BallsKinds builds the field from, so a change there
 * does not reach this picture.
 */
namespace MiravonHome.Games.Balls;

/// <summary>The Balls' picture on the games choice: a paddle in the middle of a court sending a ball to its basket.</summary>
public static class BallsArt
{
    /// <summary>
    /// Later elements paint over earlier ones, so the court comes first and each basket before its
    /// ball. Coordinates are viewBox units with y downwards. The paddle's rotation centre is its
    /// rectangle's middle, 130 + 140/2 = 200 and 130 + 20/2 = 140, so moving the paddle means
    /// changing both.
    /// </summary>
    public const string Choice =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 400 260'>" +
        "<rect width='400' height='260' rx='24' fill='#CFE8D5'/>" +
        "<g fill='#C8955A' stroke='#8A5A2B' stroke-width='6'><rect x='14' y='24' width='54' height='100' rx='10'/><rect x='14' y='136' width='54' height='100' rx='10'/>" +
        "<rect x='332' y='24' width='54' height='100' rx='10'/><rect x='332' y='136' width='54' height='100' rx='10'/></g>" +
        "<g stroke='#15181B' stroke-width='3'><circle cx='41' cy='74' r='18' fill='#FFFFFF'/><circle cx='41' cy='186' r='18' fill='#FFFFFF'/>" +
        "<circle cx='359' cy='74' r='18' fill='#E8731E'/><circle cx='359' cy='186' r='18' fill='#E8731E'/></g>" +
        "<g fill='#15181B'><path d='M41 66 L49 72 L46 81 H36 L33 72 Z'/><path d='M41 178 L49 184 L46 193 H36 L33 184 Z'/></g>" +
        "<g transform='rotate(30 200 140)'><rect x='130' y='130' width='140' height='20' rx='10' fill='#B07D22'/><circle cx='200' cy='140' r='12' fill='#3C4550'/></g>" +
        "<path d='M200 40 L200 112' stroke='#FFFFFF' stroke-width='4' stroke-dasharray='8 8'/>" +
        "<path d='M210 128 L320 80' stroke='#FFFFFF' stroke-width='4' stroke-dasharray='8 8'/>" +
        "<circle cx='200' cy='40' r='18' fill='#E8731E' stroke='#15181B' stroke-width='3'/>" +
        "<path d='M182 40 H218 M200 22 V58' stroke='#15181B' stroke-width='3'/>" +
        "</svg>";
}
