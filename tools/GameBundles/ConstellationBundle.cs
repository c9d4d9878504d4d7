using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Platform.Bundles;

using static GameBundles.BundleParts;

namespace GameBundles;

/// <summary>
/// The Constellation's bundle "constellationgame.bundle": one template "constellationgame" — the manager of the night
/// sky with its numbers, its twelve constellations (each a name, its stars in linking order as world points and the
/// picture of its figure), the names of its pictures and sounds and its tutorial texts in every language of the
/// program — and the pictures (flat SVG drawn here: a faint star of the sky, a star to link, a linked star, the sight, a hint circle,
/// the figures) with a link chime, a fanfare for a finished figure and two slow tunes.
/// </summary>
public static class ConstellationBundle
{
    public const string FileName = "constellationgame.bundle";
    public const string TemplateName = "constellationgame";

    public static string Write(string dataDir) => WriteTo(DataFolder.Bundles(dataDir));

    public static string WriteTo(string folder) => Save(folder, FileName, Writer);

    /// <summary>The constellations in their order, each with its stars (world units, the sky's middle at 0, 0) in linking order.</summary>
    public static readonly (string name, (float x, float y)[] stars)[] Constellations =
    {
        ("Aquila", new[] { (-5f, 1.5f), (-2.5f, 2.6f), (0f, 0.5f), (2.5f, 2.2f), (5f, 1f), (0.5f, -3.5f) }),
        ("Camelopardalis", new[] { (-4.5f, -3.5f), (-3f, -0.5f), (-1f, 2f), (1.5f, 3f), (3.5f, 0.5f), (5f, -2.5f) }),
        ("LittleDipper", new[] { (-5f, 3f), (-3f, 2f), (-1f, 1.5f), (1f, 0.5f), (1.5f, -2f), (4.5f, -2.5f), (4f, 0f) }),
        ("PiscisVolans", new[] { (-5f, -1f), (-2.5f, 0.8f), (0f, -0.8f), (2.5f, 1.2f), (5f, 2.8f) }),
        ("Draco", new[] { (-5.5f, 2.5f), (-3.5f, 3.3f), (-2f, 1f), (0f, -1f), (2.5f, -0.5f), (4f, 1.8f), (5.5f, -2.5f) }),
        ("Orion1", new[] { (-3f, 3f), (3f, 3f), (1f, 0f), (-1f, -0.6f), (-3f, -4f), (3f, -4f) }),
        ("Cancer", new[] { (-4f, 3f), (-1f, 0.5f), (1.5f, 3f), (0.5f, -1.5f), (3.5f, -3.8f) }),
        ("Pisces1", new[] { (-5.5f, -3.5f), (-3f, -1.5f), (-0.5f, 0.5f), (2f, 2.5f), (5f, 2.8f) }),
        ("Leo", new[] { (5f, 3f), (2.5f, 3.5f), (1.5f, 1.2f), (2.5f, -1f), (-1.5f, -1.5f), (-5f, -3f) }),
        ("Scorpius", new[] { (5.5f, 3f), (4f, 0.8f), (1.5f, -0.5f), (-1f, -1.5f), (-3.5f, -1f), (-5f, -3.8f) }),
        ("Pisces2", new[] { (-5f, 2.5f), (-2.5f, 1f), (0f, -1.5f), (2.5f, -3.5f), (5f, -0.5f) }),
        ("Orion2", new[] { (0f, 3.5f), (-2.5f, 1.5f), (2.5f, 1.5f), (0f, -0.5f), (-2.5f, -3.5f), (2.5f, -3.5f) }),
    };

    /// <summary>How far a figure reaches past its outermost stars, in world units.</summary>
    public const float FigureMargin = 1.2f;

    private static readonly (string name, string svg)[] Pictures =
    {
        ("pictures/sky_star.svg", SkyStar),
        ("pictures/star.svg", Star),
        ("pictures/star_linked.svg", StarLinked),
        ("pictures/sight.svg", Sight),
        ("pictures/hint.svg", Hint),
        ("pictures/reach.svg", Reach),
        ("pictures/reached.svg", Reached),
    };

