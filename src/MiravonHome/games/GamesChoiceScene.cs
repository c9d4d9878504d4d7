using System.Globalization;
using System.Numerics;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>
/// The games scene "GamesChoice": the manager container, the choice of game, the in-game page, the recap, the pause
/// modal and one object per game (named like its activity, tagged "GameController", carrying its game logic).
/// </summary>
public static class GamesChoiceScene
{
    public const string Name = "GamesChoice";

    private static readonly Color Ink = Color.FromBytes(21, 24, 27);
    private static readonly Color Muted = Color.FromBytes(84, 92, 102);
    private static readonly Color Paper = Color.FromBytes(244, 246, 248);
    private static readonly Color Danger = Color.FromBytes(190, 30, 45);

    /// <summary>The games of the choice: code, shown name, what the patient does (a text key), picture, goal count, the
    /// bundle its content comes from (none: drawn by the program).</summary>
    private static readonly (string code, string name, string action, string art, int goal, string? bundle)[] Games =
    {
        ("Lumberjack-G", "Lumberjack", "GAME_LUMBERJACK_ACTION", GamesChoiceArt.Lumberjack, 8, null),
        ("Labirinth-J", "Labirinth", "GAME_LABIRINTH_ACTION", GamesChoiceArt.Labirinth, 6, "labirinthgame"),
        ("Labirinth-P", "Labirinth", "GAME_LABIRINTH_ACTION", GamesChoiceArt.Labirinth, 6, "labirinthgame"),
        // Memory and Monsters: drawn by the program / from their bundle; a further code of a game already listed
        // becomes another button on its card.
        ("Memory-J", "Memory", "GAME_MEMORY_ACTION", Memory.MemoryArt.Choice, 8, null),
        ("Memory-G", "Memory", "GAME_MEMORY_ACTION", Memory.MemoryArt.Choice, 8, null),
        ("Monsters-J", "Monsters", "GAME_MONSTERS_ACTION", Monsters.MonstersArt.Choice, 12, "monstersgame"),
        ("Monsters-G", "Monsters", "GAME_MONSTERS_ACTION", Monsters.MonstersArt.Choice, 12, "monstersgame"),
        // Cart: drawn by the program.
        ("Cart-J", "Cart", "GAME_CART_ACTION", Cart.CartArt.ChoiceCard, 20, null),
        ("Cart-P", "Cart", "GAME_CART_ACTION", Cart.CartArt.ChoiceCard, 20, null),
        // Unlocker: from its bundle.
        ("Unlocker-J", "Unlocker", "GAME_UNLOCKER_ACTION", Unlocker.UnlockerArt.Choice, 3, "unlockergame"),
        ("Unlocker-P", "Unlocker", "GAME_UNLOCKER_ACTION", Unlocker.UnlockerArt.Choice, 3, "unlockergame"),
        // games38b: Colors, from its bundle.
        ("Colors-J", "Colors", "GAME_COLORS_ACTION", Colors.ColorsArt.Choice, 3, "colorsgame"),
        ("Colors-P", "Colors", "GAME_COLORS_ACTION", Colors.ColorsArt.Choice, 3, "colorsgame"),
        // Cars: from its bundle.
        ("Cars-J", "Cars", "GAME_CARS_ACTION", Cars.CarsArt.Choice, 12, "carsgame"),
        ("Cars-P", "Cars", "GAME_CARS_ACTION", Cars.CarsArt.Choice, 12, "carsgame"),
        // Water: from its bundle; six correct glasses are the goal.
        ("Water-G", "Water", "GAME_WATER_ACTION", Water.WaterArt.Choice, 6, "watergame"),
        // Clawcrane: from its bundle.
        ("Clawcrane-J", "Clawcrane", "GAME_CLAWCRANE_ACTION", Clawcrane.ClawcraneArt.Choice, 10, "clawcranegame"),
        ("Clawcrane-G", "Clawcrane", "GAME_CLAWCRANE_ACTION", Clawcrane.ClawcraneArt.Choice, 10, "clawcranegame"),
        // Balls: from its bundle.
        ("Balls-G", "Balls", "GAME_BALLS_ACTION", Balls.BallsArt.Choice, 15, "ballsgame"),
        ("Balls-P", "Balls", "GAME_BALLS_ACTION", Balls.BallsArt.Choice, 15, "ballsgame"),
        // Constellation: from its bundle.
        ("Constellation-J", "Constellation", "GAME_CONSTELLATION_ACTION", Constellation.ConstellationArt.Choice, 6, "constellationgame"),
    };

