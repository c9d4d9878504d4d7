/*
 * Builds the game's object tree from a bundle's JSON and hands the pieces to the manager and the
 * how-to-play. AttachTo registers the builder under its component name and adds the downloader;
 * Build then creates the view, sky, constellations, sight and sounds, and calls Hud for the card
 * and countdown. The manager and tutorial later find much of this by child name and child order,
 * so those names and orders are a contract with them. Nothing is played here: constellations,
 * hints and marks are left hidden until that code shows them.
 */
using System.Numerics;
using System.Text.Json;
using MiravonHome.Games.Labirinth;
using Platform.Bundles;
using Platform.Physics2D;
using Platform.Ui;
using static MiravonHome.Games.BundleKit;

namespace MiravonHome.Games.Constellation;

/// <summary>
/// The component kind the Constellation's bundle configures: the manager, which the kind builds with everything
/// around it from the bundle's data — the view over the night sky, the twelve constellations (each with its figure,
/// its "markers", "lines" and "markedStars"), the sight, the hint circles and the sounds — and the game's own
/// screens: the how-to-play card and the countdown.
/// </summary>
public static class ConstellationKinds
{

    /// <summary>World size of a star to link, and of the sight.</summary>
    public const float StarSize = 1.4f, SightSize = 1.3f;
    /// <summary>Side of a star's box collider and of the sight's.</summary>
    public const float StarBox = 1.0f, SightBox = 0.3f;

    /// <summary>
    /// Registers first, so that the kind is already known when the downloader is added.
    /// </summary>
    public static void AttachTo(GameObject game)
    {
        Register();
        game.AddComponent<Downloader>();
    }

    public static void Register() => BundleComponents.Register("ConstellationGameManager", static (go, d, ctx) => Build(go, d, ctx));

