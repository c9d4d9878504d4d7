/*
 * Builds the ball-sorting game's bundle from constants and small generators, with no input files.
 * Write finds the bundles folder under a data folder and passes it to WriteTo, which hands Writer
 * to BundleParts.Save; that packs the content and saves it under FileName. Writer gathers ten SVG
 * pictures, four sounds and one JSON template. The template refers to pictures and sounds purely
 * by their names in the bundle, so a name changed in Writer has to change in Template too, and the
 * compiler will not notice a mismatch.
 */
using System.Text;
using System.Text.Json.Nodes;
using Platform.Bundles;

using static GameBundles.BundleParts;

namespace GameBundles;

/// <summary>
/// The Balls' bundle "ballsgame.bundle": one template "ballsgame" — the manager of the sorting field with the names of
/// its pictures and sounds and its how-to-play texts in every language of the program — and the pictures (flat SVG
/// drawn here: the field, its walls, the paddle, the four baskets' bins, the four balls, the wrong mark and the swap
/// sign) and the sounds (a ball caught right or wrong, the swap's call, a bounce).
/// </summary>
public static class BallsBundle
{
    /// <summary>
    /// Serves both as the name on disk and as the name Save gives to Packed.Of along with the
    /// writer, so it has to differ from other bundles' names, such as "carsgame.bundle".
    /// </summary>
    public const string FileName = "ballsgame.bundle";
    /// <summary>
    /// The name the template is registered under in the bundle. It is separate from "BallsContent",
    /// the name of the root object inside the template.
    /// </summary>
    public const string TemplateName = "ballsgame";

    /// <summary>
    /// Takes the program's data folder, not the bundles folder itself; DataFolder.Bundles derives
    /// the latter. Callers that already have the target folder use WriteTo. Both return the path of
    /// the saved file.
    /// </summary>
    public static string Write(string dataDir) => WriteTo(DataFolder.Bundles(dataDir));

    /// <summary>
    /// Writer is passed as a method and not called here, so that Save can leave the packing to
    /// Packed. Because a bundle is packed once per process, a second call, even for another folder,
    /// is not a way to pick up changed content.
    /// </summary>
    public static string WriteTo(string folder) => Save(folder, FileName, Writer);

    /// <summary>
    /// Fills a new BundleWriter on each call and returns it unsaved, so the content can be had
    /// without touching the disk.
    /// </summary>
    public static BundleWriter Writer()
    {
        var w = new BundleWriter();
        // Each pair is a name in the bundle and its SVG text, which AddPictures stores as UTF-8.
        // Bin is a property, so its drawing is put together here. The basketball goes in as
        // "basket.svg", the same word Template uses for that kind in its list of baskets.
        w.AddPictures(new[]
        {
            ("pictures/field.svg", Field), ("pictures/wall.svg", Wall), ("pictures/divider.svg", Divider), ("pictures/bin.svg", Bin),
            ("pictures/football.svg", Football), ("pictures/basket.svg", Basketball), ("pictures/volleyball.svg", Volleyball),
            ("pictures/bowling.svg", Bowling), ("pictures/wrong.svg", Wrong), ("pictures/swap.svg", Swap),
        });
        // AddFile returns the writer, which allows the chain. The numbers after the first rise for
        // the right catch (784 to 1046.5), fall for the wrong one (220 to 196) and alternate twice
        // for the swap (523.3 and 784).
        w.AddFile("sounds/right.wav", Chime.Notes(0.08, 784, 1046.5))
            .AddFile("sounds/wrong.wav", Chime.Notes(0.12, 220, 196))
            .AddFile("sounds/swap.wav", Chime.Notes(0.07, 523.3, 784, 523.3, 784))
            .AddFile("sounds/bounce.wav", Chime.Knock());
        // Template is built here, and AddTemplate's result is the filled writer handed back to the
        // caller.
        return w.AddTemplate(TemplateName, "templates/ballsgame.json", Template());
    }

