/*
 * Builds the whole game in code: AddTo creates the world objects first, then the components that
 * run them, and last the overlay, wiring the references between them by hand. The parts also find
 * one another by tag, by child name and by child order, so those are as binding as the references.
 * World positions start from two points, Hands and LogBase, and picture pivots are chosen so that
 * the matching spot of each drawing falls on them. Thrown makes a piece able to fly, ChopClip
 * computes the sounds, and HowToPlay builds the guide panel.
 */
using System.Numerics;
using Platform.Physics2D;
using Platform.Physics3D;
using Platform.Ui;
using static MiravonHome.Games.SceneKit;

namespace MiravonHome.Games.Lumberjack;

/// <summary>
/// The Lumberjack game's content under its game object in the games scene: the clearing with the lumberjack, his axe
/// (a kinematic 2D body whose head is a trigger), the log on its block with its halves, splinters and bomb, the wood
/// stack; and its overlay on the scene's canvas: the how-to-play pop-ups and the start countdown.
/// </summary>
public static class LumberjackScene
{
    public const string GameName = "Lumberjack";
    /// <summary>Where the lumberjack holds the axe (world units).</summary>
    public static readonly Vector2 Hands = new(-2.62f, 0.97f);
    /// <summary>
    /// Centre of the block's top face. The block hangs from this point and the log, its halves and
    /// the bomb stand on it, so moving it moves them together.
    /// </summary>
    public static readonly Vector2 LogBase = new(0, -2.05f);

    private static readonly Color Ink = Contrast.Ink;
    /// <summary>The game's pictures are rendered twice as fine as their size in pixels.</summary>
    private const int Fine = 2;

