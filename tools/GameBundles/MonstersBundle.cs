/*
 * Builds the data of a game in which a light is moved over shelves to find monsters, and packs it
 * with SVG pictures and short sounds into one archive. WriteTo passes Writer to Save; Writer adds
 * the pictures, then the sounds, then the JSON from Template. The pictures are strings, made once
 * when the static Pictures array is initialised, partly by Shelf and Monster and partly from
 * constants. Template refers to pictures and sounds by their path in the archive, so a renamed
 * entry must be renamed in both places.
 */
using System.Text;
using System.Text.Json.Nodes;
using Platform.Bundles;

using static GameBundles.BundleParts;

namespace GameBundles;

/// <summary>
/// The Monsters' bundle "monstersgame.bundle": one template "monstersgame" — the manager of the wall of shelves with
/// its numbers, the names of its pictures and sounds and its tutorial texts in every language of the program — and
/// the pictures (flat SVG drawn here: three shelves, four monsters, the ghost, the spotlight) and the monsters' calls.
/// </summary>
public static class MonstersBundle
{
    public const string FileName = "monstersgame.bundle";
    public const string TemplateName = "monstersgame";

    /// <summary>
    /// Adds the bundles' subfolder to a data folder, whereas WriteTo takes its folder as it is. The
    /// command line calls WriteTo directly and does this step itself when it was given --data-dir.
    /// </summary>
    public static string Write(string dataDir) => WriteTo(DataFolder.Bundles(dataDir));

    /// <summary>
    /// Hands over the method Writer rather than a finished writer, so the call itself builds
    /// nothing.
    /// </summary>
    public static string WriteTo(string folder) => Save(folder, FileName, Writer);

    /// <summary>
    /// Pairs of archive path and SVG text. The drawings named without brackets are compile-time
    /// constants, so it does not matter that they are declared further down than this initialiser
    /// that reads them.
    /// </summary>
    private static readonly (string name, string svg)[] Pictures =
    {
        ("pictures/shelf_left.svg", Shelf(0)),
        ("pictures/shelf_front.svg", Shelf(1)),
        ("pictures/shelf_right.svg", Shelf(2)),
        ("pictures/monster_1.svg", Monster("#3FBF8F", "#2A8F69", 1)),
        ("pictures/monster_2.svg", Monster("#F2A33A", "#C27A1C", 2)),
        ("pictures/monster_3.svg", Monster("#B36BD6", "#864AA6", 1)),
        ("pictures/monster_4.svg", Monster("#E0573F", "#A83A27", 3)),
        ("pictures/ghost.svg", Ghost),
        ("pictures/light.svg", Light),
        ("pictures/wall.svg", Wall),
        ("pictures/reach.svg", Reach),
        ("pictures/reached.svg", Reached),
    };

    /// <summary>
    /// Makes a new writer at each call, while the picture texts come from the shared static array
    /// and are not drawn again.
    /// </summary>
    public static BundleWriter Writer()
    {
        var w = new BundleWriter();
        w.AddPictures(Pictures);
        // In each pair the second number is about 1.498 times the first (987.8 / 659.3, 784 /
        // 523.3), so the four sounds share one interval and differ in where they start. Keep that
        // ratio if a sound is added.
        w.AddFile("sounds/found_1.wav", Chime.Notes(0.08, 659.3, 987.8))
            .AddFile("sounds/found_2.wav", Chime.Notes(0.08, 587.3, 880))
            .AddFile("sounds/found_3.wav", Chime.Notes(0.08, 784, 1174.7))
            .AddFile("sounds/found_4.wav", Chime.Notes(0.08, 523.3, 784));
        // AddTemplate ends the chain and its result is what the caller gets, so further files have
        // to be added before this line.
        return w.AddTemplate(TemplateName, "templates/monstersgame.json", Template());
    }

