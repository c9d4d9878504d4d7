/*
 * Builds the road game's bundle from drawings and sounds generated in code. Write resolves the
 * bundles folder and calls WriteTo, which gives Writer to BundleParts.Save to be packed and saved.
 * Writer puts in the Pictures table, seven sounds and the template, whose entries point to
 * pictures and sounds by their names in the bundle. Those names are plain strings on both sides
 * and have to be kept equal by hand. The road drawings also depend on each other: Road's widths
 * and line positions must agree with the Passage tile that joins them.
 */
using System.Text;
using System.Text.Json.Nodes;
using Platform.Bundles;

using static GameBundles.BundleParts;

namespace GameBundles;

/// <summary>
/// The Cars' bundle "carsgame.bundle": one template "carsgame" — the road game's manager with the names of its
/// pictures and sounds and its how-to-play texts in every language of the program — and the pictures (flat SVG drawn
/// here: the three- and five-lane roads, the piece of road between them, the verges, the player's car, the oncoming
/// cars and a police car with its two lights) and the engine, grass and crash sounds.
/// </summary>
public static class CarsBundle
{
    /// <summary>
    /// Also passed to Packed.Of by Save, so two bundles must not share it.
    /// </summary>
    public const string FileName = "carsgame.bundle";
    /// <summary>
    /// The template's name in the bundle, distinct from its root object's name "CarsContent".
    /// </summary>
    public const string TemplateName = "carsgame";

    /// <summary>
    /// Expects the data folder; the bundles folder below it comes from DataFolder.Bundles. Returns
    /// the saved file's path.
    /// </summary>
    public static string Write(string dataDir) => WriteTo(DataFolder.Bundles(dataDir));

    /// <summary>
    /// Hands over Writer uncalled, so the drawing and sound work is left to Packed and done once
    /// per process.
    /// </summary>
    public static string WriteTo(string folder) => Save(folder, FileName, Writer);

    /// <summary>
    /// Filled once, when the class is initialised. The entries use only constants and static
    /// methods, never another static field, so the place of this field in the class does not
    /// matter. Only the player's car passes true and keeps its nose up; the three coloured cars are
    /// turned to face it.
    /// </summary>
    private static readonly (string name, string svg)[] Pictures =
    {
        ("pictures/road3.svg", Road(3)),
        ("pictures/road5.svg", Road(5)),
        ("pictures/passage.svg", Passage),
        ("pictures/verge.svg", Verge),
        ("pictures/player.svg", Car("#1F6FD1", "#174F94", true)),
        ("pictures/car_red.svg", Car("#D8453A", "#9E2E26", false)),
        ("pictures/car_yellow.svg", Car("#F2B233", "#B9821A", false)),
        ("pictures/car_green.svg", Car("#3FA66B", "#2A7A4C", false)),
        ("pictures/police.svg", Police),
        ("pictures/light_red.svg", Lamp("#FF3B30")),
        ("pictures/light_blue.svg", Lamp("#2F7BFF")),
    };

    /// <summary>
    /// Each call fills a new writer, though the picture texts come from the shared table and are
    /// not drawn again.
    /// </summary>
    public static BundleWriter Writer()
    {
        var w = new BundleWriter();
        w.AddPictures(Pictures);
        // The six driving sounds come from the same generator and differ only in its argument,
        // from 0.6 for the grass to 2 for top speed. The crash uses Knock, as the bounce in
        // BallsBundle does.
        w.AddFile("sounds/idle.wav", Chime.Rumble(1.2))
            .AddFile("sounds/accelerating.wav", Chime.Rumble(1.5))
            .AddFile("sounds/at_max.wav", Chime.Rumble(2))
            .AddFile("sounds/slow_down.wav", Chime.Rumble(0.8))
            .AddFile("sounds/grass.wav", Chime.Rumble(0.6))
            .AddFile("sounds/re_accelerating.wav", Chime.Rumble(1))
            .AddFile("sounds/crash.wav", Chime.Knock());
        // The path is where the template's JSON lies in the bundle; TemplateName is the name it is
        // registered under.
        return w.AddTemplate(TemplateName, "templates/carsgame.json", Template());
    }