    public const string NotInstalledKey = "GAME_NOT_INSTALLED";

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        I18nMgr.instance.InitFromStore();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        foreach (var g in Games.DistinctBy(g => g.name))
        {
            var go = new GameObject(g.name) { tag = GamesManager.Tag };
            go.AddComponent<GamesManager>().repetitionsIdealDefault = g.goal;
            if (g.name == "Labirinth") Labirinth.LabirinthKinds.AttachTo(go);
            if (g.name == "Monsters") Monsters.MonstersKinds.AttachTo(go);
            if (g.name == "Unlocker") Unlocker.UnlockerKinds.AttachTo(go);
            if (g.name == "Colors") Colors.ColorsKinds.AttachTo(go);
            if (g.name == "Cars") Cars.CarsKinds.AttachTo(go);
            if (g.name == "Water") Water.WaterKinds.AttachTo(go);
            if (g.name == "Clawcrane") Clawcrane.ClawcraneKinds.AttachTo(go);
            if (g.name == "Balls") Balls.BallsKinds.AttachTo(go);
            if (g.name == "Constellation") Constellation.ConstellationKinds.AttachTo(go);
        }
        // drawflow: the games without a code (no card), each an object of its own played by name.
        foreach (var (name, goal) in new[] { (Drawbridge.DrawbridgeScene.GameName, Drawbridge.DrawbridgeScene.Goal), (Flowers.FlowersScene.GameName, 6) })
            new GameObject(name) { tag = GamesManager.Tag }.AddComponent<GamesManager>().repetitionsIdealDefault = goal;
        // Rabbit: from its bundle; no card (it has no code), played through the framework by its name.
        Rabbit.RabbitKinds.AddTo();

        var canvas = UiFactory.Canvas().gameObject;
        canvas.GetComponent<CanvasScaler>()!.portraitTurnsReference = true;
        // The running game's world lies under the menus.
        UiFactory.Fill(canvas, "GameWorld").AddComponent<WorldViewport>();
        MiravonHome.Games.Lumberjack.LumberjackScene.AddTo(canvas);
        Memory.MemoryScene.AddTo(canvas);
        Cart.CartScene.AddTo(canvas);
        Drawbridge.DrawbridgeScene.AddTo(canvas);
        Flowers.FlowersScene.AddTo(canvas);

        // Menus and modals start hidden: the GUI manager shows them. The pages of the main menu lie on the paper
        // background; the game page leaves the window to the game's own world.
        var main = UiFactory.Fill(canvas, "MainMenu");
        main.SetActive(false);
        UiFactory.Fill(main, "Background").AddComponent<Image>().color = Paper;
        MainScene.BuildGuide(main);
        BuildChoice(UiFactory.Fill(main, "choiceGame"));
        BuildRecap(UiFactory.Fill(main, "gameRecap"));
        BuildPreSession(UiFactory.Fill(main, "preSessionGamePage"));
        main.AddComponent<MainMenu>();

        var games = UiFactory.Fill(canvas, "GamesMenu");
        games.SetActive(false);
        BuildGamePage(UiFactory.Fill(games, "gamePage"));
        games.AddComponent<GamesMenu>();

        BuildPause(canvas);
        GameProfilePanel.Build(canvas);

