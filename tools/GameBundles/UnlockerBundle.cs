/*
 * Builds the bundle of a combination-lock game: pictures written as SVG text, sounds made by Chime
 * and one JSON template that refers to both by path. Write turns a data directory into its bundle
 * folder and hands over to WriteTo, which passes Writer to Save together with the file name.
 * Writer gathers the pictures and sounds and then adds the result of Template, which in turn takes
 * its wording from Texts. The class keeps no changing state, so each call of Writer starts from a
 * new BundleWriter. Paths are repeated as plain strings in Writer and Template and have to agree.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Platform.Bundles;

using static GameBundles.BundleParts;

namespace GameBundles;

/// <summary>
/// The Unlocker's bundle "unlockergame.bundle": one template "unlockergame" — the manager of the combination lock with
/// its numbers, the names of its pictures and sounds and its how-to-play texts in every language of the program — and
/// the pictures (flat SVG drawn here: the lock, its bolts and keeper, the combination's window, the dial, its cap and
/// pointer, the wall) and the dial's ticking and the unlock sounds.
/// </summary>
public static class UnlockerBundle
{
    /// <summary>
    /// Only the name of the bundle file; the folder is joined to it by Save, which gets the two
    /// separately.
    /// </summary>
    public const string FileName = "unlockergame.bundle";
    /// <summary>
    /// The key the template is registered under in Writer. The path "templates/unlockergame.json"
    /// there is a separate literal, so changing this constant does not rename that entry.
    /// </summary>
    public const string TemplateName = "unlockergame";

    /// <summary>
    /// Takes the program's data directory and lets DataFolder.Bundles derive the bundle folder from
    /// it. A caller that already has the target folder goes straight to WriteTo.
    /// </summary>
    public static string Write(string dataDir) => WriteTo(DataFolder.Bundles(dataDir));

    /// <summary>
    /// Writer is passed as a method, not called here, so building the contents is left to Save.
    /// Save comes from BundleParts through the static using, as do Content, Lang and SvgHead.
    /// </summary>
    public static string WriteTo(string folder) => Save(folder, FileName, Writer);

    /// <summary>
    /// Puts the contents together in memory and gives back the filled writer; no folder is named
    /// here, so the contents can also be had without going through WriteTo.
    /// </summary>
    public static BundleWriter Writer()
    {
        var w = new BundleWriter();
        // Each pair is a path inside the bundle and the SVG text stored there. Dial is called
        // because its marks are computed, while the other seven are constants. A path changed here
        // must be changed in Template too, since the compiler cannot see that the two strings
        // belong together.
        w.AddPictures(new[]
        {
            ("pictures/lock.svg", Lock), ("pictures/bolt.svg", Bolt), ("pictures/keeper.svg", Keeper), ("pictures/window.svg", Window),
            ("pictures/dial.svg", Dial()), ("pictures/cap.svg", Cap), ("pictures/pointer.svg", Pointer), ("pictures/wall.svg", Wall),
        });
        // The calls chain because AddFile returns something that can take the next file. These
        // four paths are the ones Template lists under tick, unlockMid, unlockFinal and
        // fullyUnlocked.
        w.AddFile("sounds/tick.wav", Chime.Knock())
            .AddFile("sounds/unlock_mid.wav", Chime.Notes(0.06, 880))
            .AddFile("sounds/unlock_final.wav", Chime.Notes(0.07, 1174.7))
            .AddFile("sounds/fully_unlocked.wav", Chime.Notes(0.1, 523.3, 659.3, 784, 1046.5));
        // The template goes in last and its writer is returned directly, so anything more to be
        // added has to come before this line or be chained onto it.
        return w.AddTemplate(TemplateName, "templates/unlockergame.json", Template());
    }

    /// <summary>
    /// Makes a new tree on every call. That matters because a JsonNode can have only one parent: a
    /// shared object could not be placed in a second template. Content wraps these values under the
    /// name "UnlockerContent". The picture and sound values are paths that Writer must have added,
    /// for example "dial" gives "pictures/dial.svg".
    /// </summary>
    public static JsonObject Template() => Content("UnlockerContent", new JsonObject
    {
        ["type"] = "UnlockerGameManager",
        ["scoreValue"] = 50,
        ["minCorrect"] = 10,
        ["difficulty"] = 2,
        ["lock"] = "pictures/lock.svg",
        ["bolt"] = "pictures/bolt.svg",
        ["keeper"] = "pictures/keeper.svg",
        ["window"] = "pictures/window.svg",
        ["dial"] = "pictures/dial.svg",
        ["cap"] = "pictures/cap.svg",
        ["pointer"] = "pictures/pointer.svg",
        ["wall"] = "pictures/wall.svg",
        ["tick"] = "sounds/tick.wav",
        ["unlockMid"] = "sounds/unlock_mid.wav",
        ["unlockFinal"] = "sounds/unlock_final.wav",
        ["fullyUnlocked"] = "sounds/fully_unlocked.wav",
        ["texts"] = Texts(),
    });

    /// <summary>
    /// Lang takes its texts by position: English, Italian, German, French, Chinese, Spanish,
    /// Slovenian, Greek. Every entry here gives all eight in that order; swapping two would still
    /// compile and show the wrong language. The keys, such as "turn" or "skip", are data too, so
    /// renaming one changes the template.
    /// </summary>
    private static JsonObject Texts() => new()
    {
        ["title"] = Lang("How to play", "Come si gioca", "So wird gespielt", "Comment jouer", "玩法说明", "Cómo se juega", "Kako se igra", "Πώς παίζεται"),
        ["turn"] = Lang("Move to turn the dial: watch the numbers go past the arrow",
            "Muoviti per girare la manopola: guarda i numeri passare sotto la freccia",
            "Bewege dich, um das Rad zu drehen: Sieh, wie die Zahlen am Pfeil vorbeiziehen",
            "Bouge pour tourner la molette : regarde les chiffres passer sous la flèche",
            "活动身体来转动拨盘：看数字从箭头下经过",
            "Muévete para girar el dial: mira cómo pasan los números bajo la flecha",
            "Premikaj se, da zavrtiš številčnico: glej, kako številke gredo mimo puščice",
            "Κινήσου για να γυρίσεις τον δίσκο: δες τους αριθμούς να περνούν κάτω από το βέλος"),
        ["find"] = Lang("Bring the green number under the arrow and hold it there until the bolt slides",
            "Porta il numero verde sotto la freccia e tienilo lì finché il chiavistello scorre",
            "Bring die grüne Zahl unter den Pfeil und halte sie dort, bis der Riegel gleitet",
            "Amène le chiffre vert sous la flèche et garde-le jusqu'à ce que le verrou glisse",
            "把绿色数字转到箭头下，停住直到门闩滑开",
            "Lleva el número verde bajo la flecha y mantenlo hasta que el cerrojo se deslice",
            "Pripelji zeleno številko pod puščico in jo drži, dokler se zapah ne premakne",
            "Φέρε τον πράσινο αριθμό κάτω από το βέλος και κράτα τον μέχρι να γλιστρήσει ο σύρτης"),
        ["sum"] = Lang("Now work out the sum: its result is the number to find",
            "Ora risolvi il calcolo: il risultato è il numero da trovare",
            "Rechne jetzt die Aufgabe: Ihr Ergebnis ist die gesuchte Zahl",
            "Calcule maintenant l'opération : son résultat est le chiffre à trouver",
            "现在算一算：结果就是要找的数字",
            "Ahora resuelve la cuenta: su resultado es el número que buscas",
            "Zdaj izračunaj račun: rezultat je številka, ki jo iščeš",
            "Τώρα λύσε την πράξη: το αποτέλεσμα είναι ο αριθμός που ψάχνεις"),
        ["ready"] = Lang("Well done! The game starts now", "Bravo! Ora inizia il gioco", "Gut gemacht! Jetzt beginnt das Spiel",
            "Bravo ! Le jeu commence", "做得好！游戏现在开始", "¡Muy bien! Ahora empieza el juego", "Odlično! Igra se začne zdaj",
            "Μπράβο! Το παιχνίδι ξεκινά τώρα"),
        ["skip"] = Lang("Skip", "Salta", "Überspringen", "Passer", "跳过", "Saltar", "Preskoči", "Παράλειψη"),
        ["level"] = Lang("Level", "Livello", "Stufe", "Niveau", "等级", "Nivel", "Stopnja", "Επίπεδο"),
        ["easy"] = Lang("Easy", "Facile", "Leicht", "Facile", "简单", "Fácil", "Lahko", "Εύκολο"),
        ["medium"] = Lang("Medium", "Medio", "Mittel", "Moyen", "中等", "Medio", "Srednje", "Μεσαίο"),
        ["hard"] = Lang("Hard", "Difficile", "Schwer", "Difficile", "困难", "Difícil", "Težko", "Δύσκολο"),
    };



    /// <summary>The lock's steel plate (600 × 720: 7.5 × 9 units) with three bolt guides.</summary>
    private const string Lock =
        SvgHead + "viewBox='0 0 600 720'><rect x='8' y='8' width='584' height='704' rx='36' fill='#5E6B7A'/>" +
        "<rect x='28' y='28' width='544' height='664' rx='24' fill='#7B8897'/>" +
        "<g fill='#4A5563'><rect x='28' y='126' width='544' height='96' rx='12'/><rect x='28' y='312' width='544' height='96' rx='12'/><rect x='28' y='498' width='544' height='96' rx='12'/></g>" +
        "<g fill='#3C4550'><circle cx='60' cy='60' r='12'/><circle cx='540' cy='60' r='12'/><circle cx='60' cy='660' r='12'/><circle cx='540' cy='660' r='12'/></g></svg>";

    /// <summary>A bolt (480 × 120: 4.8 × 1.2 units): a brass bar with a knob.</summary>
    private const string Bolt =
        SvgHead + "viewBox='0 0 480 120'><rect x='0' y='24' width='480' height='72' rx='20' fill='#D9A441'/>" +
        "<rect x='0' y='24' width='480' height='22' rx='11' fill='#F0C766'/><circle cx='400' cy='60' r='34' fill='#B07D22'/><circle cx='400' cy='60' r='18' fill='#F0C766'/></svg>";

    /// <summary>The keeper (160 × 720: 1.6 × 7.2 units) on the door's frame that the closed bolts enter.</summary>
    private const string Keeper =
        SvgHead + "viewBox='0 0 160 720'><rect x='0' y='0' width='160' height='720' rx='20' fill='#3C4550'/>" +
        "<g fill='#23292F'><rect x='40' y='124' width='120' height='100' rx='10'/><rect x='40' y='310' width='120' height='100' rx='10'/><rect x='40' y='496' width='120' height='100' rx='10'/></g></svg>";

    /// <summary>The combination's window (600 × 140: 6 × 1.4 units).</summary>
    private const string Window =
        SvgHead + "viewBox='0 0 600 140'><rect x='4' y='4' width='592' height='132' rx='30' fill='#15181B'/>" +
        "<rect x='18' y='18' width='564' height='104' rx='20' fill='#F4F6F8'/></svg>";

    /// <summary>The dial (1000 × 1000: 10 units): a knurled rim, a light face with a notch by every number.</summary>
    private static string Dial()
    {
        // SvgHead leaves the svg tag open, so the text after it must begin with the remaining
        // attributes and close the tag with '>'.
        var sb = new StringBuilder(SvgHead + "viewBox='0 0 1000 1000'>");
        // SVG paints in document order, so the circles go from large to small: 496 for the dark
        // rim, 470 for the ring, then 450 for the light face. In reverse order the rim would cover
        // the rest.
        sb.Append("<circle cx='500' cy='500' r='496' fill='#3C4550'/><circle cx='500' cy='500' r='470' fill='#5E6B7A'/>");
        sb.Append("<circle cx='500' cy='500' r='450' fill='#E6EAEE'/>");
        // Fifty marks around the full circle stand 7.2 degrees apart.
        for (int i = 0; i < 50; i++)
        {
            // The angle is in radians and counts clockwise from the top, because x below adds the
            // sine and y subtracts the cosine while SVG's y grows downwards. Mark 0 is therefore
            // straight up.
            double a = i * Math.PI * 2 / 50;
            // Marks 0, 5, 10 and so on to 45 are the ten long ones, 40 units long and 10 wide; the
            // other forty are 20 long and 5 wide.
            bool major = i % 5 == 0;
            double r0 = major ? 410 : 430, r1 = 450;
            // The invariant culture keeps the decimal point. Under a culture with a decimal comma,
            // 553.9 would be written "553,9", which is not a valid SVG coordinate.
            string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
            // Runs from the inner radius r0 out to the edge of the face at 450. For i = 1 the
            // angle is 7.2 degrees and r0 is 430, giving a line from (553.9, 73.4) to (556.4,
            // 53.5).
            sb.Append("<line x1='" + F(500 + r0 * Math.Sin(a)) + "' y1='" + F(500 - r0 * Math.Cos(a)) + "' x2='" + F(500 + r1 * Math.Sin(a)) + "' y2='" + F(500 - r1 * Math.Cos(a)) +
                "' stroke='#15181B' stroke-width='" + (major ? 10 : 5) + "'/>");
        }
        // Each number's place: a soft disc the number stands on.
        for (int i = 0; i < 10; i++)
        {
            // Ten steps of 36 degrees, so disc i has the same angle as mark 5 × i of the loop
            // above.
            double a = i * Math.PI * 2 / 10;
            // Only the disc is drawn, with no digit in the picture. The centres lie 390 from the
            // middle: disc 1 falls at (729.2, 184.5). Neighbouring centres are about 241 apart, so
            // discs of radius 66 do not touch.
            sb.Append("<circle cx='" + (500 + 390 * Math.Sin(a)).ToString("0.#", CultureInfo.InvariantCulture) + "' cy='" + (500 - 390 * Math.Cos(a)).ToString("0.#", CultureInfo.InvariantCulture) +
                "' r='66' fill='#7F8D9B'/>");
        }
        sb.Append("</svg>");
        return sb.ToString();
    }

    /// <summary>The dial's centre cap (300 × 300: 3 units).</summary>
    private const string Cap =
        SvgHead + "viewBox='0 0 300 300'><circle cx='150' cy='150' r='146' fill='#3C4550'/><circle cx='150' cy='150' r='120' fill='#7B8897'/>" +
        "<rect x='136' y='40' width='28' height='110' rx='14' fill='#15181B'/></svg>";

    /// <summary>The fixed arrow at the dial's top (120 × 120: 1.2 units), pointing down at the number read.</summary>
    private const string Pointer =
        SvgHead + "viewBox='0 0 120 120'><path d='M10 10 H110 L60 110 Z' fill='#BE1E2D' stroke='#7A1220' stroke-width='6' stroke-linejoin='round'/></svg>";

    /// <summary>A wooden door behind the lock.</summary>
    private const string Wall =
        SvgHead + "viewBox='0 0 1600 900'><rect width='1600' height='900' fill='#D9DEE4'/>" +
        "<rect x='470' y='0' width='560' height='900' fill='#A7754A'/><rect x='490' y='0' width='520' height='900' fill='#B98555'/>" +
        "<g fill='#A7754A'><rect x='540' y='60' width='420' height='300' rx='12'/><rect x='540' y='540' width='420' height='300' rx='12'/></g></svg>";
}