    /// <summary>Builds the game under the scene's object named "Lumberjack" and its overlay on <paramref name="canvas"/>.</summary>
    public static void AddTo(GameObject canvas)
    {
        var game = GameObject.Find(GameName);
        // Without the game's object nothing is built, the overlay included.
        if (game == null) return;
        var view = View(game, "LumberjackView", Vector2.Zero, 5, Color.FromBytes(143, 208, 242));

        var clearing = WorldObject(game, "Clearing", Vector2.Zero);
        Art(clearing, LumberjackArt.Backdrop, 2400, 1000, new Vector2(0.5f, 0.5f), -100, 1);
        var fit = view.gameObject.AddComponent<LumberjackViewFit>();
        fit.view = view;
        fit.backdrop = clearing.transform;
        // The pivot is the fists in the drawing: 248 px from the left and 520 - 427 = 93 px from
        // the top, so they land on Hands, where the axe turns.
        Art(WorldObject(game, "Woodcutter", Hands), LumberjackArt.Lumberjack, 300, 520, new Vector2(248f / 300, 427f / 520), -10, Fine);
        var block = WorldObject(game, "Block", LogBase);
        // 106 / 140 from the bottom is 34 px from the top, the centre of the upper face.
        Art(block, LumberjackArt.Block, 240, 140, new Vector2(0.5f, 106f / 140), 0, Fine);

        var stackTemplate = WorldObject(game, "PileLog", Vector2.Zero);
        Art(stackTemplate, LumberjackArt.PileLog, 100, 26, new Vector2(0.5f, 0.5f), 2, Fine);
        stackTemplate.transform.localScale = new Vector3(1.2f, 1.2f, 1);
        // The template serves only as a pattern for the stack and would otherwise show in the
        // middle of the clearing.
        stackTemplate.SetActive(false);
        var stackObject = WorldObject(game, "WoodStack", new Vector2(3.3f, -3.45f));
        var stack = stackObject.AddComponent<WoodStack>();
        stack.woodPileLog = stackTemplate;

        var explosion = WorldObject(game, "Explosion", LogBase + new Vector2(0, 1.1f));
        Art(explosion, LumberjackArt.Blast, 260, 260, new Vector2(0.5f, 0.5f), 12, Fine);
        var sparks = explosion.AddComponent<ParticleSystem>();
        sparks.burstCount = 60;
        sparks.startSpeedMin = 3;
        sparks.startSpeedMax = 8;
        sparks.startLifetime = 0.7f;
        sparks.startSize = 0.22f;
        sparks.startColor = Color.FromBytes(255, 196, 61);
        sparks.endColor = new Color(0.9f, 0.3f, 0.1f, 0);
        sparks.sortingOrder = 13;
        // Stays hidden until AxeAndLog switches it on for a bomb hit.
        explosion.SetActive(false);

        var axe = WorldObject(game, "Axe", Hands);
        axe.tag = LumberjackGameManager.AxeTag;
        // The pivot lies on the handle, 40 px from its end and 61 px from the top, halfway up the
        // shaft; the axe turns about it as if held in the fists.
        Art(axe, LumberjackArt.Axe, 400, 120, new Vector2(0.1f, 59f / 120), 10, Fine);
        var body = axe.AddComponent<Rigidbody2D>();
        // Neither gravity nor impacts may move the axe: its angle comes from
        // LumberjackGameManager.
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0;
        Art(WorldObject(axe, "Hands", new Vector2(0.2f, 0)), LumberjackArt.Hands, 80, 50, new Vector2(0.5f, 0.5f), 11, Fine);
        // Must be a direct child of the axe, since AxeAndLog reads the swing from the parent's
        // angle. The point falls on the blade, at about y 2.06 in the world with the axe at 25°
        // and about -0.48 at -25°, where it meets the log's box around -0.22.
        var head = WorldObject(axe, "AxeHead", new Vector2(3.0f, -0.2f));
        head.tag = AxeAndLog.PlayerTag;
        var headBox = head.AddComponent<BoxCollider2D>();
        headBox.size = new Vector2(0.9f, 0.7f);
        headBox.isTrigger = true;

        var logObject = WorldObject(game, "Log", LogBase);
        // LumberjackGameManager finds the log by this tag when it is enabled, and the axe by its
        // own.
        logObject.tag = LumberjackGameManager.LogTag;
        var states = new Sprite?[3];
        for (int i = 0; i < 3; i++) states[i] = SvgSprite(LumberjackArt.Log(i), 150, 230, new Vector2(0.5f, 6f / 230), Fine);
        var logRenderer = logObject.AddComponent<SpriteRenderer>();
        logRenderer.sprite = states[0];
        logRenderer.sortingOrder = 5;
        var trigger = logObject.AddComponent<BoxCollider2D>();
        // No offset is given here; AxeAndLog sets it when it is enabled and lowers it with the
        // blows.
        trigger.size = new Vector2(1.5f, 0.5f);
        trigger.isTrigger = true;
        var source = logObject.AddComponent<AudioSource>();
        source.playOnAwake = false;

        // The halves have to be created before the other children, left one first: AxeAndLog takes
        // them as children 0 and 1. Their places repeat the x and y of its Half0Rest and
        // Half1Rest.
        var halfLeft = WorldObject(logObject, "half_left", new Vector2(-0.42f, 0.09f));
        Art(halfLeft, LumberjackArt.Half(true), 75, 230, new Vector2(0.5f, 6f / 230), 6, Fine);
        Thrown(halfLeft, new Vector3(0.75f, 2.3f, 0.75f));
        var halfRight = WorldObject(logObject, "half_right", new Vector2(0.4f, 0.26f));
        Art(halfRight, LumberjackArt.Half(false), 75, 230, new Vector2(0.5f, 6f / 230), 6, Fine);
        Thrown(halfRight, new Vector3(0.75f, 2.3f, 0.75f));
        var parts = WorldObject(logObject, AxeAndLog.PartsName, new Vector2(0, 1.7f));
        // The ending "full" decides two things: the larger picture below, and which splinters fly
        // on the cutting blow (1, 3 and 6) when AxeAndLog filters by name.
        string[] names = { "splinter_1_full", "splinter_2", "splinter_3_full", "splinter_4", "splinter_5", "splinter_6_full" };
        foreach (var n in names)
        {
            var chip = WorldObject(parts, n, Vector2.Zero);
            Art(chip, LumberjackArt.Splinter(n.EndsWith("full", StringComparison.Ordinal)), 60, 20, new Vector2(0.5f, 0.5f), 7, Fine);
            Thrown(chip, new Vector3(0.6f, 0.2f, 0.2f));
        }
        var bomb = WorldObject(logObject, AxeAndLog.BombName, Vector2.Zero);
        Art(bomb, LumberjackArt.Bomb, 120, 140, new Vector2(0.5f, 6f / 140), 8, Fine);
        // A child of the bomb, so the sparks come and go with it. The point is pixel (110, 6) of
        // the picture, the top of the spark drawn at the end of the fuse.
        var fuse = WorldObject(bomb, "Fuse", new Vector2(0.5f, 1.28f));
        var fuseSparks = fuse.AddComponent<ParticleSystem>();
        fuseSparks.loop = true;
        fuseSparks.burstCount = 0;
        // With a life of 0.35 s, about ten sparks are in the air at a time.
        fuseSparks.rateOverTime = 30;
        fuseSparks.startLifetime = 0.35f;
        fuseSparks.startSpeedMin = 0.5f;
        fuseSparks.startSpeedMax = 1.5f;
        fuseSparks.startSize = 0.1f;
        fuseSparks.gravityModifier = 0.2f;
        fuseSparks.startColor = Color.FromBytes(255, 214, 92);
        fuseSparks.endColor = new Color(1, 0.5f, 0.1f, 0);
        fuseSparks.sortingOrder = 9;

        // Added after the collider and the audio source, which its Awake looks for on the same
        // object.
        var wood = logObject.AddComponent<AxeAndLog>();
        wood.states = states;
        // The block is what AxeAndLog tints red as the warning of a bomb.
        wood.background = block;
        wood.axeCollider = head;
        wood.wood_parts = parts;
        wood.woodStack = stackObject;
        wood.boxCollider = trigger;
        wood.explosion = explosion;
        wood.audioSource = source;
        wood.chopAudios = new[] { ChopClip(0, 0.9f), ChopClip(1, 1.1f), ChopClip(2, 1.0f) };

        var manager = WorldObject(game, "LumberjackManager", Vector2.Zero).AddComponent<LumberjackGameManager>();
        wood.gameHandler = manager;

        var overlay = UiFactory.Fill(canvas, "LumberjackUI");
        overlay.SetActive(false);
        game.AddComponent<GameOverlay>().overlay = overlay;
        // AxeAndLog writes to the Text on the first child of this holder, so the label must stay
        // its first child.
        wood.tutorialText = TutorialText(overlay);
        manager.countdownPanel = BundleKit.Countdown(overlay, "", "CountdownPanel");
        HowToPlay(overlay, manager);
    }

