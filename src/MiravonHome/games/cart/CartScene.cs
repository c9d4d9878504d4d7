/*
 * Builds the Cart game in code: world objects under the scene object named "Cart", and an overlay
 * on the canvas. AddTo is the entry point and runs in a fixed order: walls, containers, hidden
 * templates, cart, arrow, then the CartGameManager that receives references to them, and last the
 * overlay, whose how-to-play part needs that manager. PieceNames produces the list of track
 * pieces, TrailSprites turns it into pictures, and TrailTemplate builds the object a piece is
 * shown on. No state is kept here; after building, control passes to the manager, the cart's actor
 * and the tutorial through their fields and the button callbacks.
 */
using System.Numerics;
using Platform.Ui;
using static MiravonHome.Games.SceneKit;

namespace MiravonHome.Games.Cart;

/// <summary>
/// The Cart game's content under its game object in the games scene: the mine with its rock walls, the track
/// pieces (one per trail sprite, laid by the manager), the crystals, the cart with its load and crash fire, and the
/// arrow; and its overlay on the scene's canvas: the how-to-play card, the difficulty card and the start countdown.
/// </summary>
public static class CartScene
{
    public const string GameName = "Cart";
    /// <summary>The world height of the cart; the view shows the track from just below it.</summary>
    public const float CartY = -13.5f;
    public const float ContainerY = -14.5f;
    /// <summary>
    /// The view's centre lies 4.15 units above the cart (-9.35 against -13.5), so more of the track
    /// ahead is seen than behind.
    /// </summary>
    public const float ViewY = -9.35f, ViewSize = 6;

    private static readonly Color Ink = Contrast.Ink;

