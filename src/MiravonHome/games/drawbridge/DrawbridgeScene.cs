/*
 * Assembles the Drawbridge game in code: it creates the objects, colliders and joints, adds the
 * components that run them and wires their references to each other. AddTo builds in the order
 * those references need: the handler comes early because the triggers, the spawner and the card
 * point to it, and the tie rod comes before the bridge that follows it. HowToPlay runs last, on
 * the finished overlay. After the build the handler moves the rod's joint target, BridgeHanger
 * reads the rod's height and drives the hinge's motor, and ChainLink redraws the chains. Nothing
 * here keeps state beyond constants, but many positions only fit one another by their numbers, so
 * pieces that meet must be moved together.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Physics2D;
using Platform.Ui;
using static MiravonHome.Games.SceneKit;

namespace MiravonHome.Games.Drawbridge;

/// <summary>
/// The Drawbridge game's content under its game object in the games scene: the road, the moat and the castle, the
/// bridge on its hinge hung from the tie rod, the walkers' templates and spawner, the moat's and the gate's
/// triggers; and its overlay on the scene's canvas: the how-to-play card with the level and skip controls, and the
/// start countdown.
/// </summary>
public static class DrawbridgeScene
{
    public const string GameName = "Drawbridge";
    /// <summary>Right outcomes of 50 points that make 100 %.</summary>
    public const int Goal = 10;
    /// <summary>The road's top; the bridge's hinge is at the castle's side of the moat.</summary>
    public const float RoadY = -12;
    /// <summary>
    /// The hinge lies half the plank's 0.36 thickness below the road, so the level bridge's top is
    /// flush with it: −12.18 + 0.18 = −12.
    /// </summary>
    public static readonly Vector2 Hinge = new(2, RoadY - 0.18f);
    /// <summary>
    /// Reaches from the hinge at x 2 to x −2, just short of the road's end at −2.05. The 400-pixel
    /// picture and the ledge at x −1.9 are fitted to this length.
    /// </summary>
    public const float BridgeLength = 4;
    /// <summary>
    /// The height matters to the how-to-play: DrawbridgeGameHandler.Tutorial tests the rod's local
    /// height, which runs from −2 to −10 under this parent while the world height runs from −3 to
    /// −11.
    /// </summary>
    public static readonly Vector2 ChainsAt = new(6.6f, -1);
    public static readonly Vector2 SpawnAt = new(-13.5f, RoadY + 0.05f);

    private static readonly Color Ink = Contrast.Ink;

    /// <summary>Builds the game under the scene's object named "Drawbridge" and its overlay on <paramref name="canvas"/>.</summary>
    public static void AddTo(GameObject canvas)
    {
        var game = GameObject.Find(GameName);
        // Without the game's object nothing is made, the overlay on the canvas included.
        if (game == null) return;
        FitPlay(View(game, "DrawbridgeView", new Vector2(0, -7.75f), 7.25f, DrawbridgeArt.Sky), new Vector2(0, -7.75f), 7.25f, 12.9f);

        Art(WorldObject(game, "Hills", new Vector2(-6, RoadY + 0.3f)), DrawbridgeArt.Hills, 1400, 260, new Vector2(0.5f, 0), -90);
        // BridgeActor knows a landing by this name, on the collider's object or on its parent. The
        // boxes sit on children named "Part", so it is the parent's name that matches.
        var terrain = WorldObject(game, BridgeActor.TerrainName, Vector2.Zero);
        // The road to the moat's edge, a ledge the bridge's end lands on, the castle's floor past the hinge.
        Solid(terrain, new Vector2(-9.05f, RoadY - 2), new Vector2(14, 4));
        // The ledge's top is at −12.66 + 0.26 = −12.4, 0.04 under the level bridge's underside at
        // −12.36, so the falling end comes to rest almost level.
        Solid(terrain, new Vector2(-1.9f, RoadY - 0.66f), new Vector2(0.3f, 0.52f));
        Solid(terrain, new Vector2(9.05f, RoadY - 2), new Vector2(14, 4));
        Art(WorldObject(game, "Road", new Vector2(-9.05f, RoadY)), DrawbridgeArt.Ground(1400, 400), 1400, 400, new Vector2(0.5f, 1), -20);
        Art(WorldObject(game, "Moat", new Vector2(0, RoadY - 1.1f)), DrawbridgeArt.Moat, 400, 300, new Vector2(0.5f, 1), 20);
        Art(WorldObject(game, "Yard", new Vector2(9.05f, RoadY)), DrawbridgeArt.Ground(1400, 400), 1400, 400, new Vector2(0.5f, 1), -20);
        Art(WorldObject(game, "Castle", new Vector2(2.3f, RoadY)), DrawbridgeArt.Castle(), 1100, 1150, new Vector2(0, 0), -30);

        var manager = WorldObject(game, "DrawbridgeManager", Vector2.Zero).AddComponent<DrawbridgeGameHandler>();

        // The moat's trigger and the gate's.
        var moat = WorldObject(game, "MoatTrigger", new Vector2(0, RoadY - 2.6f));
        // The box spans y −15.2 to −14, two units and more below the road, so a walker on the
        // bridge or the road does not touch it.
        Trigger(moat, new Vector2(3.6f, 1.2f));
        var moatFall = moat.AddComponent<checkFall>();
        moatFall.gameHandler = manager;
        var gate = WorldObject(game, "GateTrigger", new Vector2(3.9f, RoadY + 0.8f));
        // Spans x 3.65 to 4.15, past the hinge at x 2 and inside the drawn gate, so a walker has
        // to cross the whole bridge to reach it. Its lower edge at −11.9 is well within the height
        // of the walkers' round feet.
        Trigger(gate, new Vector2(0.5f, 1.4f));
        var gateFall = gate.AddComponent<checkFall>();
        gateFall.gameHandler = manager;
        // Both triggers run the same component with the same handler; this flag is what sets the
        // gate apart from the moat.
        gateFall.fall = false;

        // The tie rod: a counterweight in the tower's slot, pulled by its target joint; its parent sits 1 unit up.
        var chains = WorldObject(game, "Chains", ChainsAt);
        var rod = WorldObject(chains, "TieRod", new Vector2(0, DrawbridgeGameHandler.TargetTop - ChainsAt.Y));
        Art(rod, DrawbridgeArt.Counterweight, 120, 140, new Vector2(0.5f, 1), -25);
        var rodBody = rod.AddComponent<Rigidbody2D>();
        // Without gravity the target joint alone decides the rod's height, so the bridge follows
        // the patient's angle and not the rod's weight.
        rodBody.gravityScale = 0;
        rodBody.freezeRotation = true;
        var rodJoint = rod.AddComponent<TargetJoint2D>();
        rodJoint.frequency = 2.5f;
        rodJoint.dampingRatio = 1;
        // The handler's SetTarget does nothing while its tieRod is null, so the joint gets its
        // first target here. SetTarget later changes only the height and keeps this X.
        rodJoint.target = new Vector2(ChainsAt.X, DrawbridgeGameHandler.TargetTop);
        manager.tieRod = rod;

        // The bridge on its hinge, hung from the rod.
        var bridge = WorldObject(game, "Bridge", Hinge);
        Art(bridge, DrawbridgeArt.Bridge(), 400, 40, new Vector2(1, 0.5f), 5);
        var bridgeBody = bridge.AddComponent<Rigidbody2D>();
        var plank = bridge.AddComponent<BoxCollider2D>();
        plank.size = new Vector2(BridgeLength, 0.36f);
        // Shifts the box to run from −4 to 0 in the bridge's own space, which puts the hinge at
        // its right end, as the picture's pivot does.
        plank.offset = new Vector2(-BridgeLength / 2, 0);
        plank.friction = 0.6f;
        // Heavy enough that walkers on it do not tip it.
        plank.density = 8;
        var hinge = bridge.AddComponent<HingeJoint2D>();
        hinge.useLimits = true;
        // Raising the left end is a clockwise turn, which the joint counts as negative. −80 leaves
        // 8° beyond the hanger's raisedAngle of 72, and the +3 above level lets the ledge, not the
        // limit, stop the fall.
        hinge.lowerAngle = -80;
        hinge.upperAngle = 3;
        hinge.maxMotorTorque = 4000;
        var hanger = bridge.AddComponent<BridgeHanger>();
        hanger.tieRod = rod.transform;
        hanger.hinge = hinge;
        var actor = bridge.AddComponent<BridgeActor>();
        var puff = WorldObject(game, "SoilPuff", new Vector2(-1.9f, RoadY));
        var soil = puff.AddComponent<ParticleSystem>();
        // Silent until BridgeActor plays it on a landing; it sits at the ledge, under the bridge's
        // free end.
        soil.playOnAwake = false;
        soil.burstCount = 36;
        soil.startSpeedMin = 1;
        soil.startSpeedMax = 3.5f;
        soil.startLifetime = 0.7f;
        soil.startSize = 0.22f;
        soil.spreadAngle = 160;
        soil.startColor = Color.FromBytes(150, 112, 72);
        soil.endColor = new Color(0.6f, 0.45f, 0.3f, 0);
        soil.sortingOrder = 30;
        actor.soilPuffParticleSystem = soil;
        var sounds = WorldObject(game, "Sounds", Vector2.Zero);
        actor.slamAudio = Sound(sounds, DrawbridgeArt.Slam());
        manager.trumpetYesAudio = Sound(sounds, DrawbridgeArt.TrumpetYes());
        manager.trumpetNoAudio = Sound(sounds, DrawbridgeArt.TrumpetNo());

        // A child of the bridge, so the chain's lower end swings with the plank without further
        // code.
        var tip = WorldObject(bridge, "BridgeTip", new Vector2(-BridgeLength + 0.15f, 0.1f));
        Chain(game, "BridgeChain", tip.transform, WorldObject(game, "GatePulley", new Vector2(2.6f, RoadY + 5.35f)).transform);
        Chain(game, "RodChain", WorldObject(game, "TowerPulley", new Vector2(ChainsAt.X, -1.9f)).transform, WorldObject(rod, "RodTop", new Vector2(0, 0)).transform);

        // The walkers: two kinds of friend, two of raider.
        var templates = WorldObject(game, "Templates", Vector2.Zero);
        // Switched off before the walkers are built under it, so the templates themselves do not
        // fall, walk or reach a trigger.
        templates.SetActive(false);
        var controller = new AnimatorController("Walker");
        controller.AddState("Walk");
        controller.AddParameter(checkFall.FallingParameter, AnimatorControllerParameterType.Bool);
        var walkers = new List<GameObject?>();
        foreach (bool friend in new[] { true, false })
            for (int kind = 0; kind < 2; kind++)
                walkers.Add(WalkerTemplate(templates, friend, kind, controller));
        var spawner = WorldObject(game, "Spawner", SpawnAt).AddComponent<Spawner>();
        // Holds both friends first, then both raiders, each pair in order of kind.
        spawner.Spawnable = walkers.ToArray();
        spawner.gameHandler = manager;
        manager.spawner = spawner;

        var overlay = UiFactory.Fill(canvas, "DrawbridgeUI");
        overlay.SetActive(false);
        game.AddComponent<GameOverlay>().overlay = overlay;
        manager.countdownPanel = BundleKit.Countdown(overlay, "", "CountdownPanel");
        HowToPlay(overlay, manager);
    }

    private static GameObject WalkerTemplate(GameObject templates, bool friend, int kind, AnimatorController controller)
    {
        var w = WorldObject(templates, (friend ? "Friend" : "Raider") + kind, Vector2.Zero);
        // The handler's RemoveWalkers finds walkers by these two tags and spares those marked
        // IsTemplate, so a new sort of walker needs one of the tags to be cleared away.
        w.tag = friend ? DrawbridgeGameHandler.FriendTag : DrawbridgeGameHandler.EnemyTag;
        var figure = WorldObject(w, "Figure", Vector2.Zero);
        Art(figure, DrawbridgeArt.Walker(friend, kind), 80, 140, new Vector2(0.5f, 0), 10, 2, 100);
        var body = w.AddComponent<Rigidbody2D>();
        body.freezeRotation = true;
        // Round feet: a walker steps over the seam between the road and the bridge.
        var feet = w.AddComponent<CircleCollider2D>();
        // Radius and upward offset are equal, so the circle's lowest point is the walker's origin,
        // where the figure's feet are drawn. Change one without the other and the figure floats or
        // sinks.
        feet.radius = 0.32f;
        feet.offset = new Vector2(0, 0.32f);
        feet.friction = 0;
        w.AddComponent<Animator>().runtimeAnimatorController = controller;
        var walker = w.AddComponent<Walker>();
        walker.figure = figure.transform;
        // The next one of a kind differs a little in pace.
        walker.speed = friend ? 1.7f + 0.1f * kind : 1.6f + 0.15f * kind;
        return w;
    }

    /// <summary>
    /// Adds one box as a child of the terrain. The walking surface is centre.Y + size.Y / 2: for
    /// the road, −14 + 2 = −12.
    /// </summary>
    private static void Solid(GameObject terrain, Vector2 centre, Vector2 size)
    {
        var part = WorldObject(terrain, "Part", centre);
        var box = part.AddComponent<BoxCollider2D>();
        box.size = size;
        box.friction = 0.6f;
    }

    private static void Trigger(GameObject go, Vector2 size)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
    }

    private static void Chain(GameObject game, string name, Transform from, Transform to)
    {
        var link = WorldObject(game, name, Vector2.Zero);
        // At 100 pixels to the unit the picture is one unit long, with its pivot at the left end.
        // ChainLink relies on both, since it places the link at one end and uses the distance as
        // its scale.
        var r = Art(link, DrawbridgeArt.Chain, 100, 16, new Vector2(0, 0.5f), 6, 1, 100);
        var c = link.AddComponent<ChainLink>();
        c.from = from;
        c.to = to;
    }

    private static void HowToPlay(GameObject overlay, DrawbridgeGameHandler manager)
    {
        var howToPlay = UiFactory.Fill(overlay, "HowToPlay");
        // Top left over the sky, clear of the road, the bridge and the castle.
        var panel = UiFactory.Anchored(howToPlay, "Tutorial", new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, -704), new Vector2(824, -184));
        var bg = panel.AddComponent<Image>();
        bg.color = new Color(1, 1, 1, 0.96f);
        bg.cornerRadius = 24;
        UiFactory.Label(panel, "HowToPlayTitle", I18nMgr.instance._("DRAWBRIDGE_HOW_TO_PLAY"), 40, MainSceneArt.ForWhiteText(Theme.mainColor), TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -96), new Vector2(-40, -24));
        // One text for each step, 0 to 2, matching the cases of the handler's Tutorial; only the
        // first starts visible.
        var popUps = new GameObject?[3];
        for (int i = 0; i < popUps.Length; i++)
        {
            // The lower inset of 216 keeps the text above the step marks (136 to 200) and the
            // buttons (24 to 120).
            var text = UiFactory.Label(panel, "PopUp" + i, I18nMgr.instance._("DRAWBRIDGE_POPUP_" + i), 32, Ink, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(40, 216), new Vector2(-40, -108));
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            text.gameObject.SetActive(i == 0);
            popUps[i] = text.gameObject;
        }
        var ticks = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            float x = 40 + i * 88;
            var ring = UiFactory.Anchored(panel, "Step" + i, Vector2.Zero, Vector2.Zero, new Vector2(x, 136), new Vector2(x + 64, 200)).AddComponent<SvgImage>();
            ring.raycastTarget = false;
            ring.LoadSvg(Lumberjack.LumberjackArt.Step(false));
            // The ticked picture lies over the unticked one as its child, so showing a step as
            // done only takes switching this object on.
            var tick = UiFactory.Fill(ring.gameObject, "Tick" + i).AddComponent<SvgImage>();
            tick.raycastTarget = false;
            tick.LoadSvg(Lumberjack.LumberjackArt.Step(true));
            tick.gameObject.SetActive(false);
            ticks[i] = tick.gameObject;
        }

        // The level (none pressed keeps the walkers' pace) and the skip.
        var levels = new (Image bg, Text label)[3];
        string[] keys = { "GAME_LEVEL_EASY", "GAME_LEVEL_MEDIUM", "GAME_LEVEL_HARD" };
        for (int i = 0; i < 3; i++)
        {
            // The pills start at 40, 188 and 336, and the last ends at 472. The card is 760 wide,
            // so the skip button starts at 760 − 272 = 488, leaving 16 between them.
            float x = 40 + i * 148;
            var pill = UiFactory.Anchored(panel, "DrawbridgeDifficulty" + (i + 1), Vector2.Zero, Vector2.Zero, new Vector2(x, 24), new Vector2(x + 136, 120));
            var pbg = pill.AddComponent<Image>();
            pbg.cornerRadius = 48;
            var b = pill.AddComponent<Button>();
            b.targetGraphic = pbg;
            levels[i] = (pbg, UiFactory.Label(pill, "DrawbridgeDifficultyLabel" + (i + 1), I18nMgr.instance._(keys[i]), 28, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(8, 0), new Vector2(-8, 0)));
            // A copy for each pass: the loop has a single i, so a listener reading i + 1 would see
            // 4 after the loop, which SelectDifficulty ignores.
            int level = i + 1;
            b.onClick.AddListener(() =>
            {
                manager.SelectDifficulty(level);
                // Marks what the handler holds, not what was pressed, so the pills cannot show a
                // level it did not take.
                Mark(levels, manager.difficulty);
            });
        }
        // No pill has level 0, so all three start pale. This has to follow the loop, because Mark
        // touches every entry of the array.
        Mark(levels, 0);
        var skip = UiFactory.Anchored(panel, "DrawbridgeSkipTutorial", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-272, 24), new Vector2(-40, 120));
        var skipBg = skip.AddComponent<Image>();
        skipBg.color = Theme.mainColor;
        skipBg.cornerRadius = 48;
        var skipButton = skip.AddComponent<Button>();
        skipButton.targetGraphic = skipBg;
        UiFactory.Label(skip, "DrawbridgeSkipTutorialLabel", I18nMgr.instance._("SKIP"), 28, Contrast.TextOn(Theme.mainColor, 28), TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(8, 0), new Vector2(-8, 0));

        var tutorial = overlay.AddComponent<DrawbridgeTutorial>();
        tutorial.popUps = popUps;
        tutorial.checkBoxes = ticks;
        tutorial.gameMgr = manager;
        tutorial.howToPlay = howToPlay;
        tutorial.tutorialPanel = panel;
        skipButton.onClick.AddListener(tutorial.Skip);
    }

    /// <summary>The chosen level's pill in the accent colour, the others pale.</summary>
    private static void Mark((Image bg, Text label)[] levels, int difficulty)
    {
        for (int i = 0; i < levels.Length; i++)
        {
            // Levels count from 1 and the array from 0: difficulty 2 lights the pill at index 1.
            bool on = i + 1 == difficulty;
            levels[i].bg.color = on ? Theme.mainColor : Color.FromBytes(226, 231, 238);
            levels[i].label.color = on ? Contrast.TextOn(Theme.mainColor, 28) : Ink;
        }
    }
}