    public static BundleWriter Writer()
    {
        var w = new BundleWriter();
        w.AddPictures(Pictures);
        foreach (var (name, stars) in Constellations) w.AddFile("pictures/figure_" + name + ".svg", Encoding.UTF8.GetBytes(Figure(stars)));
        w.AddFile("sounds/link.wav", Chime.Notes(0.07, 880, 1318.5))
            .AddFile("sounds/figure.wav", Chime.Notes(0.16, 523.3, 659.3, 784, 1046.5))
            .AddFile("sounds/music_1.wav", Chime.Notes(0.9, 261.6, 392, 329.6, 440, 392, 329.6))
            .AddFile("sounds/music_2.wav", Chime.Notes(0.9, 293.7, 440, 349.2, 523.3, 440, 349.2));
        return w.AddTemplate(TemplateName, "templates/constellationgame.json", Template());
    }

    public static JsonObject Template() => Content("ConstellationContent", new JsonObject
    {
        ["type"] = "ConstellationGameManager",
        ["scoreValue"] = 50,
        ["maxConstellationsNumber"] = 12,
        ["timeToStayInMarker"] = 1,
        ["difficulty"] = 2,
        ["constellations"] = new JsonArray(Constellations.Select(c => (JsonNode)new JsonObject
        {
            ["name"] = c.name,
            ["figure"] = "pictures/figure_" + c.name + ".svg",
            ["stars"] = new JsonArray(c.stars.Select(s => (JsonNode)new JsonArray(s.x, s.y)).ToArray()),
        }).ToArray()),
        ["figureMargin"] = FigureMargin,
        ["skyStar"] = "pictures/sky_star.svg",
        // The night sky: its colour, and how many faint stars are strewn over it (at the same places every game).
        ["skyColor"] = "#121A42",
        ["skyStars"] = 160,
        ["star"] = "pictures/star.svg",
        ["linkedStar"] = "pictures/star_linked.svg",
        ["sight"] = "pictures/sight.svg",
        ["hint"] = "pictures/hint.svg",
        ["reach"] = new JsonArray("pictures/reach.svg", "pictures/reached.svg"),
        ["sounds"] = new JsonObject
        {
            ["link"] = "sounds/link.wav",
            ["figure"] = "sounds/figure.wav",
            ["music1"] = "sounds/music_1.wav",
            ["music2"] = "sounds/music_2.wav",
        },
        ["texts"] = Texts(),
    });