    /// <summary>
    /// The manager is created first because later steps fill its fields, and its difficulty must be
    /// read before Hud passes it to the card as the starting level.
    /// </summary>
    private static void Build(GameObject root, JsonElement d, BundleContext ctx)
    {
        var mgr = root.AddComponent<ConstellationGameManager>();
        mgr.scoreValue = (int)Number(d, "scoreValue", 50);
        mgr.maxConstellationsNumber = (int)Number(d, "maxConstellationsNumber", 12);
        mgr.difficulty = (int)Number(d, "difficulty", 2);

        var viewObject = Child(root, "ConstellationView", new Vector3(0, -0.2f, 0));
        var view = viewObject.AddComponent<SpriteView>();
        view.backgroundColor = Color.FromBytes(18, 26, 66);
        // Takes only seven characters starting with '#': "#0B1330" gives 11, 19, 48. A missing
        // text or another length keeps the colour set above.
        if (Text(d, "skyColor") is { Length: 7 } sky && sky[0] == '#')
            view.backgroundColor = Color.FromBytes(Convert.ToByte(sky[1..3], 16), Convert.ToByte(sky[3..5], 16), Convert.ToByte(sky[5..7], 16));
        var fit = viewObject.AddComponent<GameViewFit>();
        fit.view = view;
        fit.playCentre = new Vector2(0, 0.2f);
        // Both half extents hold the sight's whole travel: x reaches 7 plus half a sight, 7.65,
        // within 7.8, and y goes down to -5.5 less 0.65, -6.15, within 7.
        fit.playHalfHeight = 7.0f;
        fit.playHalfWidth = 7.8f;
        fit.tutorialRegion = new Vector4(-6.6f, 6.6f, -5.0f, 4.2f);
        // The sky is the view's colour with faint stars strewn over it: a picture over the whole window would cost
        // the software renderer most of a frame.
        var skyStars = Child(root, "Sky", new Vector3(0, 0, 1));
        var faint = Picture(ctx, Text(d, "skyStar"), 16, 16, 0.1f);
        // The fixed seed strews the same sky on each build. Size, x, y and opacity are drawn in
        // that order for each star, so an added or moved draw changes the whole pattern.
        var strew = new Random(141);
        for (int i = 0, n = (int)Number(d, "skyStars", 160); i < n; i++)
        {
            float size = 0.04f + (float)strew.NextDouble() * 0.08f;
            var dot = Draw(Child(skyStars, "skyStar" + i, new Vector3(-16 + (float)strew.NextDouble() * 32, -12 + (float)strew.NextDouble() * 24, 0)), faint, new Vector2(size, size), -100);
            dot.color = new Color(1, 1, 1, 0.3f + (float)strew.NextDouble() * 0.45f);
        }

        var star = Picture(ctx, Text(d, "star"), 200, 200, StarSize);
        mgr.linkedStar = Picture(ctx, Text(d, "linkedStar"), 100, 100, 0.55f);
        float margin = Number(d, "figureMargin", 1.2f);
        var constellations = Child(root, "constellations", Vector3.Zero);
        mgr.constellations = constellations;
        var hintAt = new List<Vector3>();
        if (d.TryGetProperty("constellations", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var c in list.EnumerateArray())
            {
                // Must equal a CONSTELLATIONS member's name, since the manager finds the object by
                // the enum value's text.
                string name = Text(c, "name") ?? "";
                // The array's order is the linking order; it becomes the order of the markers and
                // lines below.
                var stars = c.TryGetProperty("stars", out var s) && s.ValueKind == JsonValueKind.Array
                    ? s.EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle())).ToArray() : Array.Empty<Vector2>();
                var go = Child(constellations, name, Vector3.Zero);
                if (stars.Length > 0)
                {
                    // The figure covers its stars and a margin round them; it is drawn under the stars and the lines.
                    var lo = new Vector2(stars.Min(p => p.X), stars.Min(p => p.Y)) - new Vector2(margin);
                    var hi = new Vector2(stars.Max(p => p.X), stars.Max(p => p.Y)) + new Vector2(margin);
                    var size = hi - lo;
                    // The object sits at the middle of the figure, not at the origin, so the star
                    // positions below are taken relative to it. With no stars it stays at the
                    // origin and gets no figure.
                    go.transform.localPosition = new Vector3((lo + hi) / 2, 0);
                    var figure = Draw(go, Picture(ctx, Text(c, "figure"), (int)(size.X * 50), (int)(size.Y * 50), size.X), size, 1);
                    figure.color = new Color(1, 1, 1, 0);
                }
                var centre = go.transform.localPosition;
                var markers = Child(go, "markers", Vector3.Zero);
                var lines = Child(go, "lines", Vector3.Zero);
                Child(go, "markedStars", Vector3.Zero);
                for (int i = 0; i < stars.Length; i++)
                {
                    // Subtracting the centre puts the star back at its bundle position: with the
                    // centre at (0, -0.5), a star at (3, 1) gets the local place (3, 1.5).
                    var m = Child(markers, "marker" + i, new Vector3(stars[i].X - centre.X, stars[i].Y - centre.Y, 0));
                    Draw(m, star, new Vector2(StarSize, StarSize), 5);
                    // The star's box and the sight's overlap while their centres are less than
                    // (1.0 + 0.3) / 2 = 0.65 apart on both axes, which is well inside the drawn
                    // star.
                    var box = m.AddComponent<BoxCollider2D>();
                    box.size = new Vector2(StarBox, StarBox);
                    box.isTrigger = true;
                    // Kept without subtracting the centre, because the hint circles hang from the
                    // root and not from the constellation.
                    if (name == nameof(CONSTELLATIONS.Aquila)) hintAt.Add(new Vector3(stars[i], -0.5f));
                }
                // Line i - 1 joins stars i - 1 and i, the pairing the manager's drawLine relies
                // on; six stars give line0 to line4.
                for (int i = 1; i < stars.Length; i++)
                {
                    var line = Child(lines, "line" + (i - 1), Vector3.Zero).AddComponent<WorldLine>();
                    line.startWidth = line.endWidth = 0.2f;
                    line.sortingOrder = 3;
                    line.positionCount = 2;
                }
                // Stays hidden until setConstellationActive shows the one being played.
                go.SetActive(false);
            }

