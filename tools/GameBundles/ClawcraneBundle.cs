/*
 * Builds the Clawcrane's bundle wholly from code: the pictures are constant SVG strings, the
 * sounds are computed by Chime and the texts are written inline. Write finds the folder and goes
 * through WriteTo to Save, which receives Writer as the method that does the building. Writer adds
 * the pictures, then the two sounds, and last the JSON from Template, which takes its wording from
 * Texts. What ties these together is the path strings: Template refers to files by the same
 * literals under which Pictures and Writer add them, and the compiler does not check that they
 * match.
 */
using System.Text.Json.Nodes;
using Platform.Bundles;

using static GameBundles.BundleParts;

namespace GameBundles;

/// <summary>
/// The Clawcrane's bundle "clawcranegame.bundle": one template "clawcranegame" — the crane's manager with its numbers,
/// the names of its pictures and sounds and its how-to-play texts in every language of the program — and the
/// pictures (flat SVG drawn here: four toys, the star to catch and its halo, the claw and its
/// bridge, the places to reach) and the sounds (the catch's chime, the motor's hum).
/// </summary>
public static class ClawcraneBundle
{
    /// <summary>
    /// The bare file name, without a folder; Save gets the folder as a separate argument.
    /// </summary>
    public const string FileName = "clawcranegame.bundle";
    /// <summary>
    /// The template is added under this name, but its path in Writer and FileName are spelled out
    /// separately, so changing this constant changes neither of them.
    /// </summary>
    public const string TemplateName = "clawcranegame";

    /// <summary>
    /// Starts from the data directory and lets DataFolder.Bundles work out the folder; a caller
    /// that already has the folder uses WriteTo.
    /// </summary>
    public static string Write(string dataDir) => WriteTo(DataFolder.Bundles(dataDir));

    /// <summary>
    /// Writer is passed as a method, without parentheses, so this line synthesises nothing itself:
    /// the building runs when Save invokes it.
    /// </summary>
    public static string WriteTo(string folder) => Save(folder, FileName, Writer);

    /// <summary>
    /// Each path must be spelled as in Template, so a renamed picture has to be changed in both
    /// places. The SVG strings are constants, so it does no harm that they are declared further
    /// down; static fields in their place would still be null when this array is filled.
    /// </summary>
    private static readonly (string name, string svg)[] Pictures =
    {
        ("pictures/toy_bear.svg", Bear),
        ("pictures/toy_ball.svg", Ball),
        ("pictures/toy_duck.svg", Duck),
        ("pictures/toy_bunny.svg", Bunny),
        ("pictures/target_star.svg", Star),
        ("pictures/halo.svg", Halo),
        ("pictures/claw.svg", Claw),
        ("pictures/bridge.svg", Bridge),
        ("pictures/reach.svg", Reach),
        ("pictures/reached.svg", Reached),
    };

    /// <summary>
    /// Makes a new writer on each call, so two callers do not add to the same one. The sounds are
    /// computed anew each time, yet come out the same, because the hum's noise starts from a fixed
    /// seed.
    /// </summary>
    public static BundleWriter Writer()
    {
        var w = new BundleWriter();
        w.AddPictures(Pictures);
        // The chime is a rising C major chord. At 22050 samples a second 0.07 s is cut to 1543
        // samples a note; four notes and a tail of 4410 make 10582 samples, about 0.48 s, with
        // each note still ringing under the next. The hum is 33075 samples and fades over 0.05 s
        // at both ends, so it can repeat without a click.
        w.AddFile("sounds/catch.wav", Chime.Notes(0.07, 523.3, 659.3, 784, 1046.5))
            .AddFile("sounds/motor.wav", Chime.Rumble(1.5));
        return w.AddTemplate(TemplateName, "templates/clawcranegame.json", Template());
    }