    private static JsonObject Texts() => new()
    {
        ["title"] = Lang("How to play", "Come si gioca", "So wird gespielt", "Comment jouer", "玩法说明", "Cómo se juega", "Kako se igra", "Πώς παίζεται"),
        ["move"] = Lang("Move the sight to every side: left, right, up and down",
            "Muovi il mirino verso tutti i lati: sinistra, destra, su e giù",
            "Bewege das Visier zu jeder Seite: links, rechts, oben und unten",
            "Déplace le viseur de tous les côtés : à gauche, à droite, en haut et en bas",
            "把准星移到每一边：左、右、上、下",
            "Mueve la mira hacia cada lado: izquierda, derecha, arriba y abajo",
            "Premakni merek na vse strani: levo, desno, gor in dol",
            "Μετακίνησε το στόχαστρο σε κάθε πλευρά: αριστερά, δεξιά, πάνω και κάτω"),
        ["link"] = Lang("Hold the sight on the shining star for a second: a line joins it to the star before",
            "Tieni il mirino sulla stella che brilla per un secondo: una linea la unisce alla stella precedente",
            "Halte das Visier eine Sekunde auf dem leuchtenden Stern: Eine Linie verbindet ihn mit dem vorigen",
            "Garde le viseur une seconde sur l'étoile qui brille : une ligne la relie à l'étoile d'avant",
            "把准星在闪亮的星星上停留一秒：一条线会把它和上一颗星连起来",
            "Mantén la mira un segundo sobre la estrella que brilla: una línea la une a la anterior",
            "Drži merek eno sekundo na svetleči zvezdi: črta jo poveže s prejšnjo",
            "Κράτα το στόχαστρο ένα δευτερόλεπτο στο αστέρι που λάμπει: μια γραμμή το ενώνει με το προηγούμενο"),
        ["again"] = Lang("The figure appears! Now link the stars of a second constellation",
            "Appare la figura! Ora unisci le stelle di una seconda costellazione",
            "Die Figur erscheint! Verbinde jetzt die Sterne eines zweiten Sternbilds",
            "La figure apparaît ! Relie maintenant les étoiles d'une deuxième constellation",
            "图案出现了！现在连起第二个星座的星星",
            "¡Aparece la figura! Ahora une las estrellas de una segunda constelación",
            "Prikaže se lik! Zdaj poveži zvezde drugega ozvezdja",
            "Εμφανίζεται η μορφή! Τώρα ένωσε τα αστέρια ενός δεύτερου αστερισμού"),
        ["ready"] = Lang("Well done! The game starts now", "Bravo! Ora inizia il gioco", "Gut gemacht! Jetzt beginnt das Spiel",
            "Bravo ! Le jeu commence", "做得好！游戏现在开始", "¡Muy bien! Ahora empieza el juego", "Odlično! Igra se začne zdaj",
            "Μπράβο! Το παιχνίδι ξεκινά τώρα"),
        ["skip"] = Lang("Skip", "Salta", "Überspringen", "Passer", "跳过", "Saltar", "Preskoči", "Παράλειψη"),
        ["level"] = Lang("Level", "Livello", "Stufe", "Niveau", "等级", "Nivel", "Stopnja", "Επίπεδο"),
        ["easy"] = Lang("Easy", "Facile", "Leicht", "Facile", "简单", "Fácil", "Lahko", "Εύκολο"),
        ["medium"] = Lang("Medium", "Medio", "Mittel", "Moyen", "中等", "Medio", "Srednje", "Μεσαίο"),
        ["hard"] = Lang("Hard", "Difficile", "Schwer", "Difficile", "困难", "Difícil", "Težko", "Δύσκολο"),
    };



    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The box of a figure in world units: its stars and the margin round them.</summary>
    public static (float x0, float y0, float x1, float y1) FigureBox((float x, float y)[] stars) =>
        (stars.Min(s => s.x) - FigureMargin, stars.Min(s => s.y) - FigureMargin, stars.Max(s => s.x) + FigureMargin, stars.Max(s => s.y) + FigureMargin);

    /// <summary>
    /// A constellation's figure over its box (100 SVG units a world unit, y down): a band round the stars' hull, a
    /// broad blue trail and the figure's lines in pale gold through the stars in their order, so the shape reads at a glance.
    /// </summary>
    private static string Figure((float x, float y)[] stars)
    {
        var (x0, y0, x1, y1) = FigureBox(stars);
        float w = (x1 - x0) * 100, h = (y1 - y0) * 100;
        string P((float x, float y) s) => F((s.x - x0) * 100) + " " + F((y1 - s.y) * 100);
        var hull = Hull(stars);
        // Opaque colours only: the figure fades in through its tint, and translucent pixels would draw dark.
        var sb = new StringBuilder(SvgHead + "viewBox='0 0 " + F(w) + " " + F(h) + "'>");
        sb.Append("<path d='M" + string.Join(" L", hull.Select(P)) + " Z' fill='none' stroke='#2C3F73' stroke-width='70' stroke-linejoin='round'/>");
        sb.Append("<path d='M" + string.Join(" L", stars.Select(P)) + "' fill='none' stroke='#4A64A8' stroke-width='60' stroke-linecap='round' stroke-linejoin='round'/>");
        sb.Append("<path d='M" + string.Join(" L", stars.Select(P)) + "' fill='none' stroke='#FFE59A' stroke-width='16' stroke-linecap='round' stroke-linejoin='round'/>");
        foreach (var s in stars) sb.Append("<circle cx='" + F((s.x - x0) * 100) + "' cy='" + F((y1 - s.y) * 100) + "' r='34' fill='#FFF3C4'/>");
        return sb.Append("</svg>").ToString();
    }

