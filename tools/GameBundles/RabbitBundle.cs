/*
 * Builds the data of a game in which a rabbit follows a path to its nest, and packs it with SVG
 * pictures and sounds into one archive. The layouts come from the Paths table: Template copies
 * each path and works out from its segments where carrots and traps lie, so a path can be edited
 * without placing them by hand. WriteTo passes Writer to Save, and Writer adds the pictures, the
 * sounds and the result of Template, which takes in Texts. Paths and Pictures are static and
 * filled once; the JSON is made anew at each call. Pictures and sounds are referred to by their
 * archive path, which must agree between Writer, Pictures and Template.
 */
using System.Text.Json.Nodes;
using Platform.Bundles;

using static GameBundles.BundleParts;

namespace GameBundles;

/// <summary>
/// The Rabbit's bundle "rabbitgame.bundle": one template "rabbitgame" — the manager with its nine scenarios (the
/// practice path and eight more, each a path of bends from the start to the nest, with its carrots on the path and
/// its traps beside it), the names of its pictures and sounds and its how-to-play texts in every language of the
/// program — and the pictures (flat SVG drawn here) and the sounds (synthesised).
/// </summary>
public static class RabbitBundle
{
    /// <summary>
    /// The archive's file name, given to Save; the name of the template inside it is the separate
    /// constant below.
    /// </summary>
    public const string FileName = "rabbitgame.bundle";
    public const string TemplateName = "rabbitgame";

    /// <summary>
    /// Takes a data folder and adds the bundles' subfolder to it; use WriteTo when the target
    /// folder is already known.
    /// </summary>
    public static string Write(string dataDir) => WriteTo(DataFolder.Bundles(dataDir));

    /// <summary>
    /// Save gets the method Writer and not a built archive, so the carrot and trap positions are
    /// not computed by this call itself.
    /// </summary>
    public static string WriteTo(string folder) => Save(folder, FileName, Writer);

    /// <summary>The scenarios' paths in world units (x −7…7, y −5.5…4): start, bends, nest.</summary>
    public static readonly float[][][] Paths =
    {
        new[] { P(-5, -3), P(-1, -3), P(-1, 1), P(4, 1) },
        new[] { P(-6, -4), P(-2, -4), P(-2, 0), P(2, 0), P(2, 3), P(6, 3) },
        new[] { P(-6, 3), P(-2, 3), P(-2, -1), P(3, -1), P(3, -4), P(6, -4) },
        new[] { P(-6, 0), P(-3, 0), P(-3, 3), P(1, 3), P(1, -3), P(5, -3), P(5, 1) },
        new[] { P(-6, -4), P(-6, 2), P(-2, 2), P(-2, -2), P(2, -2), P(2, 2), P(6, 2) },
        new[] { P(6, -4), P(2, -4), P(2, 0), P(-2, 0), P(-2, 3), P(-6, 3), P(-6, -2) },
        new[] { P(-6, 3), P(-6, -4), P(-3, -4), P(-3, 1), P(0, 1), P(0, -4), P(3, -4), P(3, 2), P(6, 2) },
        new[] { P(6, 3), P(1, 3), P(1, -1), P(-3, -1), P(-3, 3), P(-6, 3), P(-6, -4), P(5, -4) },
        new[] { P(-6, -1), P(-4, -1), P(-4, 3), P(0, 3), P(0, -4), P(4, -4), P(4, 0), P(6, 0), P(6, 3) },
    };

    /// <summary>
    /// One point as an array with x at index 0 and y at index 1, the order Template relies on when
    /// it reads the paths and writes the JSON.
    /// </summary>
    private static float[] P(float x, float y) => new[] { x, y };

    /// <summary>
    /// Pairs of archive path and SVG text, drawn once when the class is initialised. The flag
    /// chooses the variant: Rabbit(true) faces left, RabbitFront(true) shows the back and
    /// Nest(true) has the rabbit in it. Template lists the four rabbit views in another order, left
    /// before right, so the views have to be matched by name and not by position in this array.
    /// </summary>
    private static readonly (string name, string svg)[] Pictures =
    {
        ("pictures/rabbit_right.svg", Rabbit(false)),
        ("pictures/rabbit_left.svg", Rabbit(true)),
        ("pictures/rabbit_front.svg", RabbitFront(false)),
        ("pictures/rabbit_back.svg", RabbitFront(true)),
        ("pictures/carrot.svg", Carrot),
        ("pictures/trap.svg", Trap),
        ("pictures/nest.svg", Nest(false)),
        ("pictures/rabbit_at_end.svg", Nest(true)),
        ("pictures/bend.svg", Bend),
        ("pictures/grass.svg", Grass),
        ("pictures/burst.svg", Burst),
        ("pictures/start.svg", Start),
    };

