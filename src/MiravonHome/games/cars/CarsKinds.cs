using System.Numerics;
using System.Text.Json;
using MiravonHome.Games.Labirinth;
using Platform.Bundles;
using Platform.Ui;
using static MiravonHome.Games.BundleKit;

namespace MiravonHome.Games.Cars;

/// <summary>
/// The component kind the Cars' bundle configures: the manager, which the kind builds with everything around it from
/// the bundle's data — the view, the roads, the verges and the piece between the roads, the player's car with its
/// engine sounds, the oncoming car templates (a police car with its lights among them) — and the game's own screens:
/// the how-to-play card and the countdown.
/// </summary>
public static class CarsKinds
{
    private static readonly Color Ink = Contrast.Ink;
    private static readonly Color Muted = Color.FromBytes(84, 92, 102);
    /// <summary>The middle of the road across; the lanes lie at −4.25, −2.75, −1.25 (and −5.75, 0.25 on five lanes).</summary>
    public const float Middle = -2.75f;
    /// <summary>The length of a road piece and of one tile of its picture.</summary>
    public const float RoadLength = 36, Tile = 3;

    public static void AttachTo(GameObject game)
    {
        Register();
        game.AddComponent<Downloader>();
    }

    public static void Register() => BundleComponents.Register("CarsGameManager", static (go, d, ctx) => Build(go, d, ctx));

    /// <summary>A tiled strip of road or grass that scrolls.</summary>
    private static GameObject Strip(GameObject parent, string name, Sprite? sprite, float width, float y, float x, int order)
    {
        var go = Child(parent, name, new Vector3(x, y, 0));
        Draw(go, sprite, new Vector2(width, RoadLength), order);
        var s = go.AddComponent<ScrollableTexture>();
        s.textureTilingY = RoadLength / Tile;
        // Grass tiles are twice as wide as long; a road's tile spans the road.
        s.textureTilingX = width > 8 ? width / (2 * Tile) : 1;
        s.Order = order;
        return go;
    }