    /// <summary>Builds the game under the scene's object named "Cart" and its overlay on <paramref name="canvas"/>.</summary>
    public static void AddTo(GameObject canvas)
    {
        // Without an object of this name in the scene nothing is built, neither the world part nor
        // the overlay.
        var game = GameObject.Find(GameName);
        if (game == null) return;
        View(game, "CartView", new Vector2(0, ViewY), ViewSize, Color.FromBytes(40, 33, 28));

        // The walls mirror each other: centred at 15.5 and 22 wide, each reaches in to 4.5 units
        // from the middle, which leaves 9 units for the track.
        foreach (int side in new[] { -1, 1 })
        {
            var wall = WorldObject(game, side < 0 ? "WallLeft" : "WallRight", new Vector2(side * 15.5f, ViewY));
            var r = Art(wall, CartArt.Wall, 300, 300, new Vector2(0.5f, 0.5f), -50, 1);
            r.size = new Vector2(22, 14);
            var scroll = wall.AddComponent<ScrollableTexture>();
            scroll.textureTilingX = 22f / 6;
            // The 14 and the 6 come back in the scroll speed below, and the 14 is also the height
            // in r.size; change them together or the walls slide against the track.
            scroll.textureTilingY = 14f / 6;
            // The walls pass at the track's pace: 3.05 units a second over tiles of 6 units.
            scroll.scrollSpeed = -CartGameManager.TrailSlotSize * 0.25f * 0.795f / 6 * (14f / 6);
            scroll.Order = -50;
        }

        // The track container is scaled, so sizes inside a piece are local units, multiplied by
        // ContainerScale in the world. The crystals container next to it is left unscaled.
        var trailsContainer = WorldObject(game, "TrailsContainer", new Vector2(0, ContainerY));
        trailsContainer.transform.localScale = new Vector3(CartGameManager.ContainerScale, CartGameManager.ContainerScale, 1);
        var crystalsContainer = WorldObject(game, "CristalsContainer", Vector2.Zero);

        var templates = WorldObject(game, "Templates", Vector2.Zero);
        // The parent is switched off rather than the templates themselves, so they stay out of
        // play while a copy put under an active parent needs no switching on.
        templates.SetActive(false);
        var trailPrefab = TrailTemplate(templates);
        var cristalPrefab = WorldObject(templates, "cristal", Vector2.Zero);
        cristalPrefab.AddComponent<CartBox>().size = new Vector2(0.8f, 0.8f);
        for (int k = 0; k < 2; k++) Art(WorldObject(cristalPrefab, "Picture" + k, Vector2.Zero), CartArt.Crystal(k), 100, 100, new Vector2(0.5f, 0.5f), 4);

        var cart = WorldObject(game, "MineCart", new Vector2(0, CartY));
        Art(cart, CartArt.CartBody, 160, 180, new Vector2(0.5f, 0.5f), 10);
        cart.AddComponent<CartBox>().size = new Vector2(1.1f, 1.4f);
        var loads = WorldObject(cart, "cristalSprites", Vector2.Zero);
        // Six pictures, Load0 to Load5, share the body's 160 by 180 size and centre pivot, so they
        // line up with it. They are drawn at 11, one above the body's 10, and Load0 is the one
        // shown at first.
        for (int k = 0; k <= 5; k++)
        {
            var load = WorldObject(loads, "Load" + k, Vector2.Zero);
            Art(load, CartArt.Load(k), 160, 180, new Vector2(0.5f, 0.5f), 11);
            load.SetActive(k == 0);
        }
        var effects = WorldObject(cart, "effects", Vector2.Zero);
        // The flames and the sparks sit on one object, so a single SetActive governs both.
        var fire = WorldObject(effects, "CrashFire", Vector2.Zero);
        Art(fire, CartArt.Fire, 160, 160, new Vector2(0.5f, 0.5f), 14);
        var sparks = fire.AddComponent<ParticleSystem>();
        sparks.burstCount = 40;
        sparks.startSpeedMin = 2;
        sparks.startSpeedMax = 6;
        sparks.startLifetime = 0.6f;
        sparks.startSize = 0.18f;
        sparks.startColor = Color.FromBytes(255, 196, 61);
        // Zero alpha at the end lets a spark fade out over its 0.6 seconds instead of vanishing.
        sparks.endColor = new Color(0.9f, 0.3f, 0.1f, 0);
        sparks.sortingOrder = 15;
        fire.SetActive(false);
        // The actor gets the same two container objects as the manager below; replacing one means
        // changing both assignments.
        var actor = cart.AddComponent<CartActor>();
        actor.trails = trailsContainer;
        actor.crystals = crystalsContainer;

        // The arrow is a child whose pivot is near its lower end (0.1 of its height), so turning
        // this parent swings the arrow about its tail at the cart's position.
        var pointer = WorldObject(game, "DirectionPointer", new Vector2(0, CartY));
        var arrow = WorldObject(pointer, "Image", Vector2.Zero);
        Art(arrow, CartArt.Arrow, 120, 260, new Vector2(0.5f, 0.1f), 12).color = CartGameManager.Grey;

        var sounds = WorldObject(game, "Sounds", Vector2.Zero);
        // The fields are filled after AddComponent returns, so code the manager runs during that
        // call can't rely on them yet.
        var manager = WorldObject(game, "CartManager", Vector2.Zero).AddComponent<CartGameManager>();
        manager.cart = cart;
        manager.trailPrefab = trailPrefab;
        manager.trailsContiner = trailsContainer;
        manager.cristalPrefab = cristalPrefab;
        manager.cristalsContiner = crystalsContainer;
        manager.directionPointer = pointer;
        manager.trailsSprites = TrailSprites();
        manager.crashAudio = Sound(sounds, CartArt.CrashClip(), false);
        manager.diamondAudio = Sound(sounds, CartArt.CrystalClip(), false);
        manager.cartAudio = Sound(sounds, CartArt.RollingClip(), true);

        var overlay = UiFactory.Fill(canvas, "CartUI");
        // The overlay is hidden before anything is put in it and is handed to GameOverlay on the
        // game object; the countdown and the cards are built while it is off.
        overlay.SetActive(false);
        game.AddComponent<GameOverlay>().overlay = overlay;
        manager.countdownPanel = BundleKit.Countdown(overlay, "", "CountdownPanel");
        HowToPlay(overlay, manager);
    }