    /// <summary>
    /// Each call starts an empty writer and runs Template again, while the drawings are taken from
    /// the static array.
    /// </summary>
    public static BundleWriter Writer()
    {
        var w = new BundleWriter();
        w.AddPictures(Pictures);
        // The three sounds are stored under the paths that Template repeats in its "sounds"
        // object. These are plain literals in both places, so the compiler will not notice if one
        // of them is changed alone.
        w.AddFile("sounds/carrot.wav", Chime.Notes(0.07, 880, 1318.5))
            .AddFile("sounds/nest.wav", Chime.Notes(0.12, 523.3, 659.3, 784, 1046.5))
            .AddFile("sounds/trap.wav", Chime.Knock());
        // The template is added last and the result of AddTemplate is returned to the caller.
        return w.AddTemplate(TemplateName, "templates/rabbitgame.json", Template());
    }

    /// <summary>
    /// Turns Paths into the "scenarios" list and wraps it, with the manager's settings, by means of
    /// Content. The tree is new at each call because a JsonNode cannot be given a second parent.
    /// </summary>
    public static JsonObject Template()
    {
        // Filled in the order of Paths, so a scenario's index here equals its index there, and the
        // practice path has to stay first.
        var scenarios = new JsonArray();
        foreach (var path in Paths)
        {
            // Fresh arrays for each path; they are handed over to the scenario object at the end
            // of the round.
            var points = new JsonArray();
            // The points are copied unchanged, start first and nest last, each as an array of x
            // and y.
            foreach (var p in path) points.Add(new JsonArray(p[0], p[1]));
            var carrots = new JsonArray();
            var traps = new JsonArray();
            // Goes through the segments, not the points: a path of n points gives n − 1 carrots
            // and as many traps. The practice path with its 4 points gets 3 of each. A path with
            // fewer than two points would get none.
            for (int i = 0; i + 1 < path.Length; i++)
            {
                // Middle of the segment, where the carrot lies and from which the trap is offset.
                // From (−5, −3) to (−1, −3) it is (−3, −3).
                float mx = (path[i][0] + path[i + 1][0]) / 2, my = (path[i][1] + path[i + 1][1]) / 2;
                // Carrots lie on the path; traps just beside it, on alternate sides, so that a careful rabbit passes them.
                carrots.Add(new JsonArray(mx, my));
                // Dividing dx and dy by len gives the direction of travel as a unit vector. Two
                // equal points in a row would make len 0 and the trap's coordinates NaN, which a
                // JSON number cannot hold, so neighbouring points must differ. The shortest
                // segment in the table is 2 units long.
                float dx = path[i + 1][0] - path[i][0], dy = path[i + 1][1] - path[i][1], len = MathF.Sqrt(dx * dx + dy * dy);
                // Even segments put the trap to the left of the direction of travel, with y
                // pointing up, and odd ones to the right. The count starts again with each path.
                float side = i % 2 == 0 ? 1 : -1;
                // Moves the middle 0.25 forward along the segment and 1.1 sideways along the
                // perpendicular (−dy, dx) / len. On the practice path the first segment runs
                // right, so its trap is at (−3 + 0.25, −3 + 1.1) = (−2.75, −1.9). The second runs
                // up from (−1, −3) to (−1, 1) with side −1, which gives (−1 + 1.1, −1 + 0.25) =
                // (0.1, −0.75). The 1.1 equals "pathWidth" below but is not tied to it, so check
                // the traps if the width changes.
                traps.Add(new JsonArray(mx + 0.25f * dx / len - side * 1.1f * dy / len, my + 0.25f * dy / len + side * 1.1f * dx / len));
            }
            // The three arrays get their parent here, so none of them may be put into another
            // scenario afterwards.
            scenarios.Add(new JsonObject { ["path"] = points, ["carrots"] = carrots, ["traps"] = traps });
        }
        // "carrot", "nest" and "trap" occur twice, as pictures at this level and as sounds in the
        // nested "sounds" object, so the nesting keeps them apart. The "rabbit" list runs left,
        // right, front, back; keep that order, as the entries carry no other label than their file
        // names.
        return Content("RabbitContent", new JsonObject
        {
            ["type"] = "RabbitGameManager",
            ["scoreValue"] = 80,
            ["waitDelay"] = 2,
            ["difficulty"] = 2,
            ["minOffset"] = 0.02,
            ["meadowColor"] = "#9CCB72",
            ["pathColor"] = "#E9D7A8",
            ["pathWidth"] = 1.1,
            ["scenarios"] = scenarios,
            ["rabbit"] = new JsonArray("pictures/rabbit_left.svg", "pictures/rabbit_right.svg", "pictures/rabbit_front.svg", "pictures/rabbit_back.svg"),
            ["carrot"] = "pictures/carrot.svg",
            ["trap"] = "pictures/trap.svg",
            ["nest"] = "pictures/nest.svg",
            ["rabbitAtEnd"] = "pictures/rabbit_at_end.svg",
            ["bend"] = "pictures/bend.svg",
            ["grass"] = "pictures/grass.svg",
            ["burst"] = "pictures/burst.svg",
            ["start"] = "pictures/start.svg",
            ["sounds"] = new JsonObject { ["carrot"] = "sounds/carrot.wav", ["nest"] = "sounds/nest.wav", ["trap"] = "sounds/trap.wav" },
            ["texts"] = Texts(),
        });
    }