    private static void Build(GameObject root, JsonElement d, BundleContext ctx)
    {
        var mgr = root.AddComponent<CarsGameManager>();
        if (d.TryGetProperty("difficulty", out var df) && df.ValueKind == JsonValueKind.Number) mgr.difficulty = df.GetInt32();
        mgr.debug = d.TryGetProperty("debug", out var dbg) && dbg.ValueKind == JsonValueKind.True;

        var viewObject = Child(root, "CarsView", new Vector3(Middle, 3.5f, 0));
        var view = viewObject.AddComponent<SpriteView>();
        view.backgroundColor = Color.FromBytes(109, 176, 90);
        var fit = viewObject.AddComponent<GameViewFit>();
        fit.view = view;
        fit.playCentre = new Vector2(Middle, 3.5f);
        fit.playHalfHeight = 7.5f;
        fit.playHalfWidth = 6.5f;
        fit.tutorialRegion = new Vector4(Middle - 6.5f, Middle + 6.5f, -3.5f, 10.5f);

        var verge = Picture(ctx, Text(d, "verge"), 600, 300, 6);
        mgr.sideTexture1 = Strip(root, "VergeLeft", verge, 16, 6, Middle - 2.25f - 8, -30);
        mgr.sideTexture2 = Strip(root, "VergeRight", verge, 16, 6, Middle + 2.25f + 8, -30);
        var roads = Texts(d, "roads");
        mgr.texture1 = Strip(root, "Road3", Picture(ctx, roads.ElementAtOrDefault(0), 450, 300, 4.5f), 4.5f, 6, Middle, -20);
        mgr.texture2 = Strip(root, "Road5", Picture(ctx, roads.ElementAtOrDefault(1), 750, 300, 7.5f), 7.5f, 6 + RoadLength + Tile, Middle, -19);
        mgr.passage = Child(root, "Passage", new Vector3(Middle, 6 + RoadLength / 2 + Tile / 2, 0));
        Draw(mgr.passage, Picture(ctx, Text(d, "passage"), 750, 300, 7.5f), new Vector2(7.5f, Tile), -19);

        var road = Child(root, "PlayerRoad", new Vector3(Middle, 0, 0));
        var player = Child(road, "PlayerCar", Vector3.Zero);
        player.tag = CarsGameManager.PlayerTag;
        var look = Draw(player, Picture(ctx, Text(d, "player"), 120, 240, 1.1f), new Vector2(1.1f, 2.2f), 10);
        var car = player.AddComponent<MainCarMovement>();
        car.carMaterial = look;
        var sounds = d.TryGetProperty("sounds", out var sd) && sd.ValueKind == JsonValueKind.Object ? sd : default;
        AudioSource? Source(string name)
        {
            var path = sounds.ValueKind == JsonValueKind.Object && sounds.TryGetProperty(name, out var v) ? v.GetString() : null;
            var a = Child(player, name, Vector3.Zero).AddComponent<AudioSource>();
            a.playOnAwake = false;
            a.loop = name == "idleEngine";
            if (path != null) a.clip = ctx.LoadAudioClip(path);
            return a;
        }
        car.acceleratingEngine = Source("acceleratingEngine");
        car.atMaxVelocityEngine = Source("atMaxVelocityEngine");
        car.idleEngine = Source("idleEngine");
        car.slowDownEngine = Source("slowDownEngine");
        car.slowDownGrass = Source("slowDownGrass");
        car.ReAcceleratingEngine = Source("ReAcceleratingEngine");
        car.crashSound = Source("crashSound");
        mgr.mainCarScript = car;

        var templates = Child(root, "Templates", Vector3.Zero);
        templates.SetActive(false);
        var list = new List<GameObject?>();
        foreach (var (p, i) in Texts(d, "enemies").Select((p, i) => (p, i)))
        {
            var t = Child(templates, "EnemyCar" + i, Vector3.Zero);
            Draw(t, Picture(ctx, p, 120, 240, 1.1f), new Vector2(1.1f, 2.2f), 8);
            t.AddComponent<SelfDestroy>();
            list.Add(t);
        }
        if (Text(d, "police") is { } police)
        {
            var t = Child(templates, "PoliceCar", Vector3.Zero);
            Draw(t, Picture(ctx, police, 120, 240, 1.1f), new Vector2(1.1f, 2.2f), 8);
            t.AddComponent<SelfDestroy>();
            var lamps = Texts(d, "policeLights");
            var lights = t.AddComponent<PoliceCarLight>();
            lights.firstLight = Child(t, "FirstLight", new Vector3(-0.3f, 0.1f, 0));
            Draw(lights.firstLight, Picture(ctx, lamps.ElementAtOrDefault(0), 100, 100, 0.6f), new Vector2(0.6f, 0.6f), 9);
            lights.secondLight = Child(t, "SecondLight", new Vector3(0.3f, 0.1f, 0));
            Draw(lights.secondLight, Picture(ctx, lamps.ElementAtOrDefault(1), 100, 100, 0.6f), new Vector2(0.6f, 0.6f), 9);
            list.Add(t);
        }
        mgr.enemyCarPrefabs = list.ToArray();

        var texts = d.TryGetProperty("texts", out var tx) ? tx : default;
        var tutorial = Hud(root, mgr, texts);
        fit.tutorialPanel = tutorial.tutorialPanel;
        mgr.speedText = UiFactory.Label(tutorial.gameObject.transform.parent!.gameObject, "CarsSpeed", "", 28, Ink, TextAnchor.LowerRight, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-400, 48), new Vector2(-64, 160));
        mgr.speedText.gameObject.SetActive(mgr.debug);
    }

    private static CarsTutorial Hud(GameObject root, CarsGameManager mgr, JsonElement texts)
    {
        string T(string key) => LabirinthHud.Pick(texts, key);
        var canvas = UiFactory.Canvas("CarsCanvas", 5);
        canvas.transform.SetParent(root.transform, false);
        var top = canvas.gameObject;

        var panel = UiFactory.Anchored(top, "CarsTutorialCard", new Vector2(0, 0), new Vector2(0, 1), new Vector2(64, 64), new Vector2(744, -200));
        var bg = panel.AddComponent<Image>();
        bg.color = new Color(1, 1, 1, 0.96f);
        bg.cornerRadius = 24;
        var howToPlay = UiFactory.Fill(panel, "CarsHowToPlay");
        UiFactory.Label(howToPlay, "CarsHowToPlayTitle", T("title"), 40, MainSceneArt.ForWhiteText(Theme.mainColor), TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -104), new Vector2(-48, -24));
        string[] keys = { "steer", "avoid", "wide", "ready" };
        var popUps = new GameObject?[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var text = UiFactory.Label(howToPlay, "CarsPopUp" + i, T(keys[i]), 36, Ink, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(48, 432), new Vector2(-48, -120));
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            text.gameObject.SetActive(i == 0);
            popUps[i] = text.gameObject;
        }
        var ticks = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            float x = 48 + i * 80;
            var ring = UiFactory.Anchored(howToPlay, "CarsStep" + i, Vector2.Zero, Vector2.Zero, new Vector2(x, 336), new Vector2(x + 64, 400)).AddComponent<SvgImage>();
            ring.raycastTarget = false;
            ring.LoadSvg(Memory.MemoryArt.Step);
            var tick = UiFactory.Fill(ring.gameObject, "CarsTick" + i).AddComponent<SvgImage>();
            tick.raycastTarget = false;
            tick.LoadSvg(Memory.MemoryArt.Tick);
            tick.gameObject.SetActive(false);
            ticks[i] = tick.gameObject;
        }

        UiFactory.Label(howToPlay, "CarsLevelCaption", T("level"), 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(1, 0), new Vector2(48, 264), new Vector2(-48, 312));
        var levels = new (Image bg, Text label)[3];
        string[] levelKeys = { "easy", "medium", "hard" };
        for (int i = 0; i < 3; i++)
        {
            int level = i + 1;
            float w = (680 - 96 - 32) / 3f, x = 48 + i * (w + 16);
            var b = UiFactory.Anchored(howToPlay, "CarsLevel" + level, Vector2.Zero, Vector2.Zero, new Vector2(x, 152), new Vector2(x + w, 248));
            var img = b.AddComponent<Image>();
            img.cornerRadius = 48;
            var button = b.AddComponent<Button>();
            button.targetGraphic = img;
            levels[i] = (img, UiFactory.Label(b, "CarsLevelLabel" + level, T(levelKeys[i]), 32, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(8, 0), new Vector2(-8, 0)));
            button.onClick.AddListener(() =>
            {
                mgr.SelectDifficulty(level);
                ShowLevel(levels, level, true);
            });
        }
        ShowLevel(levels, 0, true);

        var skip = UiFactory.Anchored(howToPlay, "CarsSkipTutorial", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-328, 32), new Vector2(-48, 128));
        var skipBg = skip.AddComponent<Image>();
        skipBg.color = Color.FromBytes(226, 231, 238);
        skipBg.cornerRadius = 48;
        var skipButton = skip.AddComponent<Button>();
        skipButton.targetGraphic = skipBg;
        UiFactory.Label(skip, "CarsSkipLabel", T("skip"), 40, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        var startGame = new GameObject("CarsStartGame");
        startGame.transform.SetParent(top.transform, false);
        startGame.SetActive(false);

        var tutorial = top.AddComponent<CarsTutorial>();
        tutorial.popUps = popUps;
        tutorial.checkBoxes = ticks;
        tutorial.gameMgr = mgr;
        tutorial.howToPlay = howToPlay;
        tutorial.tutorialPanel = panel;
        tutorial.startGame = startGame;
        skipButton.onClick.AddListener(() =>
        {
            tutorial.Skip();
            panel.SetActive(false);
        });

        mgr.countdownPanel = Countdown(top, "Cars");
        return tutorial;
    }

}