    /// <summary>
    /// Builds a new JSON tree on each call, since a JsonNode can have only one parent and a shared
    /// tree could not be attached twice. The star is kept out of "toys" and has its own key,
    /// "target". In "reach" the order carries the meaning: the place still to reach comes first,
    /// the ticked one second. The limits span 13 units across and 9 up.
    /// </summary>
    public static JsonObject Template() => Content("ClawcraneContent", new JsonObject
    {
        ["type"] = "ClawcraneGameManager",
        ["moveSpeed"] = 0.35,
        ["scoreValue"] = 25,
        // Catches after which a layout holds two objects more.
        ["repetitionIdeal"] = 4,
        // The placement area: x from, x to; y from (also the claw's depth), y to.
        ["xLimits"] = new JsonArray(-6.5, 6.5),
        ["yLimits"] = new JsonArray(-5.5, 3.5),
        ["toys"] = new JsonArray("pictures/toy_bear.svg", "pictures/toy_ball.svg", "pictures/toy_duck.svg", "pictures/toy_bunny.svg"),
        ["target"] = "pictures/target_star.svg",
        ["halo"] = "pictures/halo.svg",
        ["claw"] = "pictures/claw.svg",
        ["bridge"] = "pictures/bridge.svg",
        ["reach"] = new JsonArray("pictures/reach.svg", "pictures/reached.svg"),
        ["catch"] = "sounds/catch.wav",
        ["motor"] = "sounds/motor.wav",
        ["texts"] = Texts(),
    });

    /// <summary>
    /// Lang takes the languages by position: English, Italian, German, French, Chinese, Spanish,
    /// Slovenian, Greek. Two swapped strings would still compile and show the wrong language, so
    /// keep this order in new entries.
    /// </summary>
    private static JsonObject Texts() => new()
    {
        ["title"] = Lang("How to play", "Come si gioca", "So wird gespielt", "Comment jouer", "玩法说明", "Cómo se juega", "Kako se igra", "Πώς παίζεται"),
        ["move"] = Lang("Turn to drive the claw to every side: left, right, up and down",
            "Gira per portare la pinza verso tutti i lati: sinistra, destra, su e giù",
            "Drehe, um den Greifer zu jeder Seite zu fahren: links, rechts, oben und unten",
            "Tourne pour amener la pince de tous les côtés : à gauche, à droite, en haut et en bas",
            "转动关节，把抓钩移到每一边：左、右、上、下",
            "Gira para llevar la pinza a cada lado: izquierda, derecha, arriba y abajo",
            "Obračaj, da pripelješ kremplje na vse strani: levo, desno, gor in dol",
            "Στρίψε για να πας τη δαγκάνα σε κάθε πλευρά: αριστερά, δεξιά, πάνω και κάτω"),
        ["practice"] = Lang("Hold the claw on the yellow star until it turns white: the star is caught. Catch it three times",
            "Tieni la pinza sulla stella gialla finché diventa bianca: la stella è presa. Prendila tre volte",
            "Halte den Greifer auf dem gelben Stern, bis er weiß wird: Der Stern ist gefangen. Fange ihn dreimal",
            "Garde la pince sur l'étoile jaune jusqu'à ce qu'elle devienne blanche : l'étoile est attrapée. Attrape-la trois fois",
            "把抓钩停在黄色星星上，直到抓钩变白：星星就抓到了。抓三次",
            "Mantén la pinza sobre la estrella amarilla hasta que se vuelva blanca: la estrella está atrapada. Atrápala tres veces",
            "Drži kremplje na rumeni zvezdi, dokler ne pobelijo: zvezda je ujeta. Ujemi jo trikrat",
            "Κράτα τη δαγκάνα πάνω στο κίτρινο αστέρι μέχρι να ασπρίσει: το αστέρι πιάστηκε. Πιάσ' το τρεις φορές"),
        ["ready"] = Lang("Well done! The game starts now", "Bravo! Ora inizia il gioco", "Gut gemacht! Jetzt beginnt das Spiel",
            "Bravo ! Le jeu commence", "做得好！游戏现在开始", "¡Muy bien! Ahora empieza el juego", "Odlično! Igra se začne zdaj",
            "Μπράβο! Το παιχνίδι ξεκινά τώρα"),
        ["goal"] = Lang("Catch the yellow star", "Prendi la stella gialla", "Fange den gelben Stern", "Attrape l'étoile jaune",
            "抓住黄色星星", "Atrapa la estrella amarilla", "Ujemi rumeno zvezdo", "Πιάσε το κίτρινο αστέρι"),
        ["skip"] = Lang("Skip", "Salta", "Überspringen", "Passer", "跳过", "Saltar", "Preskoči", "Παράλειψη"),
        ["level"] = Lang("Level", "Livello", "Stufe", "Niveau", "等级", "Nivel", "Stopnja", "Επίπεδο"),
        ["easy"] = Lang("Easy", "Facile", "Leicht", "Facile", "简单", "Fácil", "Lahko", "Εύκολο"),
        ["medium"] = Lang("Medium", "Medio", "Mittel", "Moyen", "中等", "Medio", "Srednje", "Μεσαίο"),
        ["hard"] = Lang("Hard", "Difficile", "Schwer", "Difficile", "困难", "Difícil", "Težko", "Δύσκολο"),
    };



