/*
 * Builds the bundle of a game of pouring liquids into a glass: SVG pictures, sounds made by Chime
 * and one JSON template that refers to them by path. Write finds the folder and WriteTo gives
 * Writer to Save, and Writer collects the files before adding Template. The Liquids table is
 * shared: Template lists it as data and Wall paints the tanks and pipes from it, so a colour
 * changed there reaches both. Pictures with repeated or computed shapes are put together by
 * methods, which write fractional coordinates through F, and the rest are constants. Paths appear
 * in both Writer and Template and must match.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Platform.Bundles;

using static GameBundles.BundleParts;

namespace GameBundles;

/// <summary>
/// The Water game's bundle "watergame.bundle": one template "watergame" — the manager with its three liquids (colour,
/// type, surface turbulence), the names of its pictures and sounds and its how-to-play texts in every language of the
/// program — and the pictures (flat SVG drawn here: the wall with the tanks and pipes, the valve, its handle lit and
/// idle, the hint, the glass, a layer's body, surface and foam, the level mark, the falling liquid, drops and bubbles,
/// the counter's glass) and the valve's click and the background drips.
/// </summary>
public static class WaterBundle
{
    /// <summary>
    /// Handed to Save apart from the folder, so it must stay a bare file name.
    /// </summary>
    public const string FileName = "watergame.bundle";
    /// <summary>
    /// Registers the template in Writer; the JSON entry's own path is written out separately there
    /// and does not follow this constant.
    /// </summary>
    public const string TemplateName = "watergame";

    /// <summary>The liquids: blue, yellow and red, one per valve from the left.</summary>
    public static readonly (string color, int type, float turbulence)[] Liquids =
    {
        ("#2F7FD0", 0, 0.6f), ("#E8B923", 1, 0.4f), ("#D2434F", 2, 0.8f),
    };

    /// <summary>
    /// Goes from the data directory to its bundle folder, then does the same work as WriteTo.
    /// </summary>
    public static string Write(string dataDir) => WriteTo(DataFolder.Bundles(dataDir));

    /// <summary>
    /// Hands Save the method Writer rather than a finished writer, so the pictures are drawn only
    /// when Save calls it.
    /// </summary>
    public static string WriteTo(string folder) => Save(folder, FileName, Writer);

    /// <summary>
    /// Each call draws the pictures again and fills a new writer, so two callers never share one.
    /// </summary>
    public static BundleWriter Writer()
    {
        var w = new BundleWriter();
        // Pairs each path in the bundle with its SVG text. The two handles come from one method
        // and differ only in fill and edge colour, so their shape and turning point stay the same
        // when the game swaps one for the other. All fifteen paths are named again in Template.
        w.AddPictures(new[]
        {
            ("pictures/wall.svg", Wall()), ("pictures/valve.svg", Valve), ("pictures/handle.svg", Handle("#BE1E2D", "#7A1220")),
            ("pictures/handle_idle.svg", Handle("#9AA4AE", "#5E6B7A")), ("pictures/hint.svg", Hint), ("pictures/glass.svg", GlassFront),
            ("pictures/glass_back.svg", GlassBack), ("pictures/layer.svg", Layer), ("pictures/surface.svg", Surface()), ("pictures/foam.svg", Foam()),
            ("pictures/marker.svg", Marker()), ("pictures/stream.svg", Stream), ("pictures/drop.svg", Drop), ("pictures/bubble.svg", Bubble),
            ("pictures/counter.svg", CounterIcon),
        });
        // The first sound is the template's "valveSound"; the other two form its "background"
        // list. A further background sound needs an AddFile here and an entry in that list.
        w.AddFile("sounds/valve.wav", Chime.Knock())
            .AddFile("sounds/drip.wav", Chime.Notes(0.05, 1396.9, 1760))
            .AddFile("sounds/glug.wav", Chime.Notes(0.09, 293.7, 246.9, 220));
        // AddTemplate returns the writer, which ends the chain; files and template are all in it
        // by then.
        return w.AddTemplate(TemplateName, "templates/watergame.json", Template());
    }

    /// <summary>
    /// Builds the template as a new tree each time, since a JsonNode that already has a parent
    /// cannot be added to another. The picture and sound values repeat the paths used in Writer.
    /// </summary>
    public static JsonObject Template()
    {
        // The array is filled before the object that holds it, and its order is that of Liquids:
        // blue, yellow, red.
        var liquids = new JsonArray();
        // One new object per liquid, again because a node can have only one parent. The first
        // becomes color "#2F7FD0", type 0 and maxTurbolence 0.6. Hint and CounterIcon write their
        // blue and yellow as literals, so they do not follow a change in Liquids.
        foreach (var (color, type, turbulence) in Liquids)
            liquids.Add(new JsonObject { ["color"] = color, ["type"] = type, ["maxTurbolence"] = turbulence });
        // Content wraps the values under the name "WaterContent". Most media keys hold a single
        // path, but "background" holds an array of two.
        return Content("WaterContent", new JsonObject
        {
            ["type"] = "WaterGameManager",
            ["scoreValue"] = 50,
            ["maxTry"] = 10,
            ["difficulty"] = 2,
            ["liquids"] = liquids,
            ["wall"] = "pictures/wall.svg",
            ["valve"] = "pictures/valve.svg",
            ["handle"] = "pictures/handle.svg",
            ["handleIdle"] = "pictures/handle_idle.svg",
            ["hint"] = "pictures/hint.svg",
            ["glass"] = "pictures/glass.svg",
            ["glassBack"] = "pictures/glass_back.svg",
            ["layer"] = "pictures/layer.svg",
            ["surface"] = "pictures/surface.svg",
            ["foam"] = "pictures/foam.svg",
            ["marker"] = "pictures/marker.svg",
            ["stream"] = "pictures/stream.svg",
            ["drop"] = "pictures/drop.svg",
            ["bubble"] = "pictures/bubble.svg",
            ["counterIcon"] = "pictures/counter.svg",
            ["valveSound"] = "sounds/valve.wav",
            ["background"] = new JsonArray("sounds/drip.wav", "sounds/glug.wav"),
            ["texts"] = Texts(),
        });
    }

    /// <summary>
    /// The eight arguments of Lang go by position: English, Italian, German, French, Chinese,
    /// Spanish, Slovenian, Greek. A new entry has to keep that order, as nothing checks which
    /// language a text is in.
    /// </summary>
    private static JsonObject Texts() => new()
    {
        ["title"] = Lang("How to play", "Come si gioca", "So wird gespielt", "Comment jouer", "玩法说明", "Cómo se juega", "Kako se igra", "Πώς παίζεται"),
        ["turn"] = Lang("Move to turn the handle of the valve that is lit: turn it one way to pour, back the other way to close it",
            "Muoviti per girare la leva del rubinetto illuminato: girala da un lato per versare, dall'altro per chiuderlo",
            "Bewege dich, um den Hebel des leuchtenden Hahns zu drehen: in die eine Richtung gießt er, zurück schließt er",
            "Bouge pour tourner la poignée du robinet allumé : d'un côté pour verser, de l'autre pour le fermer",
            "活动身体来转动亮着的阀门把手：向一边转就倒出，转回另一边就关上",
            "Muévete para girar la palanca del grifo iluminado: hacia un lado para verter, hacia el otro para cerrarlo",
            "Premikaj se, da obrneš ročko osvetljene pipe: v eno smer za točenje, nazaj v drugo, da jo zapreš",
            "Κινήσου για να γυρίσεις τη λαβή της φωτισμένης βάνας: προς τη μία μεριά για να ρίξεις, πίσω για να την κλείσεις"),
        ["topUp"] = Lang("The glass is half full: pour until the liquid reaches the top mark, then close the valve",
            "Il bicchiere è pieno a metà: versa finché il liquido arriva al segno in alto, poi chiudi il rubinetto",
            "Das Glas ist halb voll: Gieß, bis die Flüssigkeit die obere Marke erreicht, dann schließ den Hahn",
            "Le verre est à moitié plein : verse jusqu'à la marque du haut, puis ferme le robinet",
            "杯子已经半满：倒到上面的刻度线，然后关上阀门",
            "El vaso está medio lleno: vierte hasta que el líquido llegue a la marca de arriba y cierra el grifo",
            "Kozarec je napol poln: točí, dokler tekočina ne doseže zgornje oznake, nato zapri pipo",
            "Το ποτήρι είναι μισογεμάτο: ρίξε μέχρι το υγρό να φτάσει στο πάνω σημάδι και κλείσε τη βάνα"),
        ["layers"] = Lang("Now fill two layers: pour each colour up to its mark and close its valve before the next one",
            "Ora riempi due strati: versa ogni colore fino al suo segno e chiudi il rubinetto prima del successivo",
            "Jetzt zwei Schichten: Gieß jede Farbe bis zu ihrer Marke und schließ den Hahn vor der nächsten",
            "Maintenant deux couches : verse chaque couleur jusqu'à sa marque et ferme son robinet avant la suivante",
            "现在倒两层：每种颜色倒到它的刻度线，关上阀门再倒下一种",
            "Ahora llena dos capas: vierte cada color hasta su marca y cierra su grifo antes del siguiente",
            "Zdaj napolni dve plasti: vsako barvo natoči do njene oznake in zapri pipo pred naslednjo",
            "Τώρα γέμισε δύο στρώσεις: ρίξε κάθε χρώμα ως το σημάδι του και κλείσε τη βάνα πριν από την επόμενη"),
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
    /// Writes a coordinate with at most one decimal and always with a point, whatever the machine's
    /// culture: 616.667 gives "616.7" and 650 gives "650". The drawing methods add whole-number
    /// loop counters to the text without it, as those have no decimal separator.
    /// </summary>
    private static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The wall (1600 × 900: 48 × 27 units, the world's centre in the middle): tiles, a wooden counter, the
    /// three tanks and their pipes down past the valves to the spouts over the glass.</summary>
    private static string Wall()
    {
        // Pixels per world unit, about 33.33. The height gives the same scale, 900 / 27, so one
        // factor serves both directions. The ".0" matters: 1600 / 48 in whole numbers would be 33
        // and shift everything off the centre.
        const double k = 1600 / 48.0;
        // World x = 0 is the picture's middle, 800. For example -5.5 becomes 616.7 and 1.5 becomes
        // 850.
        double X(double x) => 800 + x * k;
        // The sign is turned because world y grows upwards and SVG y downwards: 7.0 becomes 216.7,
        // near the top, and -6.0 becomes 650.
        double Y(double y) => 450 - y * k;
        var sb = new StringBuilder(SvgHead + "viewBox='0 0 1600 900'><rect width='1600' height='900' fill='#E4EDF2'/>");
        sb.Append("<g stroke='#D2DEE5' stroke-width='3'>");
        // Upright tile joints every 80 pixels, ending at 650, which is where the counter begins
        // (Y(-6.0)). If the counter moves, this 650 and the one in the next loop have to move with
        // it.
        for (int x = 0; x <= 1600; x += 80) sb.Append("<line x1='" + x + "' y1='0' x2='" + x + "' y2='650'/>");
        // Level joints at 0, 80 and so on to 640; the next would be 720, below the counter's edge.
        for (int y = 0; y <= 650; y += 80) sb.Append("<line x1='0' y1='" + y + "' x2='1600' y2='" + y + "'/>");
        sb.Append("</g>");
        // A light edge from 650 to 680, then the darker front below it. The front's height of 400
        // runs past the picture's bottom at 900, so no strip of wall shows under it.
        sb.Append("<rect x='0' y='" + F(Y(-6.0)) + "' width='1600' height='30' fill='#B98555'/><rect x='0' y='" + F(Y(-6.0) + 30) + "' width='1600' height='400' fill='#A7754A'/>");
        // World x of valves and spouts, from left to right in the order of Liquids. The pipes
        // start wide apart and come together so that all three spouts end over the one glass.
        double[] valveX = { -5.5, 0, 5.5 }, spoutX = { -1.5, 0, 1.5 };
        // The count is fixed at three and indexes Liquids, valveX and spoutX alike. A fourth
        // liquid would enter the template but get no tank until the two arrays and this limit grow
        // too; with fewer than three the index would run out of range.
        for (int i = 0; i < 3; i++)
        {
            var color = Liquids[i].color;
            // Heights of the bend and the spout's end in pixels: run is 356.7 and tip is 385. As y
            // grows downwards, the larger value is the lower one.
            double vx = X(valveX[i]), sx = X(spoutX[i]), run = Y(2.8), tip = Y(1.95);
            // The middle pipe falls straight because its valve and spout share x = 0: "M800 260
            // V385". The outer ones go down, across and down again; the left one is "M616.7 260
            // V356.7 H750 V385".
            string path = i == 1 ? "M" + F(vx) + " " + F(Y(5.7)) + " V" + F(tip) : "M" + F(vx) + " " + F(Y(5.7)) + " V" + F(run) + " H" + F(sx) + " V" + F(tip);
            // The same path is stroked twice. This dark one, 26 wide, must come first so that the
            // coloured one, 14 wide, leaves a dark wall of 6 on each side.
            sb.Append("<path d='" + path + "' fill='none' stroke='#3C4550' stroke-width='26' stroke-linejoin='round'/>");
            sb.Append("<path d='" + path + "' fill='none' stroke='" + color + "' stroke-width='14' stroke-linejoin='round'/>");
            // The collar is centred on the spout, 17 to each side, and starts 4 above the pipe's
            // end so that it covers the cut.
            sb.Append("<rect x='" + F(sx - 17) + "' y='" + F(tip - 4) + "' width='34' height='18' rx='5' fill='#3C4550'/>");
            // The tank: a rounded drum with a window on its liquid.
            double tx = vx - 60, ty = Y(7.0);
            // The tank reaches from 216.7 to 263.3, while its pipe begins at 260. Being painted
            // after the pipe, it hides the pipe's upper end and leaves no gap between them.
            sb.Append("<rect x='" + F(tx) + "' y='" + F(ty) + "' width='120' height='" + F(Y(5.6) - ty) + "' rx='22' fill='#5E6B7A'/>");
            // The window is inset 14 at the sides and 12 above and below, hence 24 off the height:
            // 46.7 - 24 leaves 22.7. Bringing the tank's top and bottom closer than 24 pixels
            // would make this height negative.
            sb.Append("<rect x='" + F(tx + 14) + "' y='" + F(ty + 12) + "' width='92' height='" + F(Y(5.6) - ty - 24) + "' rx='12' fill='" + color + "'/>");
            // The shine lies inside the window, 18 from the tank's top and bottom, which leaves it
            // a height of 10.7.
            sb.Append("<rect x='" + F(tx + 24) + "' y='" + F(ty + 18) + "' width='14' height='" + F(Y(5.6) - ty - 36) + "' rx='7' fill='#FFFFFF' fill-opacity='0.35'/>");
        }
        sb.Append("</svg>");
        return sb.ToString();
    }

    /// <summary>A valve's body (240 × 240: 2.4 units) the handle turns on.</summary>
    private const string Valve =
        SvgHead + "viewBox='0 0 240 240'><circle cx='120' cy='120' r='92' fill='#3C4550'/><circle cx='120' cy='120' r='78' fill='#7B8897'/>" +
        "<circle cx='120' cy='120' r='60' fill='#C9D2DB'/><g fill='#3C4550'><circle cx='120' cy='52' r='7'/><circle cx='188' cy='120' r='7'/><circle cx='120' cy='188' r='7'/><circle cx='52' cy='120' r='7'/></g></svg>";

    /// <summary>A handle (100 × 300: 0.8 × 2.4 units), a lever whose turning point lies a fifth from its foot.</summary>
    private static string Handle(string fill, string edge) =>
        SvgHead + "viewBox='0 0 100 300'><rect x='32' y='40' width='36' height='230' rx='18' fill='" + fill + "' stroke='" + edge + "' stroke-width='6'/>" +
        "<circle cx='50' cy='48' r='38' fill='" + fill + "' stroke='" + edge + "' stroke-width='6'/><circle cx='50' cy='240' r='18' fill='#15181B'/></svg>";

    /// <summary>The hint beside the valve to turn (200 × 200: 2 units): a curved arrow the way it pours, and a drop.</summary>
    private const string Hint =
        SvgHead + "viewBox='0 0 200 200'><path d='M40 120 A70 70 0 0 1 150 60' fill='none' stroke='#FFFFFF' stroke-width='30' stroke-linecap='round'/>" +
        "<path d='M40 120 A70 70 0 0 1 150 60' fill='none' stroke='#2E9D5B' stroke-width='16' stroke-linecap='round'/>" +
        "<path d='M128 30 L180 62 L126 92 Z' fill='#2E9D5B' stroke='#FFFFFF' stroke-width='6' stroke-linejoin='round'/>" +
        "<path d='M100 118 C88 140 80 150 80 164 A20 20 0 0 0 120 164 C120 150 112 140 100 118 Z' fill='#2F7FD0' stroke='#FFFFFF' stroke-width='5'/></svg>";

    /// <summary>The glass's front (580 × 720: 5.8 × 7.2 units; inside 40 … 540 across, 40 … 680 down): its walls, base and shine.</summary>
    private const string GlassFront =
        SvgHead + "viewBox='0 0 580 720'><path d='M20 20 V690 Q20 712 44 712 H536 Q560 712 560 690 V20' fill='none' stroke='#5E6B7A' stroke-width='14' stroke-linejoin='round' stroke-linecap='round'/>" +
        "<rect x='26' y='680' width='528' height='26' rx='8' fill='#9FB3C2' fill-opacity='0.6'/>" +
        "<rect x='66' y='70' width='22' height='560' rx='11' fill='#FFFFFF' fill-opacity='0.45'/><rect x='104' y='70' width='8' height='380' rx='4' fill='#FFFFFF' fill-opacity='0.35'/></svg>";

    /// <summary>The glass's back, a light tint behind the liquid.</summary>
    private const string GlassBack =
        SvgHead + "viewBox='0 0 580 720'><rect x='20' y='20' width='540' height='692' rx='20' fill='#F7FBFD' fill-opacity='0.85'/></svg>";

    /// <summary>A layer's body (100 × 100), white: tinted with the liquid's colour.</summary>
    private const string Layer = SvgHead + "viewBox='0 0 100 100'><rect width='100' height='100' fill='#FFFFFF'/></svg>";

    /// <summary>A layer's surface (400 × 40, repeating across): waves over the liquid, white to be tinted.</summary>
    private static string Surface()
    {
        // The path is left open inside its quoted d attribute; the loop adds the points and the
        // line after it closes both.
        var sb = new StringBuilder(SvgHead + "viewBox='0 0 400 40'><path d='M0 20");
        // Two full waves across 400, sampled every 10. The height is 20 at x = 0 and again at x =
        // 400, so copies side by side join without a step; a number of waves that is not whole
        // would break the seam. The crest is at x = 50 with y = 8 and the trough at x = 150 with y
        // = 32.
        for (int x = 0; x <= 400; x += 10) sb.Append(" L" + x + " " + F(20 - 12 * Math.Sin(x / 400.0 * 4 * Math.PI)));
        // Goes down to the bottom corners and back, so the area below the wave is filled and not
        // just its line.
        sb.Append(" L400 40 L0 40 Z' fill='#FFFFFF'/></svg>");
        return sb.ToString();
    }

    /// <summary>Foam on a layer (500 × 40: 5 units across): a strip of soft bubbles.</summary>
    private static string Foam()
    {
        var sb = new StringBuilder(SvgHead + "viewBox='0 0 500 40'>");
        // The fixed seed repeats the same sequence on each call, so the foam does not change from
        // one build of the bundle to the next.
        var random = new Random(5);
        for (int i = 0; i < 46; i++)
        {
            // Centres run from 6 to 483 in steps of 10.6. The smallest radius is 6, so neighbours
            // always overlap across and the strip has no empty column. y is drawn from the random
            // numbers before r; swapping them or adding a draw changes all the bubbles.
            double x = 6 + i * 10.6, y = 16 + random.NextDouble() * 12, r = 6 + random.NextDouble() * 7;
            sb.Append("<circle cx='" + F(x) + "' cy='" + F(y) + "' r='" + F(r) + "' fill='#FFFDF5' fill-opacity='0.85' stroke='#E7E1CF' stroke-width='1.5'/>");
        }
        sb.Append("</svg>");
        return sb.ToString();
    }

    /// <summary>A level mark (660 × 60: 6.6 × 0.6 units): a dashed line across the glass and a tab beside it, white and
    /// dark-edged, tinted with its liquid's colour.</summary>
    private static string Marker()
    {
        var sb = new StringBuilder(SvgHead + "viewBox='0 0 660 60'>");
        // Eleven dashes, 30 wide with gaps of 18: the first starts at 16 and the last at 496,
        // ending at 526. The next would start at 544 and is stopped by the limit, which leaves
        // room before the tab.
        for (int x = 16; x < 540; x += 48) sb.Append("<rect x='" + x + "' y='22' width='30' height='16' rx='5' fill='#FFFFFF' stroke='#15181B' stroke-width='4'/>");
        // The tab's tip is at (572, 30), level with the middle of the dashes (22 to 38), so it
        // points along the line. Its body lies between 612 and 650.
        sb.Append("<path d='M572 30 L612 6 H650 V54 H612 Z' fill='#FFFFFF' stroke='#15181B' stroke-width='5' stroke-linejoin='round'/></svg>");
        return sb.ToString();
    }

    /// <summary>The falling liquid (50 × 100, stretched down): a white stream with a lighter core, tinted.</summary>
    private const string Stream =
        SvgHead + "viewBox='0 0 50 100'><rect x='6' width='38' height='100' fill='#FFFFFF'/><rect x='16' width='8' height='100' fill='#FFFFFF' fill-opacity='0.6'/></svg>";

    /// <summary>
    /// Radius 18 in a box of 40 keeps 2 free on each side, so the round edge is not cut.
    /// </summary>
    private const string Drop = SvgHead + "viewBox='0 0 40 40'><circle cx='20' cy='20' r='18' fill='#FFFFFF'/></svg>";

    /// <summary>
    /// The fill is a quarter opaque and the rim solid, so what lies behind shows through the
    /// middle. Half of the rim's 4 falls outside the radius, making it reach 17 of the 20
    /// available.
    /// </summary>
    private const string Bubble = SvgHead + "viewBox='0 0 40 40'><circle cx='20' cy='20' r='15' fill='#FFFFFF' fill-opacity='0.25' stroke='#FFFFFF' stroke-width='4'/></svg>";

    /// <summary>The counter's glass (200 × 240: 2 × 2.4 units), filled in two layers.</summary>
    private const string CounterIcon =
        SvgHead + "viewBox='0 0 200 240'><path d='M30 20 H170 L158 224 H42 Z' fill='#FFFFFF' fill-opacity='0.7' stroke='#5E6B7A' stroke-width='10' stroke-linejoin='round'/>" +
        "<path d='M38 110 H162 L160 150 H40 Z' fill='#E8B923'/><path d='M40 150 H160 L156 214 H44 Z' fill='#2F7FD0'/></svg>";
}