    /// <summary>
    /// Returns a fresh tree on each call, as a JsonNode cannot belong to two parents. Order carries
    /// meaning in the lists: "roads" has the three-lane tile before the five-lane one, and
    /// "policeLights" red before blue. Sound keys differ from the file names, for example
    /// "slowDownGrass" points to "grass.wav", and "ReAcceleratingEngine" alone begins with a
    /// capital, which counts because JSON names are case-sensitive. The tag "scene" replaces
    /// Content's default "Untagged".
    /// </summary>
    public static JsonObject Template() => Content("CarsContent", new JsonObject
    {
        ["type"] = "CarsGameManager",
        ["difficulty"] = 1,
        ["debug"] = false,
        ["roads"] = new JsonArray("pictures/road3.svg", "pictures/road5.svg"),
        ["passage"] = "pictures/passage.svg",
        ["verge"] = "pictures/verge.svg",
        ["player"] = "pictures/player.svg",
        ["enemies"] = new JsonArray("pictures/car_red.svg", "pictures/car_yellow.svg", "pictures/car_green.svg"),
        ["police"] = "pictures/police.svg",
        ["policeLights"] = new JsonArray("pictures/light_red.svg", "pictures/light_blue.svg"),
        ["sounds"] = new JsonObject
        {
            ["acceleratingEngine"] = "sounds/accelerating.wav",
            ["atMaxVelocityEngine"] = "sounds/at_max.wav",
            ["idleEngine"] = "sounds/idle.wav",
            ["slowDownEngine"] = "sounds/slow_down.wav",
            ["slowDownGrass"] = "sounds/grass.wav",
            ["ReAcceleratingEngine"] = "sounds/re_accelerating.wav",
            ["crashSound"] = "sounds/crash.wav",
        },
        ["texts"] = Texts(),
    }, tag: "scene");

    /// <summary>
    /// Arguments follow Lang's language order, and a swap between two languages would compile. The
    /// steering text names right before left, and the wave texts say three and three more, written
    /// out in each language rather than filled in, so a change to either in the game means editing
    /// all eight translations.
    /// </summary>
    private static JsonObject Texts() => new()
    {
        ["title"] = Lang("How to play", "Come si gioca", "So wird gespielt", "Comment jouer", "玩法说明", "Cómo se juega", "Kako se igra", "Πώς παίζεται"),
        ["steer"] = Lang("Steer the car: move to the right, then to the left",
            "Guida l'auto: muoviti verso destra, poi verso sinistra",
            "Lenke das Auto: bewege dich nach rechts, dann nach links",
            "Dirige la voiture : bouge vers la droite, puis vers la gauche",
            "驾驶汽车：先向右移动，再向左移动",
            "Conduce el coche: muévete a la derecha y luego a la izquierda",
            "Vodi avto: premakni se v desno, nato v levo",
            "Οδήγησε το αυτοκίνητο: κινήσου δεξιά και μετά αριστερά"),
        ["avoid"] = Lang("Cars come towards you: take the free lane and let three waves pass",
            "Arrivano delle auto: prendi la corsia libera e lascia passare tre ondate",
            "Autos kommen dir entgegen: nimm die freie Spur und lass drei Wellen vorbei",
            "Des voitures arrivent : prends la voie libre et laisse passer trois vagues",
            "迎面有车驶来：走空着的车道，让三波车辆通过",
            "Vienen coches hacia ti: toma el carril libre y deja pasar tres oleadas",
            "Nasproti prihajajo avti: zapelji na prost pas in spusti mimo tri valove",
            "Έρχονται αυτοκίνητα: πάρε την ελεύθερη λωρίδα και άφησε να περάσουν τρία κύματα"),
        ["wide"] = Lang("The road grows wider: avoid three more waves",
            "La strada si allarga: evita altre tre ondate",
            "Die Straße wird breiter: weiche drei weiteren Wellen aus",
            "La route s'élargit : évite trois autres vagues",
            "道路变宽了：再避开三波车辆",
            "La carretera se ensancha: esquiva tres oleadas más",
            "Cesta se razširi: izogni se še trem valovom",
            "Ο δρόμος φαρδαίνει: απόφυγε άλλα τρία κύματα"),
        ["ready"] = Lang("Well done! The game starts now", "Bravo! Ora inizia il gioco", "Gut gemacht! Jetzt beginnt das Spiel",
            "Bravo ! Le jeu commence", "做得好！游戏现在开始", "¡Muy bien! Ahora empieza el juego", "Odlično! Igra se začne zdaj",
            "Μπράβο! Το παιχνίδι ξεκινά τώρα"),
        ["skip"] = Lang("Skip", "Salta", "Überspringen", "Passer", "跳过", "Saltar", "Preskoči", "Παράλειψη"),
        ["level"] = Lang("Level", "Livello", "Stufe", "Niveau", "等级", "Nivel", "Stopnja", "Επίπεδο"),
        ["easy"] = Lang("Easy", "Facile", "Leicht", "Facile", "简单", "Fácil", "Lahko", "Εύκολο"),
        ["medium"] = Lang("Medium", "Medio", "Mittel", "Moyen", "中等", "Medio", "Srednje", "Μεσαίο"),
        ["hard"] = Lang("Hard", "Difficile", "Schwer", "Difficile", "困难", "Difícil", "Težko", "Δύσκολο"),
    };