    /// <summary>
    /// Builds the JSON tree anew on each call. This matters because a JsonNode can have only one
    /// parent, so a shared tree could not be placed in a second document. The position in "balls"
    /// is what gives a picture its kind, so reordering that list changes which ball is which. The
    /// starting "baskets" give football to both left baskets and basket to both right ones;
    /// volleyball and bowling have no basket at first. No tag is passed, so Content applies
    /// "Untagged".
    /// </summary>
    public static JsonObject Template() => Content("BallsContent", new JsonObject
    {
        ["type"] = "BallsGameManager",
        ["scoreValue"] = 50,
        ["difficulty"] = 2,
        ["field"] = "pictures/field.svg",
        ["wall"] = "pictures/wall.svg",
        ["divider"] = "pictures/divider.svg",
        ["bin"] = "pictures/bin.svg",
        ["wrong"] = "pictures/wrong.svg",
        ["swapImg"] = "pictures/swap.svg",
        // In the order of the kinds: football, basket, volleyball, bowling.
        ["balls"] = new JsonArray("pictures/football.svg", "pictures/basket.svg", "pictures/volleyball.svg", "pictures/bowling.svg"),
        // The baskets in their fixed order (upper left, lower left, lower right, upper right) and the kind each
        // wants at the start.
        ["baskets"] = new JsonArray("football", "football", "basket", "basket"),
        ["sounds"] = new JsonObject
        {
            ["right"] = "sounds/right.wav", ["wrong"] = "sounds/wrong.wav", ["swap"] = "sounds/swap.wav", ["bounce"] = "sounds/bounce.wav",
        },
        ["texts"] = Texts(),
    });

    /// <summary>
    /// Lang takes its texts by position: English, Italian, German, French, Chinese, Spanish,
    /// Slovenian, Greek. All are strings, so two swapped translations compile and only show on
    /// screen, while a missing one is a compile error. The title, ready, skip, level and difficulty
    /// texts are repeated word for word in CarsBundle; a change here does not reach that copy.
    /// </summary>
    private static JsonObject Texts() => new()
    {
        ["title"] = Lang("How to play", "Come si gioca", "So wird gespielt", "Comment jouer", "玩法说明", "Cómo se juega", "Kako se igra", "Πώς παίζεται"),
        ["move"] = Lang("Move to the left and to the right as far as you can: the paddle in the middle turns with you",
            "Muoviti a sinistra e a destra più che puoi: la paletta al centro gira con te",
            "Bewege dich so weit du kannst nach links und nach rechts: Die Klappe in der Mitte dreht sich mit",
            "Bouge à gauche et à droite autant que tu peux : la palette au centre tourne avec toi",
            "尽量向左再向右活动：中间的挡板会跟着你转动",
            "Muévete a la izquierda y a la derecha todo lo que puedas: la paleta del centro gira contigo",
            "Premakni se levo in desno, kolikor moreš: lopatica na sredini se vrti s tabo",
            "Κινήσου αριστερά και δεξιά όσο μπορείς: η ράβδος στη μέση γυρίζει μαζί σου"),
        ["sort"] = Lang("Turn the paddle so that each ball bounces into a basket showing the same ball",
            "Gira la paletta perché ogni palla rimbalzi nel cesto che mostra la stessa palla",
            "Drehe die Klappe so, dass jeder Ball in den Korb mit demselben Ball springt",
            "Tourne la palette pour que chaque balle rebondisse dans le panier qui montre la même balle",
            "转动挡板，让每个球弹进画着同样球的篮子",
            "Gira la paleta para que cada pelota rebote en la cesta que muestra la misma pelota",
            "Zavrti lopatico, da se vsaka žoga odbije v koš z enako žogo",
            "Γύρνα τη ράβδο ώστε κάθε μπάλα να πέσει στο καλάθι με την ίδια μπάλα"),
        ["swap"] = Lang("Now and then two baskets swap their balls: watch the pictures change",
            "Ogni tanto due cesti si scambiano le palle: guarda le figure che cambiano",
            "Ab und zu tauschen zwei Körbe ihre Bälle: Achte auf die wechselnden Bilder",
            "De temps en temps deux paniers échangent leurs balles : regarde les images changer",
            "有时两个篮子会交换球：注意图案的变化",
            "De vez en cuando dos cestas cambian sus pelotas: fíjate en los dibujos que cambian",
            "Včasih dva koša zamenjata žogi: opazuj, kako se sliki spremenita",
            "Πότε πότε δύο καλάθια αλλάζουν μπάλες: πρόσεξε τις εικόνες να αλλάζουν"),
        ["kind"] = Lang("A new ball comes into play: find the basket that wants it",
            "Entra in gioco una nuova palla: trova il cesto che la vuole",
            "Ein neuer Ball kommt ins Spiel: Finde den Korb, der ihn will",
            "Une nouvelle balle entre en jeu : trouve le panier qui la veut",
            "新的球加入了：找到需要它的篮子",
            "Entra en juego una pelota nueva: busca la cesta que la quiere",
            "V igro pride nova žoga: poišči koš, ki jo želi",
            "Μια καινούρια μπάλα μπαίνει στο παιχνίδι: βρες το καλάθι που τη θέλει"),
        ["ready"] = Lang("Well done! The game starts now", "Bravo! Ora inizia il gioco", "Gut gemacht! Jetzt beginnt das Spiel",
            "Bravo ! Le jeu commence", "做得好！游戏现在开始", "¡Muy bien! Ahora empieza el juego", "Odlično! Igra se začne zdaj",
            "Μπράβο! Το παιχνίδι ξεκινά τώρα"),
        ["skip"] = Lang("Skip", "Salta", "Überspringen", "Passer", "跳过", "Saltar", "Preskoči", "Παράλειψη"),
        ["level"] = Lang("Level", "Livello", "Stufe", "Niveau", "等级", "Nivel", "Stopnja", "Επίπεδο"),
        ["easy"] = Lang("Easy", "Facile", "Leicht", "Facile", "简单", "Fácil", "Lahko", "Εύκολο"),
        ["medium"] = Lang("Medium", "Medio", "Mittel", "Moyen", "中等", "Medio", "Srednje", "Μεσαίο"),
        ["hard"] = Lang("Hard", "Difficile", "Schwer", "Difficile", "困难", "Difícil", "Težko", "Δύσκολο"),
    };