    /// <summary>
    /// Lang takes the eight texts by position: English, Italian, German, French, Chinese, Spanish,
    /// Slovene, Greek. "nest" here is the sentence about following the path, not the picture or
    /// sound of the same key in the manager's data.
    /// </summary>
    private static JsonObject Texts() => new()
    {
        ["title"] = Lang("How to play", "Come si gioca", "So wird gespielt", "Comment jouer", "玩法说明", "Cómo se juega", "Kako se igra", "Πώς παίζεται"),
        ["move"] = Lang("Tilt the joystick: the further you tilt it, the faster the rabbit hops that way",
            "Inclina il joystick: più lo inclini, più veloce il coniglio salta in quella direzione",
            "Neige den Joystick: Je weiter du ihn neigst, desto schneller hüpft der Hase in diese Richtung",
            "Incline le joystick : plus tu l'inclines, plus le lapin saute vite dans cette direction",
            "倾斜摇杆：倾斜得越多，兔子朝那个方向跳得越快",
            "Inclina el joystick: cuanto más lo inclinas, más rápido salta el conejo hacia allí",
            "Nagni igralno palico: bolj ko jo nagneš, hitreje zajec skače v tisto smer",
            "Γείρε το χειριστήριο: όσο περισσότερο το γέρνεις, τόσο πιο γρήγορα πηδά το κουνέλι προς τα εκεί"),
        ["nest"] = Lang("Follow the path to the nest: every bend gives points, carrots are a treat, keep away from the traps",
            "Segui il sentiero fino alla tana: ogni curva dà punti, le carote sono un premio, stai lontano dalle trappole",
            "Folge dem Weg bis zum Nest: Jede Kurve bringt Punkte, Karotten sind ein Leckerbissen, meide die Fallen",
            "Suis le chemin jusqu'au nid : chaque virage rapporte des points, les carottes sont un régal, évite les pièges",
            "沿着小路走到窝里：每个拐弯都得分，胡萝卜是奖励，远离陷阱",
            "Sigue el camino hasta el nido: cada curva da puntos, las zanahorias son un premio, aléjate de las trampas",
            "Sledi poti do gnezda: vsak ovinek prinese točke, korenje je priboljšek, izogibaj se pastem",
            "Ακολούθησε το μονοπάτι ως τη φωλιά: κάθε στροφή δίνει πόντους, τα καρότα είναι λιχουδιά, μείνε μακριά από τις παγίδες"),
        ["ready"] = Lang("Well done! The game starts now", "Bravo! Ora inizia il gioco", "Gut gemacht! Jetzt beginnt das Spiel",
            "Bravo ! Le jeu commence", "做得好！游戏现在开始", "¡Muy bien! Ahora empieza el juego", "Odlično! Igra se začne zdaj",
            "Μπράβο! Το παιχνίδι ξεκινά τώρα"),
        ["skip"] = Lang("Skip", "Salta", "Überspringen", "Passer", "跳过", "Saltar", "Preskoči", "Παράλειψη"),
        ["level"] = Lang("Level", "Livello", "Stufe", "Niveau", "等级", "Nivel", "Stopnja", "Επίπεδο"),
        ["easy"] = Lang("Easy", "Facile", "Leicht", "Facile", "简单", "Fácil", "Lahko", "Εύκολο"),
        ["medium"] = Lang("Medium", "Medio", "Mittel", "Moyen", "中等", "Medio", "Srednje", "Μεσαίο"),
        ["hard"] = Lang("Hard", "Difficile", "Schwer", "Difficile", "困难", "Difícil", "Težko", "Δύσκολο"),
    };