    /// <summary>A tile of road 100 px a unit: <paramref name="lanes"/> lanes of 1.5 units, white edges, dashed lane lines.</summary>
    private static string Road(int lanes)
    {
        // Three lanes give 450 and five give 750. Passage relies on both: its lower edge runs from
        // 150 to 600, which is 450 wide, and its upper edge from 0 to 750.
        int w = lanes * 150;
        var sb = new StringBuilder(SvgHead + "viewBox='0 0 " + w + " 300'>");
        sb.Append("<rect width='" + w + "' height='300' fill='#4A5059'/>");
        // The edge lines mirror each other, 6 in from either side: at width 450 they cover 6 to 14
        // and 436 to 444. Passage's slanted edges start and end at the same insets, so the lines
        // join up.
        sb.Append("<rect x='6' width='8' height='300' fill='#F4F6F8'/><rect x='" + (w - 14) + "' width='8' height='300' fill='#F4F6F8'/>");
        // Draws only the lines between lanes, so three lanes give two, centred on 150 and 300 by
        // the - 4 for half their width. Dashes cover y 40 to 130 and 190 to 280. The gap is 60
        // inside a tile and also across two stacked tiles (20 below plus 40 above), so the rhythm
        // continues unbroken. Passage's dashes at x 296 and 446 fit the five-lane lines directly
        // and the three-lane ones when that road is shifted by 150.
        for (int k = 1; k < lanes; k++)
            sb.Append("<rect x='" + (k * 150 - 4) + "' y='40' width='8' height='90' fill='#F4F6F8'/><rect x='" + (k * 150 - 4) + "' y='190' width='8' height='90' fill='#F4F6F8'/>");
        return sb.Append("</svg>").ToString();
    }

    /// <summary>The piece where the three-lane road (below) opens into the five-lane road (above).</summary>
    private const string Passage =
        SvgHead + "viewBox='0 0 750 300'><path d='M150 300 L0 0 H750 L600 300 Z' fill='#4A5059'/>" +
        "<path d='M156 300 L6 0 H14 L164 300 Z M594 300 L744 0 H736 L586 300 Z' fill='#F4F6F8'/>" +
        "<g fill='#F4F6F8'><rect x='296' y='40' width='8' height='90'/><rect x='296' y='190' width='8' height='90'/>" +
        "<rect x='446' y='40' width='8' height='90'/><rect x='446' y='190' width='8' height='90'/></g></svg>";