    /// <summary>The playing floor (1000 × 900: 10 × 9 units), a light court with its lines.</summary>
    private const string Field =
        SvgHead + "viewBox='0 0 1000 900'><rect width='1000' height='900' fill='#CFE8D5'/>" +
        "<rect x='40' y='40' width='920' height='820' rx='20' fill='none' stroke='#FFFFFF' stroke-width='10'/>" +
        "<circle cx='500' cy='450' r='150' fill='none' stroke='#FFFFFF' stroke-width='10'/>" +
        "<line x1='500' y1='40' x2='500' y2='300' stroke='#FFFFFF' stroke-width='10'/><circle cx='500' cy='450' r='16' fill='#FFFFFF'/></svg>";

    /// <summary>A wall piece (400 × 40), stretched along each edge.</summary>
    private const string Wall =
        SvgHead + "viewBox='0 0 400 40'><rect width='400' height='40' rx='12' fill='#3C4550'/><rect y='4' width='400' height='10' rx='5' fill='#5E6B7A'/></svg>";

    /// <summary>The paddle (440 × 48: 4.4 × 0.48 units) with its hub.</summary>
    private const string Divider =
        SvgHead + "viewBox='0 0 440 48'><rect x='0' y='6' width='440' height='36' rx='18' fill='#B07D22'/>" +
        "<rect x='8' y='10' width='424' height='10' rx='5' fill='#F0C766'/><circle cx='220' cy='24' r='22' fill='#3C4550'/><circle cx='220' cy='24' r='9' fill='#D9A441'/></svg>";

    /// <summary>A basket's bin (160 × 420: 1.6 × 4.2 units): a woven box open on the field's side.</summary>
    private static string Bin
    {
        // Computed on each read, since the weave is drawn in loops; the other pictures here are
        // constants.
        get
        {
            // SvgHead leaves the svg tag open, so a drawing must begin with its remaining
            // attributes and the closing bracket, and end with the closing tag. The inner panel
            // drawn here spans x 10 to 150 and y 10 to 410, which sets the limits of both loops.
            var sb = new StringBuilder(SvgHead + "viewBox='0 0 160 420'><rect width='160' height='420' rx='18' fill='#8A5A2B'/><rect x='10' y='10' width='140' height='400' rx='12' fill='#C8955A'/>");
            // Ten bands, at y = 30, 70 and so on up to 390. The last ends at 398, inside the
            // panel's lower edge at 410.
            for (int y = 30; y < 410; y += 40) sb.Append("<rect x='10' y='" + y + "' width='140' height='8' fill='#A7754A'/>");
            // Three uprights, at x = 40, 80 and 120; the next would be 160, beyond the panel. They
            // come after the bands and are partly transparent, so the bands show through where
            // they cross.
            for (int x = 40; x < 150; x += 40) sb.Append("<rect x='" + x + "' y='10' width='8' height='400' fill='#A7754A' opacity='0.6'/>");
            // Without the closing tag the picture would not be well-formed XML.
            return sb.Append("</svg>").ToString();
        }
    }

