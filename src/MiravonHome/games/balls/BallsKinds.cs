using System.Numerics;
using System.Text.Json;
using MiravonHome.Games.Labirinth;
using Platform.Bundles;
using Platform.Physics2D;
using Platform.Ui;
using static MiravonHome.Games.BundleKit;

namespace MiravonHome.Games.Balls;

/// <summary>
/// The component kind the Balls' bundle configures: the manager, which the kind builds with everything around it from
/// the bundle's data — the view, the closed field with its walls, the paddle, the four baskets with their markers and
/// wrong marks, the spawn points, the ball templates, the swap sign, the sounds — and the game's own screens: the
/// how-to-play card and the countdown.
/// </summary>
public static class BallsKinds
{

    /// <summary>The field's half width and half height: the baskets open on its left and right edges.</summary>
    public const float HalfWidth = 5, HalfHeight = 4.5f;
    public const float BallRadius = 0.42f;
    /// <summary>The baskets' middles, in their fixed order: upper left, lower left, lower right, upper right.</summary>
    public static readonly Vector2[] BasketAt = { new(-5.8f, 2.25f), new(-5.8f, -2.25f), new(5.8f, -2.25f), new(5.8f, 2.25f) };
    /// <summary>The spawn points along the top edge.</summary>
    public static readonly Vector2[] SpawnAt = { new(-0.5f, 3.9f), new(0, 3.9f), new(0.5f, 3.9f) };

    public static void AttachTo(GameObject game)
    {
        Register();
        game.AddComponent<Downloader>();
    }

    public static void Register() => BundleComponents.Register("BallsGameManager", static (go, d, ctx) => Build(go, d, ctx));

    private static void Wall(GameObject root, string name, Sprite? look, Vector2 at, Vector2 size)
    {
        var go = Child(root, name, new Vector3(at, 0));
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.bounciness = 0.8f;
        box.friction = 0;
        // The wall's picture is drawn along its length.
        bool upright = size.Y > size.X;
        var r = Draw(go, look, upright ? new Vector2(size.Y, size.X) : size, 2);
        if (upright) go.transform.localEulerZ = 90;
        if (upright) box.size = new Vector2(size.Y, size.X);
    }

