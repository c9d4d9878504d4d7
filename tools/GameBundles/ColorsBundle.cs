/*
 * Builds the Colors' bundle from constant or composed SVG strings, computed sounds and inline
 * texts. Write and WriteTo lead to Save, which is given Writer to do the building; Writer adds
 * pictures, notes and tunes, then the JSON from Template. Scale is shared by Writer and Template:
 * its length sets both how many note files are made and how many the template lists. The other
 * paths are repeated by hand in both places and must agree.
 */
using System.Text.Json.Nodes;
using Platform.Bundles;

using static GameBundles.BundleParts;

namespace GameBundles;

/// <summary>
/// The Colors' bundle "colorsgame.bundle": one template "colorsgame" — the manager of the board of disks with its
/// numbers, the names of its pictures and sounds and its tutorial texts in every language of the program — and the
/// pictures (flat SVG drawn here: three disks, a button, a cell with its fill and glow, the hand), twelve notes and
/// three tunes.
/// </summary>
public static class ColorsBundle
{
    public const string FileName = "colorsgame.bundle";
    /// <summary>
    /// The template's path in Writer repeats this text as a literal, so a rename has to be made
    /// there too.
    /// </summary>
    public const string TemplateName = "colorsgame";

    public static string Write(string dataDir) => WriteTo(DataFolder.Bundles(dataDir));

    /// <summary>
    /// Hands Writer over uncalled; the notes and tunes are computed when Save invokes it.
    /// </summary>
    public static string WriteTo(string folder) => Save(folder, FileName, Writer);

    /// <summary>The notes of the sequence's positions: a rising major scale from C5.</summary>
    private static readonly double[] Scale = { 523.3, 587.3, 659.3, 698.5, 784, 880, 987.8, 1046.5, 1174.7, 1318.5, 1396.9, 1568 };

    /// <summary>
    /// The Disk calls run once, when the class is initialised. Disk needs only its arguments and a
    /// constant; if it read a static field declared below this one, it would find that field still
    /// unset.
    /// </summary>
    private static readonly (string name, string svg)[] Pictures =
    {
        ("pictures/disk_small.svg", Disk("#3C4D68", "#4A5D7C")),
        ("pictures/disk_medium.svg", Disk("#33435C", "#3F5170")),
        ("pictures/disk_big.svg", Disk("#2A384D", "#364760")),
        ("pictures/button.svg", Button),
        ("pictures/cell.svg", Cell),
        ("pictures/cell_fill.svg", CellFill),
        ("pictures/cell_glow.svg", CellGlow),
        ("pictures/hand.svg", Hand),
        ("pictures/reach.svg", Reach),
        ("pictures/reached.svg", Reached),
    };

    /// <summary>
    /// Returns a newly filled writer on each call; the template is added last and its result is
    /// what the caller gets.
    /// </summary>
    public static BundleWriter Writer()
    {
        var w = new BundleWriter();
        w.AddPictures(Pictures);
        // Files are numbered from 0, so the twelve frequencies give note_0 to note_11, and
        // Template counts the same way. Each holds 5512 samples of note and 4410 of tail, about
        // 0.45 s.
        for (int i = 0; i < Scale.Length; i++) w.AddFile("sounds/note_" + i + ".wav", Chime.Notes(0.25, Scale[i]));
        // The tunes walk through the chords of C, D and E major, with shorter notes each time:
        // four of 0.5 s, six of 0.4 s and eight of 0.3 s. With the 0.2 s tail they last 2.2, 2.6
        // and 2.6 s.
        w.AddFile("sounds/music_1.wav", Chime.Notes(0.5, 261.6, 329.6, 392, 329.6))
            .AddFile("sounds/music_2.wav", Chime.Notes(0.4, 293.7, 370, 440, 370, 293.7, 440))
            .AddFile("sounds/music_3.wav", Chime.Notes(0.3, 329.6, 415.3, 493.9, 415.3, 329.6, 493.9, 659.3, 493.9));
        return w.AddTemplate(TemplateName, "templates/colorsgame.json", Template());
    }