        var sightObject = Child(root, "Sight", new Vector3(0, 0, -1));
        Draw(sightObject, Picture(ctx, Text(d, "sight"), 160, 160, SightSize), new Vector2(SightSize, SightSize), 10);
        // The manager writes the sight's position from the angles, so the body is kinematic and
        // has no gravity to pull it away.
        var body = sightObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0;
        var sightBox = sightObject.AddComponent<BoxCollider2D>();
        sightBox.size = new Vector2(SightBox, SightBox);
        sightBox.isTrigger = true;
        var shooting = sightObject.AddComponent<ShootingStar>();
        shooting.timeToStayInMarker = Number(d, "timeToStayInMarker", 1);
        sightObject.AddComponent<SightLock>().star = shooting;
        mgr.sight = sightObject;

        var audio = Child(root, "Sounds", Vector3.Zero);
        // Without a "sounds" entry this is an undefined element, on which a property lookup would
        // throw; S therefore checks the kind first and gives null.
        var sounds = d.TryGetProperty("sounds", out var so) ? so : default;
        string? S(string key) => sounds.ValueKind == JsonValueKind.Object ? Text(sounds, key) : null;
        mgr.music1Audio = Sound(Child(audio, "music1", Vector3.Zero), ctx, S("music1"), true);
        mgr.music2Audio = Sound(Child(audio, "music2", Vector3.Zero), ctx, S("music2"), true);
        mgr.connectStarsAudio = Sound(Child(audio, "connectStars", Vector3.Zero), ctx, S("link"), false);
        mgr.showAnimalAudio = Sound(Child(audio, "showAnimal", Vector3.Zero), ctx, S("figure"), false);

        var texts = d.TryGetProperty("texts", out var t) ? t : default;
        // Comes before the hints and reach marks, which are stored on the tutorial it returns.
        var tutorial = Hud(root, mgr, texts);
        fit.tutorialPanel = tutorial.tutorialPanel;

        var hint = Picture(ctx, Text(d, "hint"), 200, 200, 2.0f);
        // Circle i belongs to star i, as the tutorial shows the circle whose index equals the
        // stars linked. ToArray runs the lazy Select once, so each object is created a single
        // time.
        tutorial.circleMarkes = hintAt.Select((p, i) =>
        {
            var go = Child(root, "ConstellationHint" + i, p);
            Draw(go, hint, new Vector2(2.0f, 2.0f), 4);
            go.SetActive(false);
            return (GameObject?)go;
        }).ToArray();

        var reach = Texts(d, "reach");
        var mark = Picture(ctx, reach.ElementAtOrDefault(0), 128, 128, 1.1f);
        tutorial.reachedSprite = Picture(ctx, reach.ElementAtOrDefault(1), 128, 128, 1.1f);
        // Right, left, up, down: each past the line the sight must cross there.
        var places = new[] { new Vector3(2.5f, 0, -0.5f), new Vector3(-2.5f, 0, -0.5f), new Vector3(0, 2.5f, -0.5f), new Vector3(0, -2.5f, -0.5f) };
        // The index picks the direction flag in the tutorial's ShowReach, so the order of places
        // must match its switch.
        tutorial.reachMarks = places.Select((p, i) =>
        {
            var go = Child(root, "ConstellationReach" + i, p);
            Draw(go, mark, new Vector2(1.1f, 1.1f), 8);
            go.SetActive(false);
            return (GameObject?)go;
        }).ToArray();
    }

    private static ConstellationTutorial Hud(GameObject root, ConstellationGameManager mgr, JsonElement texts)
    {
        string T(string key) => LabirinthHud.Pick(texts, key);
        var top = GameCanvas(root, "Constellation");
        // The four keys follow the tutorial's steps 0 to 3, whose index selects the page shown. A
        // level chosen on the card goes to SelectDifficulty and takes effect when StartGame picks
        // the first constellation.
        var card = HowToPlay(top, "Constellation", T, new[] { "move", "link", "again", "ready" },
            new CardLevels(mgr.SelectDifficulty, _ => mgr.difficulty, false, mgr.difficulty));

        var tutorial = card.HowToPlay.AddComponent<ConstellationTutorial>();
        tutorial.popUps = card.PopUps;
        tutorial.gameMgr = mgr;
        tutorial.howToPlay = card.HowToPlay;
        tutorial.tutorialPanel = card.Panel;
        card.Skip.onClick.AddListener(tutorial.Skip);

        mgr.countdownPanel = Countdown(top, "Constellation");
        return tutorial;
    }


}