    /// <summary>
    /// SVG paints in the order written, so the ears come first and the head covers their inner
    /// halves. SvgHead has to leave the svg tag open, because the viewBox attribute follows it
    /// directly, here as in the other pictures.
    /// </summary>
    private const string Bear =
        SvgHead + "viewBox='0 0 200 200'><circle cx='52' cy='50' r='26' fill='#8A5A36'/><circle cx='148' cy='50' r='26' fill='#8A5A36'/>" +
        "<circle cx='52' cy='50' r='12' fill='#C99B73'/><circle cx='148' cy='50' r='12' fill='#C99B73'/>" +
        "<circle cx='100' cy='108' r='74' fill='#A86F45'/><ellipse cx='100' cy='132' rx='34' ry='26' fill='#D8B08C'/>" +
        "<circle cx='74' cy='96' r='9' fill='#15181B'/><circle cx='126' cy='96' r='9' fill='#15181B'/><ellipse cx='100' cy='122' rx='12' ry='8' fill='#15181B'/></svg>";

    /// <summary>
    /// The arc fills the upper half in red over the blue disc, and the white band hides the seam at
    /// y 100. The band's square corners lie about 84.6 units from the centre, just outside the
    /// disc's radius of 84; the outline, which covers 81 to 87, is drawn last and hides them.
    /// </summary>
    private const string Ball =
        SvgHead + "viewBox='0 0 200 200'><circle cx='100' cy='100' r='84' fill='#2F7DD1'/>" +
        "<path d='M16 100 A84 84 0 0 1 184 100 Z' fill='#E0573F'/><rect x='16' y='90' width='168' height='20' fill='#FFFFFF'/>" +
        "<circle cx='100' cy='100' r='24' fill='#FFFFFF' stroke='#15181B' stroke-width='6'/><circle cx='100' cy='100' r='84' fill='none' stroke='#1D4F86' stroke-width='6'/></svg>";

    /// <summary>
    /// Head and body share one green, so their overlap shows no edge. The beak starts at x 156,
    /// inside the head's edge at 164, which leaves no gap. The toys avoid yellow, because the texts
    /// tell the player to catch the yellow star.
    /// </summary>
    private const string Duck =
        SvgHead + "viewBox='0 0 200 200'><ellipse cx='100' cy='128' rx='80' ry='56' fill='#3FBF8F'/>" +
        "<circle cx='120' cy='70' r='44' fill='#3FBF8F'/><path d='M156 70 L196 80 L156 92 Z' fill='#F28A3A'/>" +
        "<circle cx='132' cy='62' r='8' fill='#15181B'/><path d='M40 122 Q70 100 100 124' stroke='#2A8F69' stroke-width='10' fill='none' stroke-linecap='round'/></svg>";

    /// <summary>
    /// The ears reach down to y 84, but the head is painted over them and hides them from about y
    /// 62, so they seem to grow from behind it.
    /// </summary>
    private const string Bunny =
        SvgHead + "viewBox='0 0 200 200'><ellipse cx='72' cy='44' rx='18' ry='40' fill='#E58FB6'/><ellipse cx='128' cy='44' rx='18' ry='40' fill='#E58FB6'/>" +
        "<ellipse cx='72' cy='46' rx='8' ry='26' fill='#F7C6DC'/><ellipse cx='128' cy='46' rx='8' ry='26' fill='#F7C6DC'/>" +
        "<circle cx='100' cy='122' r='66' fill='#E58FB6'/><circle cx='78' cy='112' r='9' fill='#15181B'/><circle cx='122' cy='112' r='9' fill='#15181B'/>" +
        "<circle cx='100' cy='134' r='9' fill='#B3416F'/><path d='M84 150 Q100 162 116 150' stroke='#15181B' stroke-width='6' fill='none' stroke-linecap='round'/></svg>";