    /// <summary>
    /// The "type" entry is written by hand here and the object goes to Content, which receives the
    /// root's name beside it. "container" spans x from −11.5 to 11.5 (0 ± 23 / 2) and y from −8.2
    /// to 4.4 (−1.9 ± 12.6 / 2). "monsters" and "sounds" both have four entries numbered alike, so
    /// keep them equally long and in the same order. "shelves" runs left, front, right, and "reach"
    /// holds the plain mark before the reached one.
    /// </summary>
    public static JsonObject Template() => Content("MonstersContent", new JsonObject
    {
        ["type"] = "MonstersGameManager",
        ["scoreValue"] = 50,
        ["numColumns"] = 5,
        ["numRows"] = 5,
        ["hintTime"] = 1,
        ["maxTry"] = 10,
        ["difficulty"] = 2,
        // The wall's rectangle in world units: width, height, centre x, centre y.
        ["container"] = new JsonArray(23, 12.6, 0, -1.9),
        ["shelves"] = new JsonArray("pictures/shelf_left.svg", "pictures/shelf_front.svg", "pictures/shelf_right.svg"),
        ["monsters"] = new JsonArray("pictures/monster_1.svg", "pictures/monster_2.svg", "pictures/monster_3.svg", "pictures/monster_4.svg"),
        ["sounds"] = new JsonArray("sounds/found_1.wav", "sounds/found_2.wav", "sounds/found_3.wav", "sounds/found_4.wav"),
        ["ghost"] = "pictures/ghost.svg",
        ["light"] = "pictures/light.svg",
        ["wall"] = "pictures/wall.svg",
        ["reach"] = new JsonArray("pictures/reach.svg", "pictures/reached.svg"),
        ["ghostSpeed"] = 1,
        ["texts"] = Texts(),
    });

    /// <summary>
    /// The eight texts of each entry go by position: English, Italian, German, French, Chinese,
    /// Spanish, Slovene, Greek. The key "ghost" also occurs in the manager's data for a picture;
    /// the two do not clash because these texts form an object of their own.
    /// </summary>
    private static JsonObject Texts() => new()
    {
        ["title"] = Lang("How to play", "Come si gioca", "So wird gespielt", "Comment jouer", "玩法说明", "Cómo se juega", "Kako se igra", "Πώς παίζεται"),
        ["move"] = Lang("Move the light to every side: left, right, up and down",
            "Muovi la luce verso tutti i lati: sinistra, destra, su e giù",
            "Bewege das Licht zu jeder Seite: links, rechts, oben und unten",
            "Déplace la lumière de tous les côtés : à gauche, à droite, en haut et en bas",
            "把灯光移到每一边：左、右、上、下",
            "Mueve la luz hacia cada lado: izquierda, derecha, arriba y abajo",
            "Premakni luč na vse strani: levo, desno, gor in dol",
            "Μετακίνησε το φως σε κάθε πλευρά: αριστερά, δεξιά, πάνω και κάτω"),
        ["find"] = Lang("Watch which monster lights up, then hold the light on it until it jumps",
            "Guarda quale mostro si accende, poi tieni la luce su di lui finché salta",
            "Sieh, welches Monster aufleuchtet, und halte dann das Licht darauf, bis es hüpft",
            "Regarde quel monstre s'allume, puis garde la lumière sur lui jusqu'à ce qu'il saute",
            "看清哪个怪物亮起，然后把灯光停在它身上，直到它跳起来",
            "Mira qué monstruo se ilumina y luego mantén la luz sobre él hasta que salte",
            "Poglej, katera pošast zasveti, nato drži luč na njej, dokler ne poskoči",
            "Δες ποιο τέρας ανάβει και κράτα το φως πάνω του μέχρι να πηδήξει"),
        ["ghost"] = Lang("Find the monster again, and keep the light away from the ghost: it costs points",
            "Trova di nuovo il mostro e tieni la luce lontana dal fantasma: fa perdere punti",
            "Finde das Monster wieder und halte das Licht vom Gespenst fern: Es kostet Punkte",
            "Retrouve le monstre et garde la lumière loin du fantôme : il fait perdre des points",
            "再次找到怪物，并让灯光远离幽灵：碰到它会扣分",
            "Vuelve a encontrar al monstruo y aleja la luz del fantasma: quita puntos",
            "Znova poišči pošast in drži luč stran od duha: odvzame točke",
            "Βρες ξανά το τέρας και κράτα το φως μακριά από το φάντασμα: χάνεις πόντους"),
        ["ready"] = Lang("Well done! The game starts now", "Bravo! Ora inizia il gioco", "Gut gemacht! Jetzt beginnt das Spiel",
            "Bravo ! Le jeu commence", "做得好！游戏现在开始", "¡Muy bien! Ahora empieza el juego", "Odlično! Igra se začne zdaj",
            "Μπράβο! Το παιχνίδι ξεκινά τώρα"),
        ["skip"] = Lang("Skip", "Salta", "Überspringen", "Passer", "跳过", "Saltar", "Preskoči", "Παράλειψη"),
        ["level"] = Lang("Level", "Livello", "Stufe", "Niveau", "等级", "Nivel", "Stopnja", "Επίπεδο"),
        ["easy"] = Lang("Easy", "Facile", "Leicht", "Facile", "简单", "Fácil", "Lahko", "Εύκολο"),
        ["medium"] = Lang("Medium", "Medio", "Mittel", "Moyen", "中等", "Medio", "Srednje", "Μεσαίο"),
        ["hard"] = Lang("Hard", "Difficile", "Schwer", "Difficile", "困难", "Difícil", "Težko", "Δύσκολο"),
    };