    /// <summary>The names of the track pieces: entry, exit, the lanes allowed at the junction and the difficulty.
    /// Straight rides and straight junctions with the neighbour lanes allowed are easy, a move of one lane is
    /// medium, of two lanes hard; each comes more than once so that a kind is free when another copy is shown.</summary>
    public static IEnumerable<(string name, int entry, int exit, string flags)> PieceNames()
    {
        // Writes one digit per lane, 1 for an allowed lane: Flags(2) gives "01000" and Flags(2, 3,
        // 4) gives "01110".
        static string Flags(params int[] lanes) => new(Enumerable.Range(1, 5).Select(l => lanes.Contains(l) ? '1' : '0').ToArray());
        foreach (var copy in new[] { "a", "b" })
            for (int n = 1; n <= 5; n++)
            {
                // For n = 2 and copy "a" this is E2U2_01000a.
                yield return ("E" + n + "U" + n + "_" + Flags(n) + copy, n, n, Flags(n));
                var wide = Enumerable.Range(n - 1, 3).Where(l => l is >= 1 and <= 5).ToArray();
                // The range is cut at the outer lanes: n = 1 gives lanes 0, 1, 2, of which 1 and 2
                // stay, so the name is E1U1_11000wa. The "w" keeps it apart from the narrow piece.
                yield return ("E" + n + "U" + n + "_" + Flags(wide) + "w" + copy, n, n, Flags(wide));
            }
        // Of the 20 pairs of lane and step, 14 end on a lane from 1 to 5, so three copies give 42
        // pieces; with the 20 straight ones above there are 62. A move from 1 to 3 is named
        // E1U3_00100adiff.
        foreach (var copy in new[] { "a", "b", "c" })
            for (int n = 1; n <= 5; n++)
                foreach (int d in new[] { -2, -1, 1, 2 })
                {
                    int m = n + d;
                    if (m is < 1 or > 5) continue;
                    yield return ("E" + n + "U" + m + "_" + Flags(m) + copy + (Math.Abs(d) == 1 ? "mid" : "diff"), n, m, Flags(m));
                }
    }

    /// <summary>
    /// Makes one sprite per name from PieceNames. The copies look alike and differ by sprite name
    /// alone, so the name carries the entry, exit, lanes and difficulty to whoever receives the
    /// array.
    /// </summary>
    private static Sprite?[] TrailSprites()
    {
        // Keyed by what is drawn, not by name, so the 62 pieces need 24 renders: 10 straight and
        // 14 moves. A failed render is stored as null too; it isn't tried again, and its pieces
        // are left out, which makes the array shorter.
        var pictures = new Dictionary<string, Texture2D?>();
        var list = new List<Sprite?>();
        // Units times pixels per unit, with fractions cut off. The sprite is created with the same
        // PiecePpu, so it comes out PieceWidth by TrailSlotSize in local units.
        int w = (int)(CartArt.PieceWidth * CartArt.PiecePpu), h = (int)(CartGameManager.TrailSlotSize * CartArt.PiecePpu);
        foreach (var (name, entry, exit, flags) in PieceNames())
        {
            string key = entry + ":" + exit + ":" + flags;
            if (!pictures.TryGetValue(key, out var tex)) pictures[key] = tex = SvgImage.Render(CartArt.Piece(entry, exit, flags), false, w, h, false);
            if (tex == null) continue;
            // With the pivot on the top edge the picture hangs down from its object; the "- top"
            // offsets in TrailTemplate depend on this.
            var sprite = Platform.Ui.Sprite.Create(tex, new RectF(0, 0, tex.width, tex.height), new Vector2(0.5f, 1), CartArt.PiecePpu);
            sprite.name = name;
            list.Add(sprite);
        }
        return list.ToArray();
    }

