/*
 * Builds the whole Colors scene in code from one bundle entry. AttachTo registers the kind and
 * adds the Downloader; when the bundle names the kind, Build creates the manager, then the view,
 * disks, cells, hand and sounds as children of the same root, and hands their references to the
 * manager. Hud then adds the card and the countdown and links ColorsTutorial to the manager. The
 * manager finds several children by name, so the names given here and those it looks up must stay
 * the same.
 */
using System.Numerics;
using System.Text.Json;
using MiravonHome.Games.Labirinth;
using Platform.Bundles;
using Platform.Physics2D;
using Platform.Ui;
using static MiravonHome.Games.BundleKit;

namespace MiravonHome.Games.Colors;

/// <summary>
/// The component kind the Colors' bundle configures: the manager, which the kind builds with everything around it
/// from the bundle's data — the view, the three disks of buttons, the row of cells, the hand, the notes and the
/// music (pictures and sounds from the bundle) — and the game's own screens: the how-to-play card and the countdown.
/// </summary>
public static class ColorsKinds
{

    /// <summary>Where the hand's local origin lies: the board's middle is the world's origin.</summary>
    public static readonly Vector3 HandRoot = new(2.6f, 0.85f, 0);
    /// <summary>The disks: the radius each is drawn with, the radius of its ring of buttons, its buttons and their radius.</summary>
    public static readonly (string name, float radius, float ring, int count, float button)[] Disks =
    {
        ("small_disk", 1.75f, 1.0f, 3, 0.46f),
        ("medium_disk", 2.9f, 2.3f, 6, 0.42f),
        ("big_disk", 4.2f, 3.55f, 8, 0.42f),
    };
    /// <summary>
    /// As many as the longest sequence in LevelOf, 12 at difficulty 3; clearCells hides those a
    /// shorter one does not need.
    /// </summary>
    public const int CellCount = 12;

    public static void AttachTo(GameObject game)
    {
        // Registered first, so that the kind is known before the Downloader is there.
        Register();
        game.AddComponent<Downloader>();
    }

    public static void Register() => BundleComponents.Register("ColorsGameManager", static (go, d, ctx) => Build(go, d, ctx));

