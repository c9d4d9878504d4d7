/*
 * Builds the game's pictures as SVG text by joining string pieces, with no drawing, caching or
 * changing state of its own. Pictures that depend on the edition's accent are methods that pass
 * the colour through Hex, while those with fixed colours are constants. A card face is put
 * together on request: a white card frame, then one fragment from the Pictures table chosen by the
 * remainder of the pair number, then the closing tag. The fragments carry no svg element of their
 * own, so they rely on the 200 × 200 viewBox that Face opens around them.
 */
using System.Globalization;

namespace MiravonHome.Games.Memory;

/// <summary>The pictures of the Memory game, drawn as SVG in the games' flat style.</summary>
public static class MemoryArt
{
    /// <summary>
    /// The svg tag is left open on purpose: each picture adds its own viewBox and the closing
    /// bracket, so a new picture must do the same or its markup is broken. The trailing space keeps
    /// the namespace and the next attribute apart. The namespace is what lets the text be read as a
    /// standalone SVG document. It has to stay a const, because Glow, Ring, Tick and the other
    /// constant pictures are built from it at compile time.
    /// </summary>
    private const string Head = "<svg xmlns='http://www.w3.org/2000/svg' ";

    /// <summary>
    /// Writes a colour as #RRGGBB for a fill or stroke attribute; alpha is dropped, so see-through
    /// parts need their own opacity attribute. Each channel is scaled by 255 and cut, not rounded:
    /// 0.5 gives 127.5, then 127, then 7F. Channels must lie between 0 and 1. X2 pads short values,
    /// so 0 becomes 00, but it does not shorten long ones: a channel of 2 would give 510, written
    /// 1FE, and the colour would have too many digits.
    /// </summary>
    public static string Hex(Color c) => "#" + ((int)(c.r * 255)).ToString("X2", CultureInfo.InvariantCulture)
        + ((int)(c.g * 255)).ToString("X2", CultureInfo.InvariantCulture) + ((int)(c.b * 255)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>The face-down side: the edition's accent with a light pattern, so a card to choose stands out.</summary>
    public static string Cover(Color accent) =>
        Head + "viewBox='0 0 200 200'>" +
        "<rect x='4' y='4' width='192' height='192' rx='24' fill='" + Hex(accent) + "'/>" +
        "<rect x='20' y='20' width='160' height='160' rx='14' fill='none' stroke='#FFFFFF' stroke-opacity='0.55' stroke-width='6'/>" +
        "<g fill='#FFFFFF' fill-opacity='0.35'><circle cx='100' cy='100' r='34'/><circle cx='52' cy='52' r='10'/><circle cx='148' cy='52' r='10'/>" +
        "<circle cx='52' cy='148' r='10'/><circle cx='148' cy='148' r='10'/></g>" +
        "</svg>";

    /// <summary>The face of pair <paramref name="index"/>: a white card with its picture.</summary>
    public static string Face(int index) =>
        Head + "viewBox='0 0 200 200'>" +
        "<rect x='4' y='4' width='192' height='192' rx='24' fill='#FFFFFF' stroke='#C9D2DE' stroke-width='4'/>" +
        Pictures[index % Pictures.Length] + "</svg>";

    /// <summary>The glow behind a matched card.</summary>
    public const string Glow =
        Head + "viewBox='0 0 240 240'>" +
        "<defs><radialGradient id='g'><stop offset='0.55' stop-color='#FFD54A' stop-opacity='0.95'/><stop offset='1' stop-color='#FFD54A' stop-opacity='0'/></radialGradient></defs>" +
        "<rect width='240' height='240' rx='48' fill='url(#g)'/></svg>";

    /// <summary>The pointer: a white disc ringed in dark ink with an accent centre.</summary>
    public static string Cursor(Color accent) =>
        Head + "viewBox='0 0 100 100'>" +
        "<circle cx='50' cy='50' r='30' fill='#FFFFFF' stroke='#15181B' stroke-width='6'/>" +
        "<circle cx='50' cy='50' r='12' fill='" + Hex(accent) + "'/></svg>";

    /// <summary>The dwell ring (filled as a pie by the image).</summary>
    public const string Ring =
        Head + "viewBox='0 0 100 100'><circle cx='50' cy='50' r='42' fill='none' stroke='#FFB300' stroke-width='14'/></svg>";

    /// <summary>A place the how-to-play asks the pointer to reach: a target in the accent.</summary>
    public static string Reach(Color accent) =>
        Head + "viewBox='0 0 128 128'><circle cx='64' cy='64' r='58' fill='#FFFFFF' stroke='" + Hex(accent) + "' stroke-width='10'/>" +
        "<circle cx='64' cy='64' r='34' fill='none' stroke='" + Hex(accent) + "' stroke-width='10'/><circle cx='64' cy='64' r='12' fill='" + Hex(accent) + "'/></svg>";

    /// <summary>A reached place: a green disc with a tick.</summary>
    public const string Reached =
        Head + "viewBox='0 0 128 128'><circle cx='64' cy='64' r='60' fill='#2E9D5B'/>" +
        "<path d='M36 66 L56 86 L94 44' stroke='#FFFFFF' stroke-width='13' fill='none' stroke-linecap='round' stroke-linejoin='round'/></svg>";

    /// <summary>
    /// A white tick on a green disc, in a 64-unit box. The disc's radius of 30 round the centre at
    /// 32 leaves 2 units free on each side, so its edge is not cut off. The tick is one open path
    /// of two strokes, so fill='none' is needed: without it the renderer would fill the triangle
    /// between its ends with black.
    /// </summary>
    public const string Tick =
        Head + "viewBox='0 0 64 64'><circle cx='32' cy='32' r='30' fill='#2E9D5B'/>" +
        "<path d='M18 33 L28 43 L47 22' stroke='#FFFFFF' stroke-width='7' fill='none' stroke-linecap='round' stroke-linejoin='round'/></svg>";

    /// <summary>
    /// An empty white disc with a grey rim, in the same 64-unit box as Tick. Half of the 5-unit
    /// stroke falls outside the radius, so the disc reaches 27 + 2.5 = 29.5 units from the centre,
    /// almost the 30 of Tick. Either can therefore take the other's place in one image without a
    /// visible jump in size; keep the two in step when changing a radius or stroke.
    /// </summary>
    public const string Step =
        Head + "viewBox='0 0 64 64'><circle cx='32' cy='32' r='27' fill='#FFFFFF' stroke='#8A95A3' stroke-width='5'/></svg>";

    /// <summary>Ten pictures, each on a 200 × 200 face, different in shape and colour.</summary>
    private static readonly string[] Pictures =
    {
        // sun
        "<circle cx='100' cy='100' r='34' fill='#F5B400'/><g stroke='#F5B400' stroke-width='10' stroke-linecap='round'>" +
        "<path d='M100 30V50M100 150V170M30 100H50M150 100H170M50 50L64 64M136 136L150 150M150 50L136 64M64 136L50 150'/></g>",
        // apple
        "<path d='M100 68C70 50 40 70 44 108C48 150 76 170 100 160C124 170 152 150 156 108C160 70 130 50 100 68Z' fill='#D93A3A'/>" +
        "<path d='M100 68C98 54 104 42 114 36' stroke='#6B4226' stroke-width='8' fill='none' stroke-linecap='round'/>" +
        "<path d='M108 52C122 36 142 40 146 46C134 58 118 58 108 52Z' fill='#3E9B4F'/>",
        // fish
        "<path d='M40 100C70 60 130 60 150 100C130 140 70 140 40 100Z' fill='#2F86D1'/><path d='M146 100L176 72V128Z' fill='#2F86D1'/>" +
        "<circle cx='72' cy='94' r='8' fill='#FFFFFF'/><circle cx='72' cy='94' r='4' fill='#15181B'/>",
        // leaf
        "<path d='M52 148C40 90 80 46 152 46C156 118 116 158 52 148Z' fill='#3E9B4F'/>" +
        "<path d='M56 144L132 70' stroke='#E6F4E8' stroke-width='6' stroke-linecap='round'/>",
        // star
        "<path d='M100 34L118 78L166 80L128 110L142 156L100 130L58 156L72 110L34 80L82 78Z' fill='#8E44C4'/>",
        // heart
        "<path d='M100 158C60 128 36 106 40 78C44 54 74 44 100 70C126 44 156 54 160 78C164 106 140 128 100 158Z' fill='#E0457B'/>",
        // house
        "<path d='M40 100L100 46L160 100Z' fill='#C0392B'/><rect x='56' y='98' width='88' height='62' fill='#F0A04B'/>" +
        "<rect x='88' y='118' width='24' height='42' fill='#6B4226'/>",
        // tree
        "<rect x='92' y='120' width='16' height='44' fill='#7A4E33'/><circle cx='100' cy='90' r='46' fill='#2E7D4F'/>",
        // boat
        "<path d='M36 124H164L146 158H54Z' fill='#1F5FA8'/><path d='M104 36V120H46Z' fill='#F2A33A'/><path d='M110 52V120H152Z' fill='#F6C98A'/>",
        // flower
        "<g fill='#F07C2B'><circle cx='100' cy='62' r='24'/><circle cx='138' cy='90' r='24'/><circle cx='124' cy='134' r='24'/>" +
        "<circle cx='76' cy='134' r='24'/><circle cx='62' cy='90' r='24'/></g><circle cx='100' cy='100' r='20' fill='#FFD54A'/>",
    };

    /// <summary>The game's picture on the games choice: four cards, two face up showing a pair.</summary>
    public const string Choice =
        Head + "viewBox='0 0 400 260'>" +
        "<rect width='400' height='260' rx='24' fill='#DCEBDF'/>" +
        "<rect x='56' y='34' width='130' height='90' rx='14' fill='#FFFFFF' stroke='#C9D2DE' stroke-width='3'/>" +
        "<path d='M121 100C101 86 89 76 91 62C93 50 108 45 121 58C134 45 149 50 151 62C153 76 141 86 121 100Z' fill='#E0457B'/>" +
        "<rect x='214' y='34' width='130' height='90' rx='14' fill='#3A6FD8'/><circle cx='279' cy='79' r='20' fill='#FFFFFF' fill-opacity='0.35'/>" +
        "<rect x='56' y='138' width='130' height='90' rx='14' fill='#3A6FD8'/><circle cx='121' cy='183' r='20' fill='#FFFFFF' fill-opacity='0.35'/>" +
        "<rect x='214' y='138' width='130' height='90' rx='14' fill='#FFFFFF' stroke='#C9D2DE' stroke-width='3'/>" +
        "<path d='M279 204C259 190 247 180 249 166C251 154 266 149 279 162C292 149 307 154 309 166C311 180 299 190 279 204Z' fill='#E0457B'/>" +
        "<circle cx='300' cy='112' r='16' fill='#FFFFFF' stroke='#15181B' stroke-width='4'/><circle cx='300' cy='112' r='6' fill='#3A6FD8'/>" +
        "</svg>";

    /// <summary>
    /// The number of different faces, taken from the table so that it follows when a picture is
    /// added or removed. Face wraps round at this number: with ten pictures, index 10 gives the
    /// same face as index 0, and index 13 the same as index 3. Pair numbers that must look
    /// different therefore have to stay below it. Negative numbers are not wrapped, since the
    /// remainder keeps their sign and would fall outside the array.
    /// </summary>
    public static int PictureCount => Pictures.Length;
}