    /// <summary>The piece template: its picture (pivot at the top edge), a decision area across the lanes and, per
    /// exit lane, a group of barricades on the lanes two or more away from it.</summary>
    private static GameObject TrailTemplate(GameObject templates)
    {
        var piece = WorldObject(templates, "Trail", Vector2.Zero);
        // No sprite is set on the template; the piece pictures reach the manager separately, in
        // trailsSprites.
        piece.AddComponent<SpriteRenderer>().sortingOrder = 0;
        float top = CartGameManager.TrailSlotSize;
        // AreaFrom is counted from the piece's bottom edge, while local zero is its top, hence the
        // subtraction. Half the height is added because the box is placed by its centre: in a
        // piece 12 high, an area from 2 to 6 would sit at 4 - 12 = -8.
        var area = WorldObject(piece, CartGameManager.AreaName, new Vector2(0, CartGameManager.AreaFrom + CartGameManager.AreaHeight / 2 - top));
        area.AddComponent<CartBox>().size = new Vector2(CartArt.PieceWidth, CartGameManager.AreaHeight);
        area.SetActive(false);
        var colliders = WorldObject(piece, "colliders", Vector2.Zero);
        var block = SvgSprite(CartArt.Block, 200, 110, new Vector2(0.5f, 0.5f));
        // All five groups stay active in the template. Together they bar all the lanes, since exit
        // 1 covers lanes 3 to 5 and exit 5 covers 1 to 3, so a copy needs the group of its own
        // exit singled out.
        for (int exit = 1; exit <= 5; exit++)
        {
            var group = WorldObject(colliders, "coll" + exit, Vector2.Zero);
            for (int lane = 1; lane <= 5; lane++)
            {
                // The exit lane and its direct neighbours stay free: exit 2 gets barricades on
                // lanes 4 and 5, exit 3 on 1 and 5.
                if (Math.Abs(lane - exit) < 2) continue;
                // Lane 3 is the middle at x = 0, so lane 1 lies two lane widths to the left.
                // BlocksAt is counted from the bottom edge, like AreaFrom.
                var b = WorldObject(group, "coll_block" + lane, new Vector2((lane - 3) * CartArt.LaneLocal, CartGameManager.BlocksAt - top));
                var r = b.AddComponent<SpriteRenderer>();
                r.sprite = block;
                r.sortingOrder = 3;
                b.AddComponent<CartBox>().size = new Vector2(1.6f, 0.9f);
            }
        }
        return piece;
    }

    /// <summary>
    /// Both anchors are the same point, so the card keeps a fixed size whatever the canvas
    /// measures. The offsets are its lower left and upper right corners: 48, -1016 to 500, -200
    /// from the top left gives 452 by 816.
    /// </summary>
    private static Image Card(GameObject parent, string name, Vector2 anchor, Vector2 oMin, Vector2 oMax)
    {
        var bg = UiFactory.Anchored(parent, name, anchor, anchor, oMin, oMax).AddComponent<Image>();
        bg.color = new Color(1, 1, 1, 0.96f);
        bg.cornerRadius = 24;
        return bg;
    }