    /// <summary>
    /// The arrays are read by position, so their order matters: disks from small to big, the cell
    /// as frame, fill and glow, the place to reach before the reached one. The note paths are cast
    /// to JsonNode because the JsonArray constructor takes an array of that type.
    /// </summary>
    public static JsonObject Template() => Content("ColorsContent", new JsonObject
    {
        ["type"] = "ColorsGameManager",
        ["scoreValue"] = 25,
        ["combinationScoreValue"] = 300,
        ["timeToStayInMarker"] = 0.05,
        ["disks"] = new JsonArray("pictures/disk_small.svg", "pictures/disk_medium.svg", "pictures/disk_big.svg"),
        ["button"] = "pictures/button.svg",
        ["cell"] = new JsonArray("pictures/cell.svg", "pictures/cell_fill.svg", "pictures/cell_glow.svg"),
        ["hand"] = "pictures/hand.svg",
        ["reach"] = new JsonArray("pictures/reach.svg", "pictures/reached.svg"),
        ["notes"] = new JsonArray(Enumerable.Range(0, Scale.Length).Select(i => (JsonNode)JsonValue.Create("sounds/note_" + i + ".wav")!).ToArray()),
        ["music"] = new JsonArray("sounds/music_1.wav", "sounds/music_2.wav", "sounds/music_3.wav"),
        ["texts"] = Texts(),
    });

    /// <summary>
    /// Each Lang call lists English, Italian, German, French, Chinese, Spanish, Slovenian and
    /// Greek, in that order; a swap would go unnoticed by the compiler. A new object is made per
    /// call, as a JSON node cannot have two parents.
    /// </summary>
    private static JsonObject Texts() => new()
    {
        ["title"] = Lang("How to play", "Come si gioca", "So wird gespielt", "Comment jouer", "玩法说明", "Cómo se juega", "Kako se igra", "Πώς παίζεται"),
        ["move"] = Lang("Move the hand to every side: left, right, up and down",
            "Muovi la mano verso tutti i lati: sinistra, destra, su e giù",
            "Bewege die Hand zu jeder Seite: links, rechts, oben und unten",
            "Déplace la main de tous les côtés : à gauche, à droite, en haut et en bas",
            "把手移到每一边：左、右、上、下",
            "Mueve la mano hacia cada lado: izquierda, derecha, arriba y abajo",
            "Premakni roko na vse strani: levo, desno, gor in dol",
            "Μετακίνησε το χέρι σε κάθε πλευρά: αριστερά, δεξιά, πάνω και κάτω"),
        ["practice"] = Lang("Rest the hand on the button that lights up: its colour fills the next box",
            "Appoggia la mano sul pulsante che si accende: il suo colore riempie la casella successiva",
            "Lege die Hand auf den Knopf, der aufleuchtet: Seine Farbe füllt das nächste Feld",
            "Pose la main sur le bouton qui s'allume : sa couleur remplit la case suivante",
            "把手停在亮起的按钮上：它的颜色会填入下一个格子",
            "Apoya la mano en el botón que se ilumina: su color llena la siguiente casilla",
            "Položi roko na gumb, ki zasveti: njegova barva napolni naslednje polje",
            "Άφησε το χέρι στο κουμπί που ανάβει: το χρώμα του γεμίζει το επόμενο κουτί"),
        ["ready"] = Lang("Well done! The game starts now", "Bravo! Ora inizia il gioco", "Gut gemacht! Jetzt beginnt das Spiel",
            "Bravo ! Le jeu commence", "做得好！游戏现在开始", "¡Muy bien! Ahora empieza el juego", "Odlično! Igra se začne zdaj",
            "Μπράβο! Το παιχνίδι ξεκινά τώρα"),
        ["skip"] = Lang("Skip", "Salta", "Überspringen", "Passer", "跳过", "Saltar", "Preskoči", "Παράλειψη"),
        ["level"] = Lang("Level", "Livello", "Stufe", "Niveau", "等级", "Nivel", "Stopnja", "Επίπεδο"),
        ["easy"] = Lang("Easy", "Facile", "Leicht", "Facile", "简单", "Fácil", "Lahko", "Εύκολο"),
        ["medium"] = Lang("Medium", "Medio", "Mittel", "Moyen", "中等", "Medio", "Srednje", "Μεσαίο"),
        ["hard"] = Lang("Hard", "Difficile", "Schwer", "Difficile", "困难", "Difícil", "Težko", "Δύσκολο"),
    };