    /// <summary>The rabbit seen from the side (200 × 200), facing right, or mirrored to face left.</summary>
    private static string Rabbit(bool left) =>
        SvgHead + "viewBox='0 0 200 200'><g" + (left ? " transform='translate(200 0) scale(-1 1)'" : "") + ">" +
        "<ellipse cx='86' cy='130' rx='58' ry='44' fill='#F4F1EC' stroke='#B9B2A8' stroke-width='5'/>" +
        "<circle cx='34' cy='122' r='16' fill='#FFFFFF' stroke='#B9B2A8' stroke-width='4'/>" +
        "<circle cx='140' cy='96' r='34' fill='#F4F1EC' stroke='#B9B2A8' stroke-width='5'/>" +
        "<ellipse cx='124' cy='42' rx='11' ry='34' fill='#F4F1EC' stroke='#B9B2A8' stroke-width='5' transform='rotate(-12 124 42)'/>" +
        "<ellipse cx='146' cy='40' rx='11' ry='34' fill='#F4F1EC' stroke='#B9B2A8' stroke-width='5' transform='rotate(10 146 40)'/>" +
        "<ellipse cx='146' cy='42' rx='5' ry='22' fill='#F2B8C6' transform='rotate(10 146 42)'/>" +
        "<circle cx='152' cy='90' r='6' fill='#15181B'/><circle cx='172' cy='104' r='6' fill='#E58FA5'/>" +
        "<ellipse cx='70' cy='170' rx='26' ry='10' fill='#E4DED5'/><ellipse cx='124' cy='170' rx='16' ry='9' fill='#E4DED5'/></g></svg>";

    /// <summary>The rabbit seen from the front (coming down the screen) or from the back (going up).</summary>
    private static string RabbitFront(bool back) =>
        SvgHead + "viewBox='0 0 200 200'>" +
        "<ellipse cx='100' cy='138' rx='50' ry='46' fill='#F4F1EC' stroke='#B9B2A8' stroke-width='5'/>" +
        "<ellipse cx='80' cy='40' rx='12' ry='34' fill='#F4F1EC' stroke='#B9B2A8' stroke-width='5'/>" +
        "<ellipse cx='120' cy='40' rx='12' ry='34' fill='#F4F1EC' stroke='#B9B2A8' stroke-width='5'/>" +
        (back ? "" : "<ellipse cx='80' cy='42' rx='5' ry='22' fill='#F2B8C6'/><ellipse cx='120' cy='42' rx='5' ry='22' fill='#F2B8C6'/>") +
        "<circle cx='100' cy='92' r='36' fill='#F4F1EC' stroke='#B9B2A8' stroke-width='5'/>" +
        (back
            ? "<circle cx='100' cy='168' r='16' fill='#FFFFFF' stroke='#B9B2A8' stroke-width='4'/>"
            : "<circle cx='86' cy='88' r='6' fill='#15181B'/><circle cx='114' cy='88' r='6' fill='#15181B'/><circle cx='100' cy='104' r='6' fill='#E58FA5'/>") +
        "</svg>";

    /// <summary>
    /// The leaves are painted first, so that the top of the body covers their rounded lower ends.
    /// The leaves and the grooves are straight two-point lines that enclose no area, so they show
    /// as strokes although no fill is set.
    /// </summary>
    private const string Carrot =
        SvgHead + "viewBox='0 0 120 120'><path d='M52 34 L36 12 M60 32 L60 6 M68 34 L86 14' stroke='#3E9B4F' stroke-width='9' stroke-linecap='round'/>" +
        "<path d='M38 38 Q60 26 82 38 L64 112 Q60 118 56 112 Z' fill='#F08A24'/>" +
        "<path d='M48 56 H62 M52 74 H64 M56 92 H62' stroke='#C4661A' stroke-width='5' stroke-linecap='round'/></svg>";