        new GameObject("Base").AddComponent<Base>();
        new GameObject("SensorLink").AddComponent<GamesSensorLink>();
    }

    private static void BuildChoice(GameObject page)
    {
        page.AddComponent<CanvasGroup>();
        var header = UiFactory.Anchored(page, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -176), Vector2.Zero);
        header.AddComponent<Image>().color = Theme.mainColor;
        UiFactory.Label(header, "Title", I18nMgr.instance._("GAMES"), 56, Contrast.TextOn(Theme.mainColor, 56), TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(64, 0), new Vector2(-676, 0));
        // The profile panel with the saved plans, over the choice.
        var profile = PillButton(header, "ProfileButton", I18nMgr.instance._("GAME_PROFILE"), new Vector2(1, 0.5f), new Vector2(-660, -48), new Vector2(-360, 48), Color.white, Theme.mainColor);
        profile.GetComponentInChildren<Text>(true)!.fontSize = 32;
        var exit = PillButton(header, "ExitButton", I18nMgr.instance._("BACK_LABEL"), new Vector2(1, 0.5f), new Vector2(-344, -48), new Vector2(-64, 48), Color.white, Theme.mainColor);
        var exitButton = exit.AddComponent<ChoiceGameExitButton>();
        exit.GetComponent<Button>()!.onClick.AddListener(exitButton.onClick);

        var choice = page.AddComponent<choiceGame>();
        profile.GetComponent<Button>()!.onClick.AddListener(() =>
        {
            choice.viewProfile();
            if (Helper.Find(GameProfilePanel.Name + "Shade") is { } panel) GameProfilePanel.Open(panel);
        });
        // Up to three cards a row; more rows scroll under the header.
        var cards = Cards();
        int cols = Math.Min(cards.Count, 3), rows = (cards.Count + cols - 1) / cols;
        float gap = cols > 2 ? 32 : 64, cardW = Math.Min(720, (1792 - gap * (cols - 1)) / cols), cardH = 680;
        float pad = rows == 1 ? 64 : 0;
        var view = UiFactory.Anchored(page, "GamesView", Vector2.Zero, Vector2.One, new Vector2(64, 64), new Vector2(-64, -208));
        view.AddComponent<Image>().color = Color.clear;
        view.AddComponent<RectMask2D>();
        var content = UiFactory.Anchored(view, "GamesContent", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -(pad + rows * cardH + (rows - 1) * gap)), Vector2.Zero);
        content.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 1);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content.GetComponent<RectTransform>();
        scroll.viewport = view.GetComponent<RectTransform>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var placed = new List<(RectTransform card, List<RectTransform> pills)>();
        for (int i = 0; i < cards.Count; i++)
        {
            var (g, codes) = cards[i];
            int line = i / cols, inRow = Math.Min(cols, cards.Count - line * cols);
            float x0 = -(inRow * cardW + (inRow - 1) * gap) / 2 + (i % cols) * (cardW + gap), y1 = -pad - line * (cardH + gap);
            var card = UiFactory.Anchored(content, "Game" + g.name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x0, y1 - cardH), new Vector2(x0 + cardW, y1));
            var pills = new List<RectTransform>();
            placed.Add((RectTransform.Of(card), pills));
            var bg = card.AddComponent<Image>();
            bg.color = Color.white;
            bg.cornerRadius = 24;
            var button = card.AddComponent<Button>();
            button.targetGraphic = bg;
            // A pressed card is lit in the accent's pale tint; grey is kept for a card that can't be chosen.
            var tints = ColorBlock.defaultColorBlock;
            tints.highlightedColor = Color.FromBytes(246, 248, 252);
            tints.pressedColor = Color.FromBytes(232, 240, 255);
            tints.selectedColor = Color.white;
            button.colors = tints;
            string code = g.code;
            button.onClick.AddListener(() => choice.startSequence(code));
            bool several = codes.Count > 1;
            // A card with a button per tool lifts its name and line above the buttons.
            float lift = several ? 104 : 0;
            // The line saying what the patient does may take two lines on a narrow card.
            const float two = 40;
            var art = UiFactory.Anchored(card, g.name + "Art", new Vector2(0, 1), new Vector2(1, 1), new Vector2(32, -472 + lift + two), new Vector2(-32, -32)).AddComponent<SvgImage>();
            art.raycastTarget = false;
            art.LoadSvg(g.art);
            UiFactory.Label(card, g.name + "Name", g.name, 56, Ink, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 120 + lift + two), new Vector2(-48, 200 + lift + two));
            if (several && (g.bundle == null || Downloader.HasBundle(g.bundle)))
            {
                float bw = (cardW - 96 - 16 * (codes.Count - 1)) / codes.Count;
                for (int k = 0; k < codes.Count; k++)
                {
                    string each = codes[k];
                    var tool = ActivityMgr.SingleShotGames.TryGetValue(each, out var row) ? row.objectType.ToUpperInvariant() : "";
                    float bx = 48 + k * (bw + 16);
                    var pill = PillButton(card, g.name + "Code" + each, I18nMgr.instance._(tool), new Vector2(0, 0), new Vector2(bx, 24), new Vector2(bx + bw, 120),
                        k == 0 ? Theme.mainColor : Color.FromBytes(226, 231, 238), k == 0 ? Contrast.TextOn(Theme.mainColor, 40) : Ink);
                    pill.GetComponentInChildren<Text>(true)!.fontSize = 32;

                    pill.GetComponent<Button>()!.onClick.AddListener(() => choice.startSequence(each));
                    pills.Add(RectTransform.Of(pill));
                }
            }
            // A game whose content is not in the data folder would open on a black board: its card says so and starts nothing.
            if (g.bundle != null && !Downloader.HasBundle(g.bundle))
            {
                button.interactable = false;
                bg.color = Paper;
                UiFactory.Label(card, g.name + "NotInstalled", I18nMgr.instance._(NotInstalledKey), 32, Danger, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(1, 0), new Vector2(32, 24 + lift), new Vector2(-32, 112 + lift + two));
                Debug.LogWarning("The game " + g.name + " is offered without its content: no bundle " + g.bundle + " in the data folder");
                continue;
            }
            UiFactory.Label(card, g.name + "Tool", I18nMgr.instance._(g.action), 32, Muted, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(1, 0), new Vector2(32, 24 + lift), new Vector2(-32, 112 + lift + two));
        }

        // A portrait window has one card a row, as wide as a lone card in landscape; the rows scroll.
        var contentRect = RectTransform.Of(content);
        void Place(int perRow, float width, float space)
        {
            int lines = (placed.Count + perRow - 1) / perRow;
            float top = lines == 1 ? 64 : 0;
            contentRect.offsetMin = new Vector2(contentRect.offsetMin.X, -(top + lines * cardH + (lines - 1) * space));
            for (int i = 0; i < placed.Count; i++)
            {
                var (card, pills) = placed[i];
                int line = i / perRow, inRow = Math.Min(perRow, placed.Count - line * perRow);
                float x0 = -(inRow * width + (inRow - 1) * space) / 2 + (i % perRow) * (width + space), y1 = -top - line * (cardH + space);
                card.offsetMin = new Vector2(x0, y1 - cardH);
                card.offsetMax = new Vector2(x0 + width, y1);
                float bw = (width - 96 - 16 * (pills.Count - 1)) / Math.Max(1, pills.Count);
                for (int k = 0; k < pills.Count; k++)
                {
                    float bx = 48 + k * (bw + 16);
                    pills[k].offsetMin = new Vector2(bx, pills[k].offsetMin.Y);
                    pills[k].offsetMax = new Vector2(bx + bw, pills[k].offsetMax.Y);
                }
            }
        }
        page.AddComponent<OrientationLayout>().OnChange(tall =>
        {
            if (tall) Place(1, 720, 32);
            else Place(cols, cardW, gap);
        });
    }

    /// <summary>The cards of the choice: one per game, with every code the table lists for it.</summary>
    private static List<((string code, string name, string action, string art, int goal, string? bundle) game, List<string> codes)> Cards()
    {
        var cards = new List<((string code, string name, string action, string art, int goal, string? bundle), List<string>)>();
        foreach (var g in Games)
        {
            int at = cards.FindIndex(c => c.Item1.name == g.name);
            if (at < 0) cards.Add((g, new List<string> { g.code }));
            else cards[at].Item2.Add(g.code);
        }
        return cards;
    }

    /// <summary>The in-game page; the exercise scene builds the same one for the games of its sessions.</summary>
    public static void BuildGamePage(GameObject page)
    {
        page.AddComponent<CanvasGroup>();
        var bar = UiFactory.Anchored(page, "TopBar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -160), new Vector2(-64, -48));
        var barBg = bar.AddComponent<Image>();
        barBg.color = new Color(1, 1, 1, 0.92f);
        barBg.cornerRadius = 24;

        var multi = UiFactory.Anchored(bar, "multiProgress", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(48, -16), new Vector2(760, 16));
        var track = multi.AddComponent<Image>();
        track.color = Color.FromBytes(226, 231, 238);
        track.cornerRadius = 16;
        var fill = UiFactory.Anchored(multi, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 32)).AddComponent<Image>();
        // The bar grows to the right from the track's left end as the progress bar sets its width.
        fill.rectTransform.pivot = new Vector2(0, 0);
        fill.rectTransform.anchoredPosition = Vector2.Zero;
        fill.color = Theme.secondaryColor;
        fill.cornerRadius = 16;
        for (int k = 1; k <= 3; k++)
        {
            var st = UiFactory.Anchored(multi, "star" + k, new Vector2(k / 3f, 0.5f), new Vector2(k / 3f, 0.5f), new Vector2(-36, -36), new Vector2(36, 36)).AddComponent<Image>();
            st.preserveAspect = true;
            st.raycastTarget = false;
        }
        var progress = multi.AddComponent<MultiProgressBar>();
        progress.starSprites = new[] { Sprite(GamesChoiceArt.Star(true), 96), Sprite(GamesChoiceArt.Star(false), 96) };

        // The time the game has left, and the score named as points.
        UiFactory.Label(bar, "timeLeftLabel", "", 56, Ink, TextAnchor.MiddleCenter, new Vector2(0, 0), new Vector2(0, 1), new Vector2(792, 0), new Vector2(992, 0));
        UiFactory.Label(bar, "scoreCaption", I18nMgr.instance._("POINTS"), 32, Muted, TextAnchor.MiddleRight, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-760, 0), new Vector2(-536, 0));
        UiFactory.Label(bar, "scoreLabel", "0", 56, Ink, TextAnchor.MiddleRight, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-520, 0), new Vector2(-200, 0));
        var pause = UiFactory.Anchored(bar, "pause", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-152, -48), new Vector2(-56, 48));
        var pauseBg = pause.AddComponent<Image>();
        pauseBg.color = Theme.mainColor;
        pauseBg.cornerRadius = 48;
        pause.AddComponent<Button>().targetGraphic = pauseBg;
        pause.AddComponent<QXButton>();
        var icon = UiFactory.Anchored(pause, "Icon", Vector2.Zero, Vector2.One, new Vector2(20, 20), new Vector2(-20, -20)).AddComponent<SvgImage>();
        icon.raycastTarget = false;
        icon.LoadSvg(GamesChoiceArt.Pause);

        // A portrait window's narrower bar keeps one row: a shorter progress, the time and points at the type
        // scale's next size down, the points' caption close to them.
        var portrait = page.AddComponent<OrientationLayout>();
        RectTransform Of(string name) => (RectTransform)bar.transform.Find(name)!;
        portrait.Add(Of("multiProgress"), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, -16), new Vector2(340, 16));
        portrait.Add(Of("timeLeftLabel"), Vector2.Zero, new Vector2(0, 1), new Vector2(372, 0), new Vector2(492, 0));
        portrait.Add(Of("scoreCaption"), new Vector2(1, 0), Vector2.One, new Vector2(-472, 0), new Vector2(-332, 0));
        portrait.Add(Of("scoreLabel"), new Vector2(1, 0), Vector2.One, new Vector2(-320, 0), new Vector2(-176, 0));
        var time = Of("timeLeftLabel").gameObject.GetComponent<Text>()!;
        var score = Of("scoreLabel").gameObject.GetComponent<Text>()!;
        portrait.OnChange(tall => time.fontSize = score.fontSize = tall ? 40 : 56);

        var angle = UiFactory.Label(page, "angleTxt", "", 28, Ink, TextAnchor.LowerLeft, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 48), new Vector2(-64, 160));
        page.AddComponent<GamePage>().angleTxt = angle;
    }

    /// <summary>The recap after a game; the exercise scene builds the same one.</summary>
    public static void BuildRecap(GameObject page)
    {
        page.AddComponent<CanvasGroup>();
        var card = UiFactory.Anchored(page, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-560, -380), new Vector2(560, 380));
        var bg = card.AddComponent<Image>();
        bg.color = Color.white;
        bg.cornerRadius = 24;
        UiFactory.Label(card, "title", "", 56, Ink, TextAnchor.MiddleCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -160), new Vector2(-48, -48));
        var stars = UiFactory.Anchored(card, "starsImg", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-252, -400), new Vector2(252, -232));
        var starsImage = stars.AddComponent<Image>();
        starsImage.preserveAspect = true;
        UiFactory.Label(card, "pointsNum", "0", 80, Theme.mainColor, TextAnchor.MiddleRight, new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(48, -560), new Vector2(-16, -432));
        UiFactory.Label(card, "points", "", 40, Muted, TextAnchor.MiddleLeft, new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(16, -560), new Vector2(-48, -432));
        var exit = PillButton(card, "exitBtn", I18nMgr.instance._("CONTINUE"), new Vector2(0.5f, 0), new Vector2(-240, 48), new Vector2(240, 144), Theme.mainColor, Contrast.TextOn(Theme.mainColor, 40));
        exit.AddComponent<QXButton>();
        var recap = page.AddComponent<GameRecapPage>();
        recap.starsImg = stars;
        for (int i = 0; i < 4; i++) recap.starsImages[i] = Sprite(GamesChoiceArt.Stars(Math.Min(i, 3)), 504, 168);
    }

    private static void BuildPreSession(GameObject page)
    {
        page.AddComponent<CanvasGroup>();
        UiFactory.Label(page, "Title", I18nMgr.instance._("TOOLS_TITLE"), 56, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -152), new Vector2(-64, -64));
        var grid = UiFactory.Anchored(page, "ToolGrid", Vector2.Zero, Vector2.One, new Vector2(64, 240), new Vector2(-64, -200));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(288, 320);
        layout.spacing = new Vector2(32, 32);
        grid.AddComponent<RemoveToolCtrl>();
        var templates = UiFactory.Anchored(page, "ToolTemplates", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        templates.SetActive(false);
        var pictures = new GameObject?[16];
        for (int i = 0; i < pictures.Length; i++)
        {
            var file = ToolPicture(i);
            if (file == null) continue;
            var card = UiFactory.Anchored(templates, "Tool" + i.ToString("00", CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(288, 320));
            var bg = card.AddComponent<Image>();
            bg.color = Color.white;
            bg.cornerRadius = 24;
            var art = UiFactory.Anchored(card, "Icon", Vector2.Zero, Vector2.One, new Vector2(40, 40), new Vector2(-40, -40)).AddComponent<SvgImage>();
            art.raycastTarget = false;
            art.LoadSvg(MainSceneArt.Load("Images/Tools/" + file));
            pictures[i] = card;
        }
        PillButton(page, "jumpButton", I18nMgr.instance._("BACK_HOME"), new Vector2(0, 0), new Vector2(64, 64), new Vector2(484, 160), Color.FromBytes(226, 231, 238), Ink).AddComponent<QXButton>();
        PillButton(page, "nextButton", I18nMgr.instance._("START_SESSION"), new Vector2(1, 0), new Vector2(-544, 64), new Vector2(-64, 160), Theme.mainColor, Contrast.TextOn(Theme.mainColor, 40)).AddComponent<QXButton>();
        var pre = page.AddComponent<PreSessionGamePage>();
        pre.toolPrefabs = pictures;
        pre.toolParent = grid;
    }

    /// <summary>The packaged tool picture numbered <paramref name="index"/> ("NN_name"), none when it is missing.</summary>
    private static string? ToolPicture(int index)
    {
        var folder = Path.GetDirectoryName(MainSceneArt.PathOf("Images/Tools/x"))!;
        if (!Directory.Exists(folder)) return null;
        var file = Directory.EnumerateFiles(folder, index.ToString("00", CultureInfo.InvariantCulture) + "_*.svg").Order(StringComparer.Ordinal).FirstOrDefault();
        return file == null ? null : Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>
    /// The pause card over a running game: its title, continue and skip, built like the session's pause card so that
    /// the modal's own layout (which stacks the shown buttons under the title inside the card's size) finds them.
    /// </summary>
    private static void BuildPause(GameObject canvas)
    {
        var go = PauseModal.ModalFrame(canvas, PauseModal.Name, PauseSize);
        go.SetActive(false);
        var card = ScreenKit.Deep(go, "Card")!;
        ScreenKit.Label(card, "modalTitle", "EXER_IN_PAUSE", 56, Ink, TextAnchor.MiddleCenter,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -160), new Vector2(-48, -48));
        var size = new Vector2(560, 104);
        ScreenKit.Pill(card, "ContinueButton", "ContinueButtonLabel", "CONTINUE_EXER", new Vector2(0, 20), size, true);
        ScreenKit.Pill(card, "SkipButton", "SkipButtonLabel", "SKIP", new Vector2(0, -108), size, false);
        go.AddComponent<PauseModal>();
    }

    /// <summary>The pause card's size: the title band, two stacked buttons and the card's margins.</summary>
    public static readonly Vector2 PauseSize = new(760, 480);

    private static GameObject PillButton(GameObject parent, string name, string text, Vector2 anchor, Vector2 oMin, Vector2 oMax, Color fill, Color ink)
    {
        var go = UiFactory.Anchored(parent, name, anchor, anchor, oMin, oMax);
        var img = go.AddComponent<Image>();
        img.color = fill;
        img.cornerRadius = (oMax.Y - oMin.Y) / 2;
        go.AddComponent<Button>().targetGraphic = img;
        UiFactory.Label(go, name + "Label", text, 40, ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return go;
    }

    private static Sprite Sprite(string svg, int w, int h = 0) =>
        Platform.Ui.Sprite.Create(SvgImage.Render(svg, false, w, h == 0 ? w : h) ?? new Texture2D(1, 1));
}