    /// <summary>
    /// The fill's radius of 236 over the rim's 254 leaves a ring 18 units wide. The short stroke at
    /// the top, in the rim's colour, is the only part that is not round, so it alone shows how far
    /// the disk has turned. Both colours go into the attributes unescaped and must not contain a
    /// single quote.
    /// </summary>
    private static string Disk(string fill, string rim) =>
        SvgHead + "viewBox='0 0 512 512'><circle cx='256' cy='256' r='254' fill='" + rim + "'/><circle cx='256' cy='256' r='236' fill='" + fill + "'/>" +
        "<path d='M256 30 V70' stroke='" + rim + "' stroke-width='10' stroke-linecap='round'/></svg>";

    /// <summary>A white button (tinted by the game in its colour when lit), with a soft ring.</summary>
    private const string Button =
        SvgHead + "viewBox='0 0 128 128'><circle cx='64' cy='64' r='62' fill='#FFFFFF' opacity='0.35'/><circle cx='64' cy='64' r='52' fill='#FFFFFF'/>" +
        "<circle cx='52' cy='50' r='16' fill='#FFFFFF' opacity='0.6'/></svg>";

    /// <summary>
    /// The stroke of 8 is centred on the rectangle's edge, so the inset of 4 makes it end exactly
    /// at the 220 by 180 box; without it the outer half would be cut off. The opening inside is 204
    /// by 164.
    /// </summary>
    private const string Cell =
        SvgHead + "viewBox='0 0 220 180'><rect x='4' y='4' width='212' height='172' rx='26' fill='#15202E' stroke='#5B6E8C' stroke-width='8'/></svg>";

    /// <summary>
    /// At the cell's scale this leaves 12 units free on each side of the opening. Being white, it
    /// shows a tint unaltered.
    /// </summary>
    private const string CellFill = SvgHead + "viewBox='0 0 180 140'><rect width='180' height='140' rx='20' fill='#FFFFFF'/></svg>";

    /// <summary>
    /// Larger than the cell by 20 units on each side at the same scale. It is solid white with no
    /// fade of its own, so drawn opaque over a cell it would hide it.
    /// </summary>
    private const string CellGlow = SvgHead + "viewBox='0 0 260 220'><rect width='260' height='220' rx='60' fill='#FFFFFF'/></svg>";

    /// <summary>The hand cursor: an open palm with a bright outline so it reads on every colour.</summary>
    private const string Hand =
        SvgHead + "viewBox='0 0 160 160'><g fill='#FFE0C2' stroke='#15181B' stroke-width='7' stroke-linejoin='round'>" +
        "<path d='M46 150 Q30 118 34 92 L26 62 Q24 50 34 50 Q42 50 46 64 L52 80 V30 Q52 20 62 20 Q72 20 72 30 V72 V18 Q72 8 82 8 Q92 8 92 18 V72 V26 Q92 16 102 16 Q112 16 112 26 V78 V44 Q112 34 122 34 Q132 34 132 44 V100 Q132 130 112 150 Z'/></g></svg>";

    /// <summary>
    /// Radius 58 and half the stroke make 63 of the 64 units available, so there is no room for a
    /// wider ring.
    /// </summary>
    private const string Reach =
        SvgHead + "viewBox='0 0 128 128'><circle cx='64' cy='64' r='58' fill='#FFF6C8' stroke='#FFD54A' stroke-width='10'/>" +
        "<circle cx='64' cy='64' r='34' fill='none' stroke='#FFB300' stroke-width='10'/><circle cx='64' cy='64' r='12' fill='#FFB300'/></svg>";

    /// <summary>
    /// Shares Reach's box and centre, so swapping the two pictures does not move the mark.
    /// </summary>
    private const string Reached =
        SvgHead + "viewBox='0 0 128 128'><circle cx='64' cy='64' r='60' fill='#2E9D5B'/>" +
        "<path d='M36 66 L56 86 L94 44' stroke='#FFFFFF' stroke-width='13' fill='none' stroke-linecap='round' stroke-linejoin='round'/></svg>";
}