    /// <summary>The toy to catch: a yellow star with a face, outlined so it reads on any toy.</summary>
    private const string Star =
        SvgHead + "viewBox='0 0 200 200'><path d='M100 8 L127 70 L194 76 L143 120 L158 186 L100 152 L42 186 L57 120 L6 76 L73 70 Z' fill='#FFD23F' stroke='#B8860B' stroke-width='8' stroke-linejoin='round'/>" +
        "<circle cx='82' cy='100' r='9' fill='#15181B'/><circle cx='118' cy='100' r='9' fill='#15181B'/>" +
        "<path d='M80 124 Q100 142 120 124' stroke='#15181B' stroke-width='7' fill='none' stroke-linecap='round'/></svg>";

    /// <summary>A white ring under the star, tinted with the edition's accent.</summary>
    private const string Halo =
        SvgHead + "viewBox='0 0 256 256'><circle cx='128' cy='128' r='112' fill='#FFFFFF' fill-opacity='0.35'/>" +
        "<circle cx='128' cy='128' r='112' fill='none' stroke='#FFFFFF' stroke-width='16'/></svg>";

    /// <summary>The claw from above: a ring with a cross at its centre and three prongs; white, tinted by the game.</summary>
    private const string Claw =
        SvgHead + "viewBox='0 0 200 200'><g fill='#FFFFFF' stroke='#15181B' stroke-width='6' stroke-linejoin='round'>" +
        "<path d='M100 6 L116 40 L100 52 L84 40 Z'/><path d='M187 150 L150 148 L147 128 L167 120 Z'/><path d='M13 150 L33 120 L53 128 L50 148 Z'/></g>" +
        "<circle cx='100' cy='100' r='58' fill='none' stroke='#15181B' stroke-width='26'/>" +
        "<circle cx='100' cy='100' r='58' fill='none' stroke='#FFFFFF' stroke-width='16'/>" +
        "<circle cx='100' cy='100' r='30' fill='#FFFFFF' fill-opacity='0.25'/>" +
        "<path d='M100 78 V122 M78 100 H122' stroke='#15181B' stroke-width='10' stroke-linecap='round'/>" +
        "<path d='M100 82 V118 M82 100 H118' stroke='#FFFFFF' stroke-width='4' stroke-linecap='round'/></svg>";

    /// <summary>The crane's bridge: a steel rail across the field.</summary>
    private const string Bridge =
        SvgHead + "viewBox='0 0 1280 40'><rect y='6' width='1280' height='28' rx='8' fill='#5B6B82'/>" +
        "<rect y='14' width='1280' height='12' fill='#8A9BB3'/><rect x='0' y='0' width='36' height='40' rx='6' fill='#3B4A66'/><rect x='1244' y='0' width='36' height='40' rx='6' fill='#3B4A66'/></svg>";

    /// <summary>
    /// The outer ring reaches 63 units from the centre (radius 58 and half the stroke of 10) in a
    /// box that allows 64, so a wider stroke would be cut off at the sides.
    /// </summary>
    private const string Reach =
        SvgHead + "viewBox='0 0 128 128'><circle cx='64' cy='64' r='58' fill='#FFF6C8' stroke='#FFB300' stroke-width='10'/>" +
        "<circle cx='64' cy='64' r='34' fill='none' stroke='#FFB300' stroke-width='10'/><circle cx='64' cy='64' r='12' fill='#FFB300'/></svg>";

    /// <summary>
    /// Uses the same 128-unit box and centre as Reach, so that one can replace the other without a
    /// shift.
    /// </summary>
    private const string Reached =
        SvgHead + "viewBox='0 0 128 128'><circle cx='64' cy='64' r='60' fill='#2E9D5B'/>" +
        "<path d='M36 66 L56 86 L94 44' stroke='#FFFFFF' stroke-width='13' fill='none' stroke-linecap='round' stroke-linejoin='round'/></svg>";
}