    /// <summary>A piece that flies as a 3D body; its box only gives it its inertia (a trigger: the pieces pass
    /// through one another).</summary>
    private static void Thrown(GameObject piece, Vector3 size)
    {
        var box = piece.AddComponent<BoxCollider3D>();
        box.size = size;
        // Pieces taller than 1 have their pivot near the foot, so the box is raised by half its
        // height: 2.3 gives 1.15. Splinters, 0.2 high, turn about their middle and keep the box at
        // 0.
        box.center = new Vector3(0, size.Y / 2, 0) * (size.Y > 1 ? 1 : 0);
        box.isTrigger = true;
        piece.AddComponent<Rigidbody3D>();
        piece.AddComponent<LogPiece>();
    }

    /// <summary>A chop: a short knock of filtered noise over a low thud, made here rather than recorded.</summary>
    private static AudioClip ChopClip(int seed, float pitch)
    {
        const int rate = 22050;
        // A quarter of a second: 22050 / 4 = 5512 samples.
        int n = rate / 4;
        var pcm = new short[n];
        // A fixed seed gives each clip the same noise on every start.
        var random = new System.Random(seed + 11);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            // Low-pass filter: each sample moves a quarter of the way to a new random value
            // between -1 and 1, which dulls the hiss into a knock.
            low += 0.25f * ((float)random.NextDouble() * 2 - 1 - low);
            // A 140 Hz tone scaled by pitch, so 126 Hz at 0.9. After 0.1 s it is down to about 5
            // %, and the knock, fading faster, to about 1 %.
            float thud = MathF.Sin(2 * MathF.PI * 140 * pitch * t) * MathF.Exp(-t * 30);
            float knock = low * MathF.Exp(-t * 45);
            // The mix can reach 1.35, so it is clamped before scaling; 22000 then stays within a
            // short and the cast cannot wrap.
            pcm[i] = (short)(Math.Clamp(0.55f * thud + 0.8f * knock, -1, 1) * 22000);
        }
        return AudioClip.Create("chop" + seed, n, 1, rate, pcm);
    }

    private static GameObject TutorialText(GameObject overlay)
    {
        var holder = UiFactory.Anchored(overlay, "TutorialText", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-520, 300), new Vector2(520, 400));
        UiFactory.Label(holder, "TutorialTextLabel", "", 40, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return holder;
    }

    private static void HowToPlay(GameObject overlay, LumberjackGameManager manager)
    {
        var howToPlay = UiFactory.Fill(overlay, "HowToPlay");
        // Top right, clear of the lumberjack, the block and the stack.
        var panel = UiFactory.Anchored(howToPlay, "Tutorial", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-864, -648), new Vector2(-64, -200));
        var bg = panel.AddComponent<Image>();
        bg.color = new Color(1, 1, 1, 0.96f);
        bg.cornerRadius = 24;
        UiFactory.Label(panel, "HowToPlayTitle", I18nMgr.instance._("LUMBERJACK_HOW_TO_PLAY"), 40, MainSceneArt.ForWhiteText(Theme.mainColor), TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -96), new Vector2(-48, -24));

        var ticks = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            // Rings of 64 px with gaps of 24, starting at 48, 136 and 224.
            float x = 48 + i * 88;
            var ring = UiFactory.Anchored(panel, "Step" + i, new Vector2(0, 0), new Vector2(0, 0), new Vector2(x, 40), new Vector2(x + 64, 104)).AddComponent<SvgImage>();
            ring.raycastTarget = false;
            ring.LoadSvg(LumberjackArt.Step(false));
            var tick = UiFactory.Fill(ring.gameObject, "Tick" + i).AddComponent<SvgImage>();
            tick.raycastTarget = false;
            tick.LoadSvg(LumberjackArt.Step(true));
            // The tick fills its ring, so switching it on covers the empty ring and no swap is
            // needed.
            tick.gameObject.SetActive(false);
            ticks[i] = tick.gameObject;
        }

        var popUps = new GameObject?[5];
        for (int i = 0; i < popUps.Length; i++)
        {
            // The texts share one rectangle, so only one may be active at a time; the first one
            // starts.
            var text = UiFactory.Label(panel, "PopUp" + i, I18nMgr.instance._("LUMBERJACK_POPUP_" + i), 36, Ink, TextAnchor.UpperLeft, new Vector2(0, 0), new Vector2(1, 1), new Vector2(48, 136), new Vector2(-48, -112));
            text.gameObject.SetActive(i == 0);
            popUps[i] = text.gameObject;
        }

        var skip = UiFactory.Anchored(panel, "SkipTutorial", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-328, 32), new Vector2(-48, 128));
        var skipBg = skip.AddComponent<Image>();
        skipBg.color = Color.FromBytes(226, 231, 238);
        // Half of the button's height of 96, which makes its ends round.
        skipBg.cornerRadius = 48;
        var skipButton = skip.AddComponent<Button>();
        skipButton.targetGraphic = skipBg;
        UiFactory.Label(skip, "SkipTutorialLabel", I18nMgr.instance._("SKIP"), 40, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        // Added once the texts, ticks and panel exist, because it is handed all of them; the
        // button then calls its Skip.
        var tutorial = howToPlay.AddComponent<LumberjackTutorial>();
        tutorial.popUps = popUps;
        tutorial.checkBoxes = ticks;
        tutorial.gameMgr = manager;
        tutorial.howToPlay = howToPlay;
        tutorial.tutorialPanel = panel;
        skipButton.onClick.AddListener(tutorial.Skip);
    }
}
