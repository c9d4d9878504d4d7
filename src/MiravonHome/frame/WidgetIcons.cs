using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// The packaged pictures of the objective, trophy and patient widgets under "Sprites/", drawn by the program itself:
/// the five objectives' icons, the four trophy levels, the stand-in patient photo and the ring and hexagon the
/// progress is drawn on. Made once per process on first use; a name that is none of these gives null.
/// </summary>
public static class WidgetIcons
{
    public const string Folder = "Sprites/";
    public const string UserPhoto = "user_default", Avatar = "user_avatar", Arc = "spinner_arc", Ring = "progress_ring", Hexagon = "progress_hexagon";
    private const int Size = 256;

    private static readonly Ambient<Dictionary<string, Sprite>?> cacheValue = new();
    private static Dictionary<string, Sprite> cache => cacheValue.Value ??= new Dictionary<string, Sprite>(StringComparer.Ordinal);

    // the objectives' icons are white so that the button's colour tints them
    private const string Ink = "#FFFFFF";

    private static readonly Dictionary<string, string> bodies = new(StringComparer.Ordinal)
    {
        // a walker: head, body and a stride
        ["obj_walk"] = "<circle cx='128' cy='52' r='22' fill='" + Ink + "'/>" +
            "<path d='M128 80 L120 150 M124 100 L92 130 M126 100 L160 122 M120 150 L96 214 M120 150 L152 212' stroke='" + Ink + "' stroke-width='18' stroke-linecap='round' fill='none'/>",
        // a runner leaning forward with a long stride
        ["obj_run"] = "<circle cx='150' cy='48' r='22' fill='" + Ink + "'/>" +
            "<path d='M144 78 L116 146 M136 96 L96 112 M138 96 L180 120 M116 146 L70 176 M116 146 L160 212' stroke='" + Ink + "' stroke-width='18' stroke-linecap='round' fill='none'/>",
        // a dumbbell
        ["obj_weight"] = "<rect x='64' y='120' width='128' height='16' rx='8' fill='" + Ink + "'/>" +
            "<rect x='40' y='80' width='28' height='96' rx='10' fill='" + Ink + "'/><rect x='188' y='80' width='28' height='96' rx='10' fill='" + Ink + "'/>" +
            "<rect x='20' y='100' width='20' height='56' rx='8' fill='" + Ink + "'/><rect x='216' y='100' width='20' height='56' rx='8' fill='" + Ink + "'/>",
        // a bicycle
        ["obj_bike"] = "<g fill='none' stroke='" + Ink + "' stroke-width='14' stroke-linecap='round' stroke-linejoin='round'>" +
            "<circle cx='64' cy='164' r='44'/><circle cx='192' cy='164' r='44'/>" +
            "<path d='M64 164 L108 96 L172 96 L192 164 M108 96 L132 164 L172 96 M96 76 L124 76 M172 96 L164 68 L188 68'/></g>",
        // a heart with a pulse line
        ["obj_active"] = "<path d='M128 216 C60 168 28 132 28 92 C28 60 52 40 80 40 C102 40 118 52 128 70 C138 52 154 40 176 40 C204 40 228 60 228 92 C228 132 196 168 128 216 Z' fill='" + Ink + "'/>" +
            "<path d='M48 120 L96 120 L112 92 L136 150 L152 120 L208 120' stroke='#8A94A3' stroke-width='12' fill='none' stroke-linecap='round' stroke-linejoin='round'/>",
        ["TRP-Bronze"] = Cup("#B8733A", 1),
        ["TRP-Silver"] = Cup("#9AA4AE", 2),
        ["TRP-Gold"] = Cup("#E0A722", 3),
        ["TRP-Master"] = Cup("#6A4BC4", 4),
        [UserPhoto] = "<circle cx='128' cy='128' r='128' fill='#D9DEE4'/><circle cx='128' cy='100' r='46' fill='#8B95A1'/>" +
            "<path d='M44 220 C56 170 88 150 128 150 C168 150 200 170 212 220 C190 242 160 256 128 256 C96 256 66 242 44 220 Z' fill='#8B95A1'/>",
        [Avatar] = "<circle cx='128' cy='128' r='128' fill='#F6C89F'/><path d='M52 96 C52 40 204 40 204 96 L204 120 C190 84 66 84 52 120 Z' fill='#5B3A29'/>" +
            "<circle cx='128' cy='118' r='54' fill='#FBE3CC'/><circle cx='108' cy='112' r='6' fill='#263247'/><circle cx='148' cy='112' r='6' fill='#263247'/>" +
            "<path d='M108 140 C118 150 138 150 148 140' stroke='#263247' stroke-width='6' fill='none' stroke-linecap='round'/>" +
            "<path d='M40 230 C56 186 92 172 128 172 C164 172 200 186 216 230 C192 248 162 256 128 256 C94 256 64 248 40 230 Z' fill='#3D7BD9'/>",
        [Arc] = "<path d='M128 24 A104 104 0 1 1 24 128' fill='none' stroke='#FFFFFF' stroke-width='28' stroke-linecap='round'/>",
        [Ring] = "<circle cx='128' cy='128' r='112' fill='none' stroke='#FFFFFF' stroke-width='28'/>",
        [Hexagon] = "<path d='M128 8 L232 68 L232 188 L128 248 L24 188 L24 68 Z' fill='#FFFFFF'/>",
    };

    /// <summary>A trophy cup in the level's colour with as many stars on its foot as the level's rank.</summary>
    private static string Cup(string color, int stars)
    {
        var s = "<path d='M72 40 L184 40 L176 120 C170 150 150 164 128 166 C106 164 86 150 80 120 Z' fill='" + color + "'/>" +
            "<path d='M74 60 C40 60 40 112 84 116 M182 60 C216 60 216 112 172 116' stroke='" + color + "' stroke-width='12' fill='none'/>" +
            "<rect x='116' y='164' width='24' height='30' fill='" + color + "'/><rect x='76' y='192' width='104' height='28' rx='8' fill='#263247'/>";
        float step = 22, start = 128 - step * (stars - 1) / 2;
        for (int i = 0; i < stars; i++)
            s += "<circle cx='" + (start + i * step).ToString(System.Globalization.CultureInfo.InvariantCulture) + "' cy='206' r='6' fill='#FFFFFF'/>";
        return s;
    }

    public static IEnumerable<string> Names => bodies.Keys;

    /// <summary>The sprite at a resource path ("Sprites/" and a name), or null when none is packaged there.</summary>
    public static Sprite? Load(string path)
    {
        if (!path.StartsWith(Folder, StringComparison.Ordinal)) return null;
        string name = path[Folder.Length..];
        lock (cache)
        {
            if (cache.TryGetValue(name, out var made)) return made;
            if (!bodies.TryGetValue(name, out var body)) return null;
            var tex = SvgImage.Render("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 256 256'>" + body + "</svg>", false, Size, Size)
                ?? new Texture2D(1, 1);
            tex.name = name;
            var sprite = Sprite.Create(tex);
            sprite.name = name;
            cache[name] = sprite;
            return sprite;
        }
    }
}