    /// <summary>A tile of grass verge with a few tufts and bushes.</summary>
    private const string Verge =
        SvgHead + "viewBox='0 0 600 300'><rect width='600' height='300' fill='#6DB05A'/>" +
        "<g fill='#5A9A49'><circle cx='80' cy='60' r='26'/><circle cx='420' cy='40' r='30'/><circle cx='260' cy='190' r='34'/><circle cx='540' cy='230' r='24'/></g>" +
        "<g fill='#4E8A40'><circle cx='160' cy='250' r='14'/><circle cx='350' cy='110' r='12'/><circle cx='30' cy='170' r='10'/></g></svg>";

    /// <summary>A car seen from above, nose up (<paramref name="up"/>: the player's car) or down (an oncoming car), 120 × 240.</summary>
    private static string Car(string body, string shade, bool up)
    {
        // Drawn nose up, with pale headlights near y 14 and red tail lights near y 214. The wheels
        // come last so that they lie over the body's edge, which they overlap by 2. Both colours
        // go straight into fill attributes and must be valid SVG colours.
        string car = "<rect x='10' y='8' width='100' height='224' rx='34' fill='" + body + "'/>" +
            "<rect x='22' y='64' width='76' height='44' rx='10' fill='#BFD8F0'/><rect x='24' y='156' width='72' height='36' rx='10' fill='#9DB9D4'/>" +
            "<rect x='22' y='112' width='76' height='40' rx='6' fill='" + shade + "'/>" +
            "<rect x='18' y='14' width='22' height='12' rx='5' fill='#FFF3B0'/><rect x='80' y='14' width='22' height='12' rx='5' fill='#FFF3B0'/>" +
            "<rect x='18' y='214' width='22' height='10' rx='4' fill='#C0392B'/><rect x='80' y='214' width='22' height='10' rx='4' fill='#C0392B'/>" +
            "<g fill='#15181B'><rect x='0' y='40' width='12' height='40' rx='4'/><rect x='108' y='40' width='12' height='40' rx='4'/>" +
            "<rect x='0' y='164' width='12' height='40' rx='4'/><rect x='108' y='164' width='12' height='40' rx='4'/></g>";
        // Turning by 180 degrees about (60, 120), the centre of the 120 × 240 box, keeps the car
        // inside it: a point (x, y) lands on (120 - x, 240 - y), so the headlights move from the
        // top to the bottom.
        return SvgHead + "viewBox='0 0 120 240'>" + (up ? car : "<g transform='rotate(180 60 120)'>" + car + "</g>") + "</svg>";
    }

    /// <summary>
    /// Shares its outline and wheel positions with Car but is a separate constant, so a change of
    /// shape there does not carry over. It is always turned to face the player, which moves the
    /// dark band from y 100 to 160 to y 80 to 140. The flashing lamps are not part of it; they are
    /// the two Lamp pictures listed under "policeLights".
    /// </summary>
    private const string Police =
        SvgHead + "viewBox='0 0 120 240'><g transform='rotate(180 60 120)'>" +
        "<rect x='10' y='8' width='100' height='224' rx='34' fill='#F4F6F8'/><rect x='10' y='100' width='100' height='60' fill='#1F3F7A'/>" +
        "<rect x='22' y='64' width='76' height='36' rx='10' fill='#BFD8F0'/><rect x='24' y='160' width='72' height='34' rx='10' fill='#9DB9D4'/>" +
        "<g fill='#15181B'><rect x='0' y='40' width='12' height='40' rx='4'/><rect x='108' y='40' width='12' height='40' rx='4'/>" +
        "<rect x='0' y='164' width='12' height='40' rx='4'/><rect x='108' y='164' width='12' height='40' rx='4'/></g></g></svg>";

    /// <summary>One lamp of the police car's light bar: a glow around a bright core.</summary>
    private static string Lamp(string colour) =>
        SvgHead + "viewBox='0 0 100 100'><circle cx='50' cy='50' r='48' fill='" + colour + "' opacity='0.35'/><circle cx='50' cy='50' r='24' fill='" + colour + "'/>" +
        "<circle cx='44' cy='44' r='8' fill='#FFFFFF' opacity='0.8'/></svg>";
}