    /// <summary>
    /// Painted from back to front: base plate, teeth, red disc. The five tips stand 24 apart, from
    /// x = 26 to 122, and rise towards the middle one at y 46, since a smaller y is higher in SVG.
    /// </summary>
    private const string Trap =
        SvgHead + "viewBox='0 0 140 120'><ellipse cx='70' cy='84' rx='62' ry='26' fill='#6B7380'/>" +
        "<path d='M14 80 L26 52 L38 76 L50 48 L62 76 L74 46 L86 76 L98 48 L110 76 L122 52 L128 80 Z' fill='#C7CDD6' stroke='#4A515C' stroke-width='4' stroke-linejoin='round'/>" +
        "<circle cx='70' cy='88' r='10' fill='#D9534F'/></svg>";

    /// <summary>The nest under its tree, empty or with the rabbit sitting in it.</summary>
    private static string Nest(bool withRabbit) =>
        SvgHead + "viewBox='0 0 200 200'><rect x='88' y='20' width='24' height='90' rx='8' fill='#8A5A36'/>" +
        "<circle cx='100' cy='40' r='44' fill='#3E8E4F'/><circle cx='66' cy='58' r='28' fill='#4FA35F'/><circle cx='134' cy='58' r='28' fill='#4FA35F'/>" +
        (withRabbit
            ? "<ellipse cx='82' cy='112' rx='9' ry='26' fill='#F4F1EC' stroke='#B9B2A8' stroke-width='4'/><ellipse cx='118' cy='112' rx='9' ry='26' fill='#F4F1EC' stroke='#B9B2A8' stroke-width='4'/>" +
              "<circle cx='100' cy='144' r='30' fill='#F4F1EC' stroke='#B9B2A8' stroke-width='4'/><circle cx='89' cy='140' r='5' fill='#15181B'/><circle cx='111' cy='140' r='5' fill='#15181B'/>"
            : "") +
        "<ellipse cx='100' cy='166' rx='70' ry='26' fill='#A8743F'/><path d='M36 160 Q100 190 164 160' stroke='#7A5230' stroke-width='6' fill='none'/>" +
        "<path d='M46 170 Q100 196 154 170' stroke='#C79058' stroke-width='5' fill='none'/></svg>";

    /// <summary>A bend of the path: a round stepping stone with a bright ring the rabbit must cross.</summary>
    private const string Bend =
        SvgHead + "viewBox='0 0 100 100'><circle cx='50' cy='50' r='44' fill='#FFFFFF' opacity='0.35'/>" +
        "<circle cx='50' cy='50' r='40' fill='none' stroke='#F5B400' stroke-width='8' stroke-dasharray='18 10'/><circle cx='50' cy='50' r='12' fill='#F5B400'/></svg>";

    /// <summary>
    /// Three blades as closed shapes of one path. They all stand on y 30, the lower edge of the
    /// viewBox, so the tuft has no empty strip beneath it.
    /// </summary>
    private const string Grass =
        SvgHead + "viewBox='0 0 40 30'><path d='M6 30 Q8 14 4 4 Q12 14 14 30 M16 30 Q18 10 20 0 Q22 10 24 30 M26 30 Q28 14 36 6 Q32 18 34 30' fill='#6FA650'/></svg>";

    /// <summary>The stars round a rabbit caught in a trap.</summary>
    private const string Burst =
        SvgHead + "viewBox='0 0 200 200'><g fill='#FFD54A' stroke='#E09A00' stroke-width='3'>" +
        "<path d='M40 40 l8 18 l20 2 l-15 13 l5 19 l-18 -10 l-18 10 l5 -19 l-15 -13 l20 -2 Z'/>" +
        "<path d='M150 30 l6 14 l15 1 l-11 10 l4 15 l-14 -8 l-14 8 l4 -15 l-11 -10 l15 -1 Z'/>" +
        "<path d='M160 130 l7 16 l17 2 l-13 11 l4 17 l-15 -9 l-15 9 l4 -17 l-13 -11 l17 -2 Z'/></g></svg>";

    /// <summary>
    /// The triangle points right. The mean of its corners, (40 + 70 + 40) / 3 = 50 across and 50
    /// down, is the centre of the disc, so it looks centred although its box from 40 to 70 is not.
    /// </summary>
    private const string Start =
        SvgHead + "viewBox='0 0 100 100'><circle cx='50' cy='50' r='40' fill='#FFFFFF' opacity='0.6'/><path d='M40 30 L70 50 L40 70 Z' fill='#3E8E4F'/></svg>";
}
