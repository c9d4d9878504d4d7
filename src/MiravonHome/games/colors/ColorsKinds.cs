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
    private static readonly Color Ink = Contrast.Ink;
    private static readonly Color Muted = Color.FromBytes(84, 92, 102);

    /// <summary>Where the hand's local origin lies: the board's middle is the world's origin.</summary>
    public static readonly Vector3 HandRoot = new(2.6f, 0.85f, 0);
    /// <summary>The disks: the radius each is drawn with, the radius of its ring of buttons, its buttons and their radius.</summary>
    public static readonly (string name, float radius, float ring, int count, float button)[] Disks =
    {
        ("small_disk", 1.75f, 1.0f, 3, 0.46f),
        ("medium_disk", 2.9f, 2.3f, 6, 0.42f),
        ("big_disk", 4.2f, 3.55f, 8, 0.42f),
    };
    public const int CellCount = 12;

    public static void AttachTo(GameObject game)
    {
        Register();
        game.AddComponent<Downloader>();
    }

    public static void Register() => BundleComponents.Register("ColorsGameManager", static (go, d, ctx) => Build(go, d, ctx));

    private static void Build(GameObject root, JsonElement d, BundleContext ctx)
    {
        var mgr = root.AddComponent<ColorsGameManager>();
        mgr.scoreValue = (int)Number(d, "scoreValue", 25);
        mgr.combinationScoreValue = (int)Number(d, "combinationScoreValue", 300);

        var viewObject = Child(root, "ColorsView", new Vector3(0.9f, 0.9f, 0));
        var view = viewObject.AddComponent<SpriteView>();
        view.backgroundColor = Color.FromBytes(31, 42, 58);
        var fit = viewObject.AddComponent<GameViewFit>();
        fit.view = view;
        fit.playCentre = new Vector2(1.6f, 0.9f);
        fit.playHalfHeight = 6.3f;
        fit.playHalfWidth = 8.4f;
        fit.tutorialRegion = new Vector4(-4.7f, 8.0f, -5.0f, 4.7f);

        var disks = Child(root, "disks", new Vector3(0, -0.2f, 0));
        mgr.disks = disks;
        var diskLooks = Texts(d, "disks");
        var button = Picture(ctx, Text(d, "button"), 128, 128, 1);
        for (int k = 0; k < Disks.Length; k++)
        {
            var (name, radius, ring, count, br) = Disks[k];
            var disk = Child(disks, name, Vector3.Zero);
            Draw(disk, Picture(ctx, diskLooks.ElementAtOrDefault(k), 512, 512, 2 * radius), new Vector2(2 * radius, 2 * radius), -1 - k);
            var row = Child(disk, "buttons", Vector3.Zero);
            for (int i = 0; i < count; i++)
            {
                float a = MathF.PI / 2 - i * 2 * MathF.PI / count + k * 0.35f;
                var b = Child(row, "btn" + k + "_" + i, new Vector3(ring * MathF.Cos(a), ring * MathF.Sin(a), 0));
                Draw(b, button, new Vector2(2 * br, 2 * br), 2);
                var hit = b.AddComponent<PolygonCollider2D>();
                hit.points = Enumerable.Range(0, 8).Select(j => new Vector2(br * MathF.Cos(j * MathF.PI / 4), br * MathF.Sin(j * MathF.PI / 4))).ToArray();
                hit.isTrigger = true;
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
            var cell = Child(cells, "cell" + i, new Vector3(i < 6 ? 6.0f : 7.3f, 3.4f - (i % 6) * 1.08f, 0));
            Draw(cell, frame, new Vector2(1.1f, 0.9f), 1);
            Draw(Child(cell, "cellColorBlum", Vector3.Zero), glow, new Vector2(1.3f, 1.1f), 0);
            Draw(Child(cell, "cellColor", Vector3.Zero), fill, new Vector2(0.9f, 0.7f), 2);
            cell.SetActive(false);
        }

        var handRoot = Child(root, "HandRoot", HandRoot);
        var handObject = Child(handRoot, "Hand", new Vector3(-1.85f, -0.8f, -1));
        Draw(handObject, Picture(ctx, Text(d, "hand"), 160, 160, 1.1f), new Vector2(1.1f, 1.1f), 10);
        var body = handObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0;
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
        mgr.audioNotes = Texts(d, "notes").Select((n, i) => (AudioSource?)Sound(Child(audio, "note" + i, Vector3.Zero), ctx, n, false)).ToArray();

        var texts = d.TryGetProperty("texts", out var t) ? t : default;
        var tutorial = Hud(root, mgr, texts);
        fit.tutorialPanel = tutorial.tutorialPanel;

        var reach = Texts(d, "reach");
        var mark = Picture(ctx, reach.ElementAtOrDefault(0), 128, 128, 1.1f);
        tutorial.reachedSprite = Picture(ctx, reach.ElementAtOrDefault(1), 128, 128, 1.1f);
        // Right, left, up, down: each just past the mark the hand must cross there.
        var places = new[] { new Vector3(2.2f, 0, -0.5f), new Vector3(-2.2f, 0, -0.5f), new Vector3(0, 2.2f, -0.5f), new Vector3(0, -2.2f, -0.5f) };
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
        var canvas = UiFactory.Canvas("ColorsCanvas", 5);
        canvas.transform.SetParent(root.transform, false);
        var top = canvas.gameObject;
        top.AddComponent<CanvasGroup>();

        var howToPlay = UiFactory.Fill(top, "ColorsHowToPlay");
        var panel = UiFactory.Anchored(howToPlay, "ColorsTutorialCard", new Vector2(0, 0), new Vector2(0, 1), new Vector2(64, 64), new Vector2(744, -200));
        var bg = panel.AddComponent<Image>();
        bg.color = new Color(1, 1, 1, 0.96f);
        bg.cornerRadius = 24;
        UiFactory.Label(panel, "ColorsHowToPlayTitle", T("title"), 40, MainSceneArt.ForWhiteText(Theme.mainColor), TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -104), new Vector2(-48, -24));
        string[] keys = { "move", "practice", "ready" };
        var popUps = new GameObject?[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var text = UiFactory.Label(panel, "ColorsPopUp" + i, T(keys[i]), 36, Ink, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(48, 344), new Vector2(-48, -120));
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            text.gameObject.SetActive(i == 0);
            popUps[i] = text.gameObject;
        }

        UiFactory.Label(panel, "ColorsLevelCaption", T("level"), 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(1, 0), new Vector2(48, 264), new Vector2(-48, 312));
        var levels = new (Image bg, Text label)[3];
        string[] levelKeys = { "easy", "medium", "hard" };
        for (int i = 0; i < 3; i++)
        {
            int level = i + 1;
            float w = (680 - 96 - 32) / 3f, x = 48 + i * (w + 16);
            var b = UiFactory.Anchored(panel, "ColorsLevel" + level, Vector2.Zero, Vector2.Zero, new Vector2(x, 152), new Vector2(x + w, 248));
            var img = b.AddComponent<Image>();
            img.cornerRadius = 48;
            var btn = b.AddComponent<Button>();
            btn.targetGraphic = img;
            levels[i] = (img, UiFactory.Label(b, "ColorsLevelLabel" + level, T(levelKeys[i]), 32, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(8, 0), new Vector2(-8, 0)));
            btn.onClick.AddListener(() =>
            {
                mgr.SelectDifficulty(level);
                ShowLevel(levels, level, false);
            });
        }
        ShowLevel(levels, mgr.difficulty, false);

        var skip = UiFactory.Anchored(panel, "ColorsSkip", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-328, 32), new Vector2(-48, 128));
        var skipBg = skip.AddComponent<Image>();
        skipBg.color = Color.FromBytes(226, 231, 238);
        skipBg.cornerRadius = 48;
        var skipButton = skip.AddComponent<Button>();
        skipButton.targetGraphic = skipBg;
        UiFactory.Label(skip, "ColorsSkipLabel", T("skip"), 40, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        var tutorial = howToPlay.AddComponent<ColorsTutorial>();
        tutorial.popUps = popUps;
        tutorial.gameMgr = mgr;
        tutorial.howToPlay = howToPlay;
        tutorial.tutorialPanel = panel;
        skipButton.onClick.AddListener(tutorial.Skip);

        mgr.countdownPanel = Countdown(top, "Colors");
        return tutorial;
    }

}