    /// <summary>A football: white with dark patches.</summary>
    private const string Football =
        SvgHead + "viewBox='0 0 200 200'><circle cx='100' cy='100' r='96' fill='#FFFFFF' stroke='#15181B' stroke-width='6'/>" +
        "<path d='M100 62 L136 88 L122 130 H78 L64 88 Z' fill='#15181B'/>" +
        "<path d='M100 6 L100 30 L82 44 Z M100 6 L118 44 L100 30 Z' fill='#15181B'/>" +
        "<path d='M10 80 L30 74 L40 110 L18 132 Z' fill='#15181B'/><path d='M190 80 L170 74 L160 110 L182 132 Z' fill='#15181B'/>" +
        "<path d='M60 176 L78 152 H122 L140 176 Q100 200 60 176 Z' fill='#15181B'/></svg>";

    /// <summary>A basketball: orange with its black seams.</summary>
    private const string Basketball =
        SvgHead + "viewBox='0 0 200 200'><circle cx='100' cy='100' r='96' fill='#E8731E' stroke='#15181B' stroke-width='6'/>" +
        "<g fill='none' stroke='#15181B' stroke-width='7'><line x1='100' y1='4' x2='100' y2='196'/><line x1='4' y1='100' x2='196' y2='100'/>" +
        "<path d='M34 28 Q74 100 34 172'/><path d='M166 28 Q126 100 166 172'/></g></svg>";

    /// <summary>A volleyball: white, yellow and blue curved panels.</summary>
    private const string Volleyball =
        SvgHead + "viewBox='0 0 200 200'><circle cx='100' cy='100' r='96' fill='#FFFFFF'/>" +
        "<path d='M100 100 Q60 40 100 4 A96 96 0 0 1 196 100 Q140 80 100 100 Z' fill='#F2C230'/>" +
        "<path d='M100 100 Q150 140 120 194 A96 96 0 0 1 10 140 Q70 150 100 100 Z' fill='#1F5FA8'/>" +
        "<circle cx='100' cy='100' r='96' fill='none' stroke='#15181B' stroke-width='6'/></svg>";

    /// <summary>A bowling ball: deep purple with three finger holes.</summary>
    private const string Bowling =
        SvgHead + "viewBox='0 0 200 200'><circle cx='100' cy='100' r='96' fill='#4B2A7B' stroke='#15181B' stroke-width='6'/>" +
        "<circle cx='70' cy='60' r='28' fill='#7A55B0' opacity='0.6'/>" +
        "<g fill='#15181B'><circle cx='96' cy='74' r='13'/><circle cx='128' cy='70' r='13'/><circle cx='116' cy='110' r='16'/></g></svg>";

    /// <summary>The wrong mark: a red cross on a white ring.</summary>
    private const string Wrong =
        SvgHead + "viewBox='0 0 200 200'><circle cx='100' cy='100' r='92' fill='#FFFFFF' opacity='0.85'/>" +
        "<g stroke='#BE1E2D' stroke-width='30' stroke-linecap='round'><line x1='52' y1='52' x2='148' y2='148'/><line x1='148' y1='52' x2='52' y2='148'/></g></svg>";

    /// <summary>The swap sign (300 × 160): two arrows passing each other.</summary>
    private const string Swap =
        SvgHead + "viewBox='0 0 300 160'><rect width='300' height='160' rx='40' fill='#FFFFFF' stroke='#15181B' stroke-width='6'/>" +
        "<path d='M60 58 H210 V30 L262 70 L210 110 V82 H60 Z' fill='#1F5FA8' transform='translate(0,-14)'/>" +
        "<path d='M240 102 H90 V74 L38 114 L90 154 V126 H240 Z' fill='#E8731E' transform='translate(0,-14)'/></svg>";
}