    /// <summary>A wooden shelf (700 × 100: 7 × 1 units), seen from the left, the front or the right.</summary>
    private static string Shelf(int side)
    {
        // The top face of the board, from y 6 to 30. Side 0 slants at the left and runs flush to
        // the right edge; side 2 is its mirror image (x becomes 700 − x, so 20 and 60 turn into
        // 680 and 640). Any other number, 1 included, gives the front view, slanted at both ends.
        string end = side switch
        {
            0 => "<path d='M20 30 L60 6 H700 V30 Z' fill='#B07A4C'/>",
            2 => "<path d='M0 30 V6 H640 L680 30 Z' fill='#B07A4C'/>",
            _ => "<path d='M10 30 L40 6 H660 L690 30 Z' fill='#B07A4C'/>",
        };
        // The parts meet without gaps: the top face ends at y 30, where the board starts, and the
        // board ends at 30 + 34 = 64, where the legs start. The legs end at 94, inside the height
        // of 100.
        return SvgHead + "viewBox='0 0 700 100'>" + end +
            "<rect x='0' y='30' width='700' height='34' rx='6' fill='#8A5A36'/>" +
            "<rect x='40' y='64' width='26' height='30' fill='#6E4529'/><rect x='634' y='64' width='26' height='30' fill='#6E4529'/></svg>";
    }

    /// <summary>A round monster (240 × 240: 2.4 units) of one colour with <paramref name="eyes"/> eyes.</summary>
    private static string Monster(string body, string shade, int eyes)
    {
        // SvgHead leaves the svg tag open, so the viewBox and the closing bracket have to follow
        // it directly.
        var sb = new StringBuilder(SvgHead + "viewBox='0 0 240 240'>");
        // SVG paints in document order, so the body comes first and the shaded parts, eyes and
        // mouth are laid over it.
        sb.Append("<path d='M30 230 Q20 90 120 40 Q220 90 210 230 Z' fill='" + body + "'/>");
        sb.Append("<path d='M60 230 L80 206 L100 230 L120 206 L140 230 L160 206 L180 230 Z' fill='" + shade + "'/>");
        // Two triangles mirrored about the middle line x = 120: 70, 56 and 92 become 170, 184 and
        // 148.
        sb.Append("<path d='M70 58 L56 20 L92 46 Z M170 58 L184 20 L148 46 Z' fill='" + shade + "'/>");
        // Centres of the eyes, placed evenly about x = 120. Any count other than 1 or 2 gets three
        // eyes.
        double[] xs = eyes switch { 1 => new[] { 120.0 }, 2 => new[] { 92.0, 148 }, _ => new[] { 80.0, 120, 160 } };
        // A single eye is larger (radius 30, pupil 13) than one of several (20 and 9). Three eyes
        // stand 40 apart, twice their radius, so they just touch; a larger radius would make them
        // overlap. The centres are doubles turned into text in the current culture, and as whole
        // numbers they read the same with a decimal point or a comma. Keep them whole.
        foreach (var x in xs)
            sb.Append("<circle cx='" + x + "' cy='112' r='" + (eyes == 1 ? 30 : 20) + "' fill='#FFFFFF'/><circle cx='" + x + "' cy='116' r='" + (eyes == 1 ? 13 : 9) + "' fill='#15181B'/>");
        // Has to be appended last, because it also closes the svg element.
        sb.Append("<path d='M84 168 Q120 196 156 168' stroke='#15181B' stroke-width='8' fill='none' stroke-linecap='round'/></svg>");
        return sb.ToString();
    }