    private static void HowToPlay(GameObject overlay, CartGameManager manager)
    {
        var howToPlay = UiFactory.Fill(overlay, "HowToPlay");
        var tutorialPanel = UiFactory.Fill(howToPlay, "CartTutorial");
        // Left of the track: what to do; right of it: the difficulty and the skip.
        var panel = Card(tutorialPanel, "TutorialCard", new Vector2(0, 1), new Vector2(48, -1016), new Vector2(500, -200)).gameObject;
        UiFactory.Label(panel, "HowToPlayTitle", I18nMgr.instance._("CART_HOW_TO_PLAY"), 40, MainSceneArt.ForWhiteText(Theme.mainColor), TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -104), new Vector2(-40, -24));
        // One tick per instruction text, matched by index with popUps below, so the two arrays
        // must keep the same length and order.
        var ticks = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            // Rings are 64 wide with gaps of 24, so they start at 40, 128 and 216.
            float x = 40 + i * 88;
            var ring = UiFactory.Anchored(panel, "Step" + i, new Vector2(0, 0), new Vector2(0, 0), new Vector2(x, 40), new Vector2(x + 64, 104)).AddComponent<SvgImage>();
            ring.raycastTarget = false;
            ring.LoadSvg(Lumberjack.LumberjackArt.Step(false));
            var tick = UiFactory.Fill(ring.gameObject, "Tick" + i).AddComponent<SvgImage>();
            tick.raycastTarget = false;
            tick.LoadSvg(Lumberjack.LumberjackArt.Step(true));
            tick.gameObject.SetActive(false);
            ticks[i] = tick.gameObject;
        }
        var popUps = new GameObject?[3];
        for (int i = 0; i < popUps.Length; i++)
        {
            // The three texts share one place, and the first starts visible. The lower margin of
            // 136 clears the rings, which end at 104, and the upper one of 120 clears the title.
            var text = UiFactory.Label(panel, "PopUp" + i, I18nMgr.instance._("CART_POPUP_" + i), 32, Ink, TextAnchor.UpperLeft, new Vector2(0, 0), new Vector2(1, 1), new Vector2(40, 136), new Vector2(-40, -120));
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            text.gameObject.SetActive(i == 0);
            popUps[i] = text.gameObject;
        }

        var side = Card(tutorialPanel, "DifficultyCard", new Vector2(1, 1), new Vector2(-500, -820), new Vector2(-48, -200)).gameObject;
        UiFactory.Label(side, "CartDifficultyTitle", I18nMgr.instance._("GAME_LEVEL"), 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -104), new Vector2(-40, -24));
        var levels = new (Image bg, Text label)[3];
        string[] keys = { "GAME_LEVEL_EASY", "GAME_LEVEL_MEDIUM", "GAME_LEVEL_HARD" };
        for (int i = 0; i < 3; i++)
        {
            // The pill's bottom edge, measured from the card's top: -216, -320, -424, with 88 high
            // pills and gaps of 16. The card is 620 high, so the last pill ends 196 above its
            // bottom and the skip button, up to 136, still fits.
            float y0 = -216 - i * 104;
            var pill = UiFactory.Anchored(side, "CartDifficulty" + (i + 1), new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, y0), new Vector2(-40, y0 + 88));
            var bg = pill.AddComponent<Image>();
            bg.cornerRadius = 44;
            var b = pill.AddComponent<Button>();
            b.targetGraphic = bg;
            levels[i] = (bg, UiFactory.Label(pill, "CartDifficultyLabel" + (i + 1), I18nMgr.instance._(keys[i]), 32, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
            // A fresh variable for each pass: the loop's i is shared by the callbacks and would be
            // 3 by the time a button is clicked.
            int level = i + 1;
            b.onClick.AddListener(() =>
            {
                manager.SelectDifficulty(level);
                // The marks follow the value the manager holds after the call, not the button
                // pressed, so the order of these two lines matters.
                Mark(levels, manager.tempDifficulty);
            });
        }
        Mark(levels, 2);
        var skip = UiFactory.Anchored(side, "CartSkipTutorial", new Vector2(0, 0), new Vector2(1, 0), new Vector2(40, 40), new Vector2(-40, 136));
        var skipBg = skip.AddComponent<Image>();
        skipBg.color = Theme.mainColor;
        skipBg.cornerRadius = 48;
        var skipButton = skip.AddComponent<Button>();
        skipButton.targetGraphic = skipBg;
        UiFactory.Label(skip, "CartSkipTutorialLabel", I18nMgr.instance._("SKIP"), 40, Contrast.TextOn(Theme.mainColor, 40), TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        // An empty object of zero size, switched off, which serves the tutorial as its startGame
        // reference.
        var start = UiFactory.Anchored(overlay, "StartGame", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        start.SetActive(false);

        var tutorial = overlay.AddComponent<CartTutorial>();
        tutorial.popUps = popUps;
        tutorial.checkBoxes = ticks;
        tutorial.gameMgr = manager;
        tutorial.howToPlay = howToPlay;
        tutorial.tutorialPanel = tutorialPanel;
        tutorial.startGame = start;
        // Puts the pills back to medium without reading or changing the manager's difficulty.
        tutorial.levelMarks = () => Mark(levels, 2);
        skipButton.onClick.AddListener(tutorial.Skip);
    }

    /// <summary>The chosen difficulty's pill filled with the accent colour, the others pale (none chosen: medium).</summary>
    private static void Mark((Image bg, Text label)[] levels, int difficulty)
    {
        // This changes the local value alone: for 0 the medium pill lights up while the manager's
        // own value stays as it was.
        if (difficulty is not (1 or 2 or 3)) difficulty = 2;
        for (int i = 0; i < levels.Length; i++)
        {
            bool on = i + 1 == difficulty;
            levels[i].bg.color = on ? Theme.mainColor : Color.FromBytes(226, 231, 238);
            // The text colour changes along with the fill to stay readable on it; 32 is the font
            // size the labels were created with.
            levels[i].label.color = on ? Contrast.TextOn(Theme.mainColor, 32) : Ink;
        }
    }
}