    private static void Build(GameObject root, JsonElement d, BundleContext ctx)
    {
        var mgr = root.AddComponent<ColorsGameManager>();
        // The fallbacks repeat the manager's own defaults, so a bundle without these values plays
        // the same.
        mgr.scoreValue = (int)Number(d, "scoreValue", 25);
        mgr.combinationScoreValue = (int)Number(d, "combinationScoreValue", 300);

        var viewObject = Child(root, "ColorsView", new Vector3(0.9f, 0.9f, 0));
        var view = viewObject.AddComponent<SpriteView>();
        view.backgroundColor = Color.FromBytes(31, 42, 58);
        var fit = viewObject.AddComponent<GameViewFit>();
        fit.view = view;
        // Centre 1.6 with half width 8.4 spans x from -6.8 to 10, which takes in the outer column
        // of cells, whose edge lies at 7.3 + 0.55 = 7.85.
        fit.playCentre = new Vector2(1.6f, 0.9f);
        fit.playHalfHeight = 6.3f;
        fit.playHalfWidth = 8.4f;
        fit.tutorialRegion = new Vector4(-4.7f, 8.0f, -5.0f, 4.7f);

        // Lowered by 0.2 to lie where the hand rests at zero angles.
        var disks = Child(root, "disks", new Vector3(0, -0.2f, 0));
        mgr.disks = disks;
        var diskLooks = Texts(d, "disks");
        var button = Picture(ctx, Text(d, "button"), 128, 128, 1);
        for (int k = 0; k < Disks.Length; k++)
        {
            var (name, radius, ring, count, br) = Disks[k];
            var disk = Child(disks, name, Vector3.Zero);
            // The order falls from -1 to -3, so a larger disk lies behind the smaller ones and
            // leaves only its outer ring in view.
            Draw(disk, Picture(ctx, diskLooks.ElementAtOrDefault(k), 512, 512, 2 * radius), new Vector2(2 * radius, 2 * radius), -1 - k);
            // retrieveAllActiveButtons looks for this name and takes every child as a button, so
            // nothing else may be put under it.
            var row = Child(disk, "buttons", Vector3.Zero);
            for (int i = 0; i < count; i++)
            {
                // The first button of the small disk is at the top and the rest follow clockwise:
                // 90, -30 and -150 degrees for its three. Each further disk is turned by 0.35
                // radians more, about 20 degrees.
                float a = MathF.PI / 2 - i * 2 * MathF.PI / count + k * 0.35f;
                var b = Child(row, "btn" + k + "_" + i, new Vector3(ring * MathF.Cos(a), ring * MathF.Sin(a), 0));
                Draw(b, button, new Vector2(2 * br, 2 * br), 2);
                var hit = b.AddComponent<PolygonCollider2D>();
                // An octagon whose corners lie on the button's circle, 45 degrees apart.
                hit.points = Enumerable.Range(0, 8).Select(j => new Vector2(br * MathF.Cos(j * MathF.PI / 4), br * MathF.Sin(j * MathF.PI / 4))).ToArray();
                hit.isTrigger = true;
                // setButtonByID enables the collider of the lit button alone.
                hit.enabled = false;
            }
            // Until a board is set up only the small disk is shown.
            disk.SetActive(k == 0);
        }

        var cells = Child(root, "allCells", Vector3.Zero);
        mgr.allCells = cells;
        var cellLooks = Texts(d, "cell");
        var frame = Picture(ctx, cellLooks.ElementAtOrDefault(0), 220, 180, 1.1f);
        var fill = Picture(ctx, cellLooks.ElementAtOrDefault(1), 180, 140, 0.9f);
        var glow = Picture(ctx, cellLooks.ElementAtOrDefault(2), 260, 220, 1.3f);
        for (int i = 0; i < CellCount; i++)
        {
            // Two columns of six filled from the top: cells 0 to 5 at x 6.0 run from y 3.4 down to
            // -2.0, and cells 6 to 11 repeat that at x 7.3.
            var cell = Child(cells, "cell" + i, new Vector3(i < 6 ? 6.0f : 7.3f, 3.4f - (i % 6) * 1.08f, 0));
            Draw(cell, frame, new Vector2(1.1f, 0.9f), 1);
            // The glow lies behind the frame and the fill in front of it; clearCells and
            // activateNextCell find both by these names.
            Draw(Child(cell, "cellColorBlum", Vector3.Zero), glow, new Vector2(1.3f, 1.1f), 0);
            Draw(Child(cell, "cellColor", Vector3.Zero), fill, new Vector2(0.9f, 0.7f), 2);
            cell.SetActive(false);
        }

        // This offset cancels the hand's own at zero angles, as worked out in HandFor.
        var handRoot = Child(root, "HandRoot", HandRoot);
        var handObject = Child(handRoot, "Hand", new Vector3(-1.85f, -0.8f, -1));
        Draw(handObject, Picture(ctx, Text(d, "hand"), 160, 160, 1.1f), new Vector2(1.1f, 1.1f), 10);
        var body = handObject.AddComponent<Rigidbody2D>();
        // MoveHand sets the position each frame, so gravity and forces must not move the hand as
        // well.
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0;
        // Much smaller than the 1.1 picture, so the middle of the hand has to be on a button, not
        // just its edge.
        handObject.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        handObject.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var hand = handObject.AddComponent<Hand>();
        hand.timeToStayInMarker = Number(d, "timeToStayInMarker", 0.05f);
        mgr.hand = hand;

        var audio = Child(root, "Sounds", Vector3.Zero);
        var music = Texts(d, "music");
        mgr.music1 = Sound(Child(audio, "music1", Vector3.Zero), ctx, music.ElementAtOrDefault(0), true);
        mgr.music2 = Sound(Child(audio, "music2", Vector3.Zero), ctx, music.ElementAtOrDefault(1), true);
        mgr.music3 = Sound(Child(audio, "music3", Vector3.Zero), ctx, music.ElementAtOrDefault(2), true);
        // The order in the bundle is the order of positions in a sequence, since PlayNote uses the
        // position as index.
        mgr.audioNotes = Texts(d, "notes").Select((n, i) => (AudioSource?)Sound(Child(audio, "note" + i, Vector3.Zero), ctx, n, false)).ToArray();

        var texts = d.TryGetProperty("texts", out var t) ? t : default;
        var tutorial = Hud(root, mgr, texts);
        fit.tutorialPanel = tutorial.tutorialPanel;

        var reach = Texts(d, "reach");
        var mark = Picture(ctx, reach.ElementAtOrDefault(0), 128, 128, 1.1f);
        tutorial.reachedSprite = Picture(ctx, reach.ElementAtOrDefault(1), 128, 128, 1.1f);
        // Right, left, up, down: each just past the mark the hand must cross there.
        var places = new[] { new Vector3(2.2f, 0, -0.5f), new Vector3(-2.2f, 0, -0.5f), new Vector3(0, 2.2f, -0.5f), new Vector3(0, -2.2f, -0.5f) };
        // The index carries the meaning: ColorsTutorial pairs marks 0 to 3 with the right, left,
        // up and down flags, so reordering the places would tick the wrong mark.
        tutorial.reachMarks = places.Select((p, i) =>
        {
            var go = Child(root, "ColorsReach" + i, p);
            Draw(go, mark, new Vector2(1.1f, 1.1f), 8);
            go.SetActive(false);
            return (GameObject?)go;
        }).ToArray();
    }

    private static ColorsTutorial Hud(GameObject root, ColorsGameManager mgr, JsonElement texts)
    {
        string T(string key) => LabirinthHud.Pick(texts, key);
        var top = GameCanvas(root, "Colors");
        // ColorsTutorial looks for this group on the card's parent to hide the card and block its
        // clicks while another page is up.
        top.AddComponent<CanvasGroup>();
        // The three keys give the steps in the order popUpIndex counts them, 0 to 2.
        var card = HowToPlay(top, "Colors", T, new[] { "move", "practice", "ready" },
            new CardLevels(mgr.SelectDifficulty, level => level, false, mgr.difficulty), skipName: "Skip");

        var tutorial = card.HowToPlay.AddComponent<ColorsTutorial>();
        tutorial.popUps = card.PopUps;
        tutorial.gameMgr = mgr;
        tutorial.howToPlay = card.HowToPlay;
        tutorial.tutorialPanel = card.Panel;
        card.Skip.onClick.AddListener(tutorial.Skip);

        mgr.countdownPanel = Countdown(top, "Colors");
        return tutorial;
    }


}