    /// <summary>The convex hull of the stars, counter-clockwise (monotone chain).</summary>
    private static List<(float x, float y)> Hull((float x, float y)[] stars)
    {
        var p = stars.Distinct().OrderBy(s => s.x).ThenBy(s => s.y).ToList();
        if (p.Count < 3) return p;
        static float Cross((float x, float y) o, (float x, float y) a, (float x, float y) b) => (a.x - o.x) * (b.y - o.y) - (a.y - o.y) * (b.x - o.x);
        var h = new List<(float x, float y)>();
        foreach (var pass in new[] { p, Enumerable.Reverse(p).ToList() })
        {
            int start = h.Count;
            foreach (var s in pass)
            {
                while (h.Count >= start + 2 && Cross(h[^2], h[^1], s) <= 0) h.RemoveAt(h.Count - 1);
                h.Add(s);
            }
            h.RemoveAt(h.Count - 1);
        }
        return h;
    }

    /// <summary>A faint distant star of the sky, tinted and sized by the game.</summary>
    private const string SkyStar = SvgHead + "viewBox='0 0 16 16'><circle cx='8' cy='8' r='8' fill='#DDE6FF'/></svg>";

    /// <summary>The star to link now: a bright five-pointed star in a ring that says "aim here".</summary>
    private const string Star =
        SvgHead + "viewBox='0 0 200 200'><circle cx='100' cy='100' r='90' fill='none' stroke='#FFD54A' stroke-width='10' stroke-dasharray='22 14'/>" +
        "<circle cx='100' cy='100' r='58' fill='#3A4A86'/><circle cx='100' cy='100' r='44' fill='#6F7FC0'/>" +
        "<path d='M100 48 L113 86 L153 86 L121 110 L133 149 L100 126 L67 149 L79 110 L47 86 L87 86 Z' fill='#FFF8DC' stroke='#FFC107' stroke-width='6' stroke-linejoin='round'/></svg>";

    /// <summary>A linked star: small, gold and still, so that the stars already joined stay in sight.</summary>
    private const string StarLinked =
        SvgHead + "viewBox='0 0 100 100'><circle cx='50' cy='50' r='30' fill='#8A7A3A'/>" +
        "<path d='M50 24 L56.5 43 L76.5 43 L60.5 55 L66.5 74.5 L50 63 L33.5 74.5 L39.5 55 L23.5 43 L43.5 43 Z' fill='#FFD54A'/></svg>";

    /// <summary>The sight: a light ring with four ticks and a dot, bright on the dark sky.</summary>
    private const string Sight =
        SvgHead + "viewBox='0 0 160 160'><circle cx='80' cy='80' r='54' fill='none' stroke='#0B1330' stroke-width='16'/>" +
        "<circle cx='80' cy='80' r='54' fill='none' stroke='#7FE0FF' stroke-width='9'/>" +
        "<g stroke='#7FE0FF' stroke-width='9' stroke-linecap='round'><path d='M80 6 V34 M80 126 V154 M6 80 H34 M126 80 H154'/></g>" +
        "<circle cx='80' cy='80' r='8' fill='#FFFFFF'/></svg>";

    /// <summary>A hint circle round a star of the first practice.</summary>
    private const string Hint =
        SvgHead + "viewBox='0 0 200 200'><circle cx='100' cy='100' r='88' fill='none' stroke='#FF9F43' stroke-width='12'/>" +
        "<circle cx='100' cy='100' r='70' fill='none' stroke='#B86A22' stroke-width='6'/></svg>";

    private const string Reach =
        SvgHead + "viewBox='0 0 128 128'><circle cx='64' cy='64' r='58' fill='#FFF6C8' stroke='#FFD54A' stroke-width='10'/>" +
        "<circle cx='64' cy='64' r='34' fill='none' stroke='#FFB300' stroke-width='10'/><circle cx='64' cy='64' r='12' fill='#FFB300'/></svg>";

    private const string Reached =
        SvgHead + "viewBox='0 0 128 128'><circle cx='64' cy='64' r='60' fill='#2E9D5B'/>" +
        "<path d='M36 66 L56 86 L94 44' stroke='#FFFFFF' stroke-width='13' fill='none' stroke-linecap='round' stroke-linejoin='round'/></svg>";
}