    /// <summary>
    /// Drawn symmetrically about x = 100, with the eyes at 72 and 128. Being a constant, it needs
    /// SvgHead to be a constant too.
    /// </summary>
    private const string Ghost =
        SvgHead + "viewBox='0 0 200 220'>" +
        "<path d='M20 210 V100 Q20 20 100 20 Q180 20 180 100 V210 L150 186 L125 210 L100 186 L75 210 L50 186 Z' fill='#F4F6FA' stroke='#8A95A3' stroke-width='6'/>" +
        "<ellipse cx='72' cy='100' rx='14' ry='20' fill='#15181B'/><ellipse cx='128' cy='100' rx='14' ry='20' fill='#15181B'/>" +
        "<ellipse cx='100' cy='150' rx='18' ry='12' fill='#15181B'/></svg>";

    /// <summary>The spotlight's pool of light: warm at the centre, fading out at its edge.</summary>
    private const string Light =
        SvgHead + "viewBox='0 0 200 200'><defs><radialGradient id='l'><stop offset='0' stop-color='#FFF6C8' stop-opacity='0.75'/>" +
        "<stop offset='0.7' stop-color='#FFE680' stop-opacity='0.45'/><stop offset='1' stop-color='#FFE680' stop-opacity='0'/></radialGradient></defs>" +
        "<circle cx='100' cy='100' r='100' fill='url(#l)'/><circle cx='100' cy='100' r='97' fill='none' stroke='#FFD54A' stroke-width='3'/></svg>";

    /// <summary>A place the how-to-play asks the light to reach, and the same place once reached.</summary>
    private const string Reach =
        SvgHead + "viewBox='0 0 128 128'><circle cx='64' cy='64' r='58' fill='#FFF6C8' stroke='#FFD54A' stroke-width='10'/>" +
        "<circle cx='64' cy='64' r='34' fill='none' stroke='#FFB300' stroke-width='10'/><circle cx='64' cy='64' r='12' fill='#FFB300'/></svg>";

    /// <summary>
    /// Has the same 128 × 128 viewBox as Reach, so one can replace the other without a change of
    /// scale. The disc's radius of 60 stays close to Reach's outer edge, 58 plus half the stroke of
    /// 10, which is 63.
    /// </summary>
    private const string Reached =
        SvgHead + "viewBox='0 0 128 128'><circle cx='64' cy='64' r='60' fill='#2E9D5B'/>" +
        "<path d='M36 66 L56 86 L94 44' stroke='#FFFFFF' stroke-width='13' fill='none' stroke-linecap='round' stroke-linejoin='round'/></svg>";

    /// <summary>The dark wall behind the shelves.</summary>
    private const string Wall =
        SvgHead + "viewBox='0 0 1600 900'><rect width='1600' height='900' fill='#23283A'/>" +
        "<g fill='#2B3146'><rect x='0' y='0' width='1600' height='12'/><rect x='0' y='300' width='1600' height='10'/><rect x='0' y='600' width='1600' height='10'/></g></svg>";
}