    private static void Build(GameObject root, JsonElement d, BundleContext ctx)
    {
        // The manager's object is inactive while its parts are put in place: it binds to them when it wakes.
        bool wasActive = root.activeSelf;
        root.SetActive(false);
        var mgr = root.AddComponent<BallsGameManager>();
        mgr.scoreValue = d.TryGetProperty("scoreValue", out var sv) && sv.ValueKind == JsonValueKind.Number ? sv.GetInt32() : 50;
        mgr.difficulty = d.TryGetProperty("difficulty", out var dv) && dv.ValueKind == JsonValueKind.Number ? Math.Clamp(dv.GetInt32(), 1, 3) : 2;

        var viewObject = Child(root, "BallsView", Vector3.Zero);
        var view = viewObject.AddComponent<SpriteView>();
        view.backgroundColor = Color.FromBytes(226, 232, 240);
        var fit = viewObject.AddComponent<GameViewFit>();
        fit.view = view;
        fit.playCentre = new Vector2(0, 0.9f);
        fit.playHalfHeight = 6.3f;
        fit.playHalfWidth = 8.6f;
        fit.tutorialRegion = new Vector4(-7, 7, -5, 5);

        Draw(Child(root, "BallsField", Vector3.Zero), Picture(ctx, Text(d, "field"), 1000, 900, 10), new Vector2(2 * HalfWidth, 2 * HalfHeight), -10);
        var wall = Picture(ctx, Text(d, "wall"), 400, 40, 4);
        // The closed field: top and bottom across the baskets too, the baskets' backs and the piece between two baskets.
        Wall(root, "BallsWallTop", wall, new Vector2(0, HalfHeight + 0.2f), new Vector2(13.8f, 0.4f));
        Wall(root, "BallsWallBottom", wall, new Vector2(0, -HalfHeight - 0.2f), new Vector2(13.8f, 0.4f));
        foreach (int side in new[] { -1, 1 })
        {
            string s = side < 0 ? "Left" : "Right";
            Wall(root, "BallsWallBack" + s, wall, new Vector2(side * 6.7f, 0), new Vector2(0.4f, 9.4f));
            Wall(root, "BallsWallMiddle" + s, wall, new Vector2(side * 5.85f, 0), new Vector2(1.7f, 0.3f));
        }

        // The paddle: a body that follows its turned transform.
        mgr.divider = Child(root, "BallsDivider", Vector3.Zero);
        mgr.divider.transform.localEulerZ = 180;
        mgr.divider.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var paddle = mgr.divider.AddComponent<BoxCollider2D>();
        paddle.size = new Vector2(4.4f, 0.36f);
        paddle.bounciness = 1;
        paddle.friction = 0;
        Draw(mgr.divider, Picture(ctx, Text(d, "divider"), 440, 48, 4.4f), new Vector2(4.4f, 0.48f), 5);

        var kinds = Texts(d, "balls");
        var ballSprites = new Sprite?[BallsGameManager.Kinds.Length];
        for (int k = 0; k < ballSprites.Length; k++) ballSprites[k] = Picture(ctx, kinds.ElementAtOrDefault(k), 200, 200, 2 * BallRadius);

        var sounds = d.TryGetProperty("sounds", out var sd) && sd.ValueKind == JsonValueKind.Object ? sd : default;
        string? SoundPath(string name) => sounds.ValueKind == JsonValueKind.Object ? Text(sounds, name) : null;

        var bin = Picture(ctx, Text(d, "bin"), 160, 440, 1.6f);
        var wrong = Picture(ctx, Text(d, "wrong"), 200, 200, 2.6f);
        var wanted = Texts(d, "baskets");
        for (int i = 0; i < BasketAt.Length; i++)
        {
            var basket = Child(root, "Basket" + i, new Vector3(BasketAt[i], 0));
            // The marker is the basket's first child, its wrong mark the marker's first child.
            var marker = Child(basket, "BallMarker" + i, Vector3.Zero);
            marker.transform.localScale = new Vector3(0.45f, 0.45f, 1);
            var markerLook = Draw(marker, null, new Vector2(2.6f, 2.6f), 3);
            var cross = Child(marker, "WrongMark" + i, Vector3.Zero);
            Draw(cross, wrong, new Vector2(2.6f, 2.6f), 4);
            cross.SetActive(false);
            Draw(Child(basket, "BasketBin" + i, Vector3.Zero), bin, new Vector2(1.6f, 4.4f), -5);
            var trigger = basket.AddComponent<BoxCollider2D>();
            trigger.size = new Vector2(1.3f, 4.1f);
            trigger.isTrigger = true;
            Sound(basket, "RightBall" + i, ctx, SoundPath("right"));
            Sound(basket, "WrongBall" + i, ctx, SoundPath("wrong"));
            var checker = basket.AddComponent<BallChecker>();
            checker.DefaultTag = checker.wantedTag = wanted.ElementAtOrDefault(i) ?? BallsGameManager.Kinds[i < 2 ? 0 : 1];
            checker.ballsSprites = ballSprites;
            checker.ballMarker = markerLook;
            checker.catchAt = new Vector3(BasketAt[i], 0);
            markerLook.sprite = ballSprites[BallChecker.GetTagSpriteIndex(checker.DefaultTag)];
            mgr.ballcheckers[i] = checker;
        }

        var spawns = Child(root, "BallsSpawns", Vector3.Zero);
        mgr.spawnObjects = SpawnAt.Select((p, i) => (GameObject?)Child(spawns, "Spawn" + i, new Vector3(p, 0))).ToArray();

        var templates = Child(root, "BallsTemplates", Vector3.Zero);
        templates.SetActive(false);
        for (int k = 0; k < BallsGameManager.Kinds.Length; k++)
        {
            var t = Child(templates, "Ball_" + BallsGameManager.Kinds[k], Vector3.Zero);
            t.tag = BallsGameManager.Kinds[k];
            Draw(t, ballSprites[k], new Vector2(2 * BallRadius, 2 * BallRadius), 6);
            t.AddComponent<Rigidbody2D>().gravityScale = 0;
            var disc = t.AddComponent<CircleCollider2D>();
            disc.radius = BallRadius;
            // A ball weighs 1, so that its throw's impulse is its speed.
            disc.density = 1 / (MathF.PI * BallRadius * BallRadius);
            disc.bounciness = 0.9f;
            disc.friction = 0;
            t.AddComponent<BallFlight>();
            mgr.ballsPrefabs[k] = t;
        }

        mgr.swapImg = Child(root, "swapImg", new Vector3(0, -3.3f, 0));
        Draw(mgr.swapImg, Picture(ctx, Text(d, "swapImg"), 300, 160, 2.4f), new Vector2(2.4f, 1.28f), 8);
        mgr.swapAudio = Sound(root, "BallsSwapSound", ctx, SoundPath("swap"));
        mgr.bounce = Sound(root, "BallsBounce", ctx, SoundPath("bounce"));

        var texts = d.TryGetProperty("texts", out var tx) ? tx : default;
        var tutorial = Hud(root, mgr, texts);
        fit.tutorialPanel = tutorial.tutorialPanel;
        root.SetActive(wasActive);
    }

    private static BallsTutorial Hud(GameObject root, BallsGameManager mgr, JsonElement texts)
    {
        string T(string key) => LabirinthHud.Pick(texts, key);
        var top = GameCanvas(root, "Balls");
        var card = HowToPlay(top, "Balls", T, new[] { "move", "sort", "swap", "kind", "ready" },
            new CardLevels(mgr.SelectDifficulty, level => level, true, 0), ticks: 3);

        var tutorial = card.HowToPlay.AddComponent<BallsTutorial>();
        tutorial.popUps = card.PopUps;
        tutorial.checkBoxes = card.Ticks;
        tutorial.gameMgr = mgr;
        tutorial.howToPlay = card.HowToPlay;
        tutorial.tutorialPanel = card.Panel;
        card.Skip.onClick.AddListener(tutorial.Skip);

        mgr.countdownPanel = Countdown(top, "Balls");
        return tutorial;
    }


}
