/*
 * Builds the whole Cars scene from one entry of a game bundle. AttachTo registers the kind and
 * adds the Downloader; when a bundle entry of the kind "CarsGameManager" is built, Build gets its
 * JSON, creates the manager first, then makes the objects around it and hands the manager those it
 * works with. Strip makes the scrolling surfaces, and Hud makes the card, the countdown and the
 * CarsTutorial that drives the manager before play. Hud runs near the end of Build, and the view
 * fit and the speed label are completed from what it returns.
 */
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
    /// <summary>The middle of the road across; the lanes lie at −4.25, −2.75, −1.25 (and −5.75, 0.25 on five lanes).</summary>
    public const float Middle = -2.75f;
    /// <summary>The length of a road piece and of one tile of its picture.</summary>
    public const float RoadLength = 36, Tile = 3;

    /// <summary>
    /// The kind is registered before the Downloader is added, so it is already known when that
    /// component begins its work.
    /// </summary>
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
        // The picture repeats once per Tile of length: 36 / 3 gives 12 repeats. Across, a verge 16
        // wide gets 16 / 6, about 2.67, while the roads (4.5 and 7.5 wide) stay under the limit of
        // 8 and get 1.
        s.textureTilingY = RoadLength / Tile;
        // Grass tiles are twice as wide as long; a road's tile spans the road.
        s.textureTilingX = width > 8 ? width / (2 * Tile) : 1;
        s.Order = order;
        return go;
    }

    private static void Build(GameObject root, JsonElement d, BundleContext ctx)
    {
        var mgr = root.AddComponent<CarsGameManager>();
        // A missing or non-numeric difficulty leaves the manager's own default in place; debug is
        // on only for a literal JSON true.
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
        // The order is left, right, bottom, top: with Middle at −2.75 this is −9.25 to 3.75 across
        // and −3.5 to 10.5 up.
        fit.tutorialRegion = new Vector4(Middle - 6.5f, Middle + 6.5f, -3.5f, 10.5f);

        var verge = Picture(ctx, Text(d, "verge"), 600, 300, 6);
        // Half the narrow road (2.25) plus half the verge (8) puts the left verge at x = −13, so
        // its inner edge, −5, meets the road's edge. The wide road reaches 1.5 further on each
        // side and covers the verge there, since its order is higher.
        mgr.sideTexture1 = Strip(root, "VergeLeft", verge, 16, 6, Middle - 2.25f - 8, -30);
        mgr.sideTexture2 = Strip(root, "VergeRight", verge, 16, 6, Middle + 2.25f + 8, -30);
        // The first picture is the narrow road's and the second the wide one's; a shorter list
        // yields null here instead of an index error.
        var roads = Texts(d, "roads");
        mgr.texture1 = Strip(root, "Road3", Picture(ctx, roads.ElementAtOrDefault(0), 450, 300, 4.5f), 4.5f, 6, Middle, -20);
        // The three pieces join end to end: the narrow road spans y −12 to 24, the passage 24 to
        // 27 and the wide road 27 to 63. Changing RoadLength, Tile or the base height 6 in one
        // place only would open a gap or an overlap.
        mgr.texture2 = Strip(root, "Road5", Picture(ctx, roads.ElementAtOrDefault(1), 750, 300, 7.5f), 7.5f, 6 + RoadLength + Tile, Middle, -19);
        mgr.passage = Child(root, "Passage", new Vector3(Middle, 6 + RoadLength / 2 + Tile / 2, 0));
        Draw(mgr.passage, Picture(ctx, Text(d, "passage"), 750, 300, 7.5f), new Vector2(7.5f, Tile), -19);

        var road = Child(root, "PlayerRoad", new Vector3(Middle, 0, 0));
        var player = Child(road, "PlayerCar", Vector3.Zero);
        player.tag = CarsGameManager.PlayerTag;
        var look = Draw(player, Picture(ctx, Text(d, "player"), 120, 240, 1.1f), new Vector2(1.1f, 2.2f), 10);
        var car = player.AddComponent<MainCarMovement>();
        car.carMaterial = look;
        // Without a "sounds" object this stays an undefined element, on which TryGetProperty would
        // throw; Source therefore tests the kind again before it looks up a name.
        var sounds = d.TryGetProperty("sounds", out var sd) && sd.ValueKind == JsonValueKind.Object ? sd : default;
        AudioSource? Source(string name)
        {
            var path = sounds.ValueKind == JsonValueKind.Object && sounds.TryGetProperty(name, out var v) ? v.GetString() : null;
            // The source is made even when no path is given, so every sound field of the car is
            // filled and only the clip may be missing.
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
        // The inactive parent keeps the templates out of the scene although each one is itself
        // left active; a copy placed under an active parent shows at once.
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
            // The lamps are 0.6 wide and sit 0.3 either side of the centre, so they meet in the
            // middle of the car. Their order 9 draws them over the police car (8) and under the
            // player's car (10).
            lights.firstLight = Child(t, "FirstLight", new Vector3(-0.3f, 0.1f, 0));
            Draw(lights.firstLight, Picture(ctx, lamps.ElementAtOrDefault(0), 100, 100, 0.6f), new Vector2(0.6f, 0.6f), 9);
            lights.secondLight = Child(t, "SecondLight", new Vector3(0.3f, 0.1f, 0));
            Draw(lights.secondLight, Picture(ctx, lamps.ElementAtOrDefault(1), 100, 100, 0.6f), new Vector2(0.6f, 0.6f), 9);
            list.Add(t);
        }
        // The police car, when the bundle has one, is the last entry, after the enemies in their
        // bundle order.
        mgr.enemyCarPrefabs = list.ToArray();

        var texts = d.TryGetProperty("texts", out var tx) ? tx : default;
        var tutorial = Hud(root, mgr, texts);
        fit.tutorialPanel = tutorial.tutorialPanel;
        // The label hangs beside the tutorial's canvas object, not inside it, so that object must
        // have a parent. It is shown only in debug.
        mgr.speedText = UiFactory.Label(tutorial.gameObject.transform.parent!.gameObject, "CarsSpeed", "", 28, Ink, TextAnchor.LowerRight, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-400, 48), new Vector2(-64, 160));
        mgr.speedText.gameObject.SetActive(mgr.debug);
    }

    private static CarsTutorial Hud(GameObject root, CarsGameManager mgr, JsonElement texts)
    {
        string T(string key) => LabirinthHud.Pick(texts, key);
        var top = GameCanvas(root, "Cars");
        var card = HowToPlay(top, "Cars", T, new[] { "steer", "avoid", "wide", "ready" },
            new CardLevels(mgr.SelectDifficulty, level => level, true, 0), ticks: 3, firstTick: 0, pagesInCard: true);

        var startGame = new GameObject("CarsStartGame");
        startGame.transform.SetParent(top.transform, false);
        startGame.SetActive(false);

        var tutorial = top.AddComponent<CarsTutorial>();
        tutorial.popUps = card.PopUps;
        tutorial.checkBoxes = card.Ticks;
        tutorial.gameMgr = mgr;
        tutorial.howToPlay = card.HowToPlay;
        tutorial.tutorialPanel = card.Panel;
        tutorial.startGame = startGame;
        // The handler reads the manager's countdown panel only through Skip at click time, so the
        // panel may be assigned after this line.
        card.Skip.onClick.AddListener(() =>
        {
            tutorial.Skip();
            card.Panel.SetActive(false);
        });

        mgr.countdownPanel = Countdown(top, "Cars");
        return tutorial;
    }


}
