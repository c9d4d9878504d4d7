using System.Numerics;
using System.Text.Json;
using MiravonHome.Games.Labirinth;
using Platform.Bundles;
using Platform.Physics2D;
using Platform.Ui;
using ParticleSystem = Platform.Graphics.ParticleSystem;
using static MiravonHome.Games.BundleKit;

namespace MiravonHome.Games.Rabbit;

/// <summary>
/// The component kind the Rabbit's bundle configures: the manager, which the kind builds with everything around it
/// from the bundle's data — the meadow, the scenarios (each with its path, "bends", "carrots", "traps",
/// "rabbitStartPoint", "rabbitAtEnd" and the nest "treeEndPoint"), the rabbit with its trap effect, the sounds — and
/// the game's own screens: the how-to-play card and the countdown. The game has no card in the choice: its object
/// of the games scene is played through the framework by name.
/// </summary>
public static class RabbitKinds
{
    public const string GameName = "Rabbit";

    /// <summary>World sizes: the rabbit, a bend's box, the rabbit's box, carrots, traps, the nest.</summary>
    public const float RabbitSize = 1.3f, BendBox = 1.0f, RabbitBox = 0.6f, ItemSize = 0.9f, NestSize = 2.0f;

    /// <summary>The game's object of the games scene, named and tagged as the framework finds it.</summary>
    public static GameObject AddTo()
    {
        var go = new GameObject(GameName) { tag = GamesManager.Tag };
        go.AddComponent<GamesManager>().repetitionsIdealDefault = 3;
        Register();
        go.AddComponent<Downloader>();
        return go;
    }

    /// <summary>
    /// A Rabbit game activity for the games scene, with the values the pointer games of the choice are given: the
    /// joystick held lying on the back, 64 s. The game has no code, so the development scene, the benchmark and the
    /// tests start it with this instead of a card.
    /// </summary>
    public static Game NewGame(float duration = 64) =>
        Game.gameFactory(null, "TYPE_FRONTALPLANE", "CALIB_SUPINE", "SENSOR_TIBIA", "ANGLE_FRONTAL_SAGITTAL", "WORK_POS_LAY_UP", GameName,
            "Joystick", 1, "left", "medium", 8, 30, -1, duration, null, false, "", 5, 0, -999, -999, 0, 0, false, 4, 3, 0, 1, -180, 1);

    /// <summary>Starts a session of one Rabbit game in the games scene, as the choice does for a game with a code.</summary>
    public static void StartSession(float duration = 64)
    {
        var run = Base.instance?.activityMgr ?? throw new InvalidOperationException("The games scene is not loaded");
        run.currActIndex = -1;
        run.activities.Clear();
        run.activities.Add(NewGame(duration));
        run.nextSequence();
    }

    public static void Register() => BundleComponents.Register("RabbitGameManager", static (go, d, ctx) => Build(go, d, ctx));

    private static Vector2[] Points(JsonElement d, string name) =>
        d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle())).ToArray() : Array.Empty<Vector2>();

    private static Color Hex(string? hex, Color fallback) =>
        hex is { Length: 7 } h && h[0] == '#'
            ? Color.FromBytes(Convert.ToByte(h[1..3], 16), Convert.ToByte(h[3..5], 16), Convert.ToByte(h[5..7], 16)) : fallback;

    private static void Trigger(GameObject go, float side)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(side, side);
        box.isTrigger = true;
    }

    private static void Build(GameObject root, JsonElement d, BundleContext ctx)
    {
        var mgr = root.AddComponent<RabbitGameManager>();
        mgr.scoreValue = (int)Number(d, "scoreValue", 80);
        mgr.waitDelay = Number(d, "waitDelay", 2);
        mgr.difficulty = (int)Number(d, "difficulty", 2);

        var viewObject = Child(root, "RabbitView", new Vector3(0, -0.75f, 0));
        var view = viewObject.AddComponent<SpriteView>();
        view.backgroundColor = Hex(Text(d, "meadowColor"), Color.FromBytes(156, 203, 114));
        var fit = viewObject.AddComponent<GameViewFit>();
        fit.view = view;
        // The meadow's top stays clear of the game page's bar.
        fit.playCentre = new Vector2(0, -0.3f);
        fit.playHalfHeight = 6.6f;
        fit.playHalfWidth = 7.6f;
        fit.tutorialRegion = new Vector4(-5.8f, 5.0f, -3.9f, 2.1f);

        // Tufts of grass strewn over the meadow (a picture over the whole window would cost the software renderer
        // most of a frame).
        var meadow = Child(root, "Meadow", new Vector3(0, 0, 1));
        var tuft = Picture(ctx, Text(d, "grass"), 40, 30, 0.5f);
        var strew = new Random(142);
        for (int i = 0; i < 70; i++)
            Draw(Child(meadow, "grass" + i, new Vector3(-9 + (float)strew.NextDouble() * 18, -7 + (float)strew.NextDouble() * 12, 0)), tuft, new Vector2(0.5f, 0.375f), -100);

        var pathColour = Hex(Text(d, "pathColor"), Color.FromBytes(233, 215, 168));
        float pathWidth = Number(d, "pathWidth", 1.1f);
        var bend = Picture(ctx, Text(d, "bend"), 100, 100, BendBox);
        var carrot = Picture(ctx, Text(d, "carrot"), 120, 120, ItemSize);
        var trap = Picture(ctx, Text(d, "trap"), 140, 120, ItemSize * 1.2f);
        var nest = Picture(ctx, Text(d, "nest"), 200, 200, NestSize);
        var atEnd = Picture(ctx, Text(d, "rabbitAtEnd"), 200, 200, NestSize);
        var start = Picture(ctx, Text(d, "start"), 100, 100, 0.9f);

        var scenarios = Child(root, "scenarios", Vector3.Zero);
        mgr.scenarios = scenarios;
        int index = 0;
        if (d.TryGetProperty("scenarios", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var s in list.EnumerateArray())
            {
                var path = Points(s, "path");
                var go = Child(scenarios, "scenario" + index++, Vector3.Zero);
                if (path.Length >= 2)
                {
                    var line = Child(go, "Path", Vector3.Zero).AddComponent<WorldLine>();
                    line.startWidth = line.endWidth = pathWidth;
                    line.startColor = line.endColor = pathColour;
                    line.sortingOrder = -50;
                    line.positionCount = path.Length;
                    for (int i = 0; i < path.Length; i++) line.SetPosition(i, new Vector3(path[i], 0));
                    // Fill the corners: a square of the path's colour at each bend.
                    for (int i = 1; i < path.Length - 1; i++)
                    {
                        var joint = Child(go, "Joint" + i, new Vector3(path[i], 0)).AddComponent<WorldLine>();
                        joint.startWidth = joint.endWidth = pathWidth;
                        joint.startColor = joint.endColor = pathColour;
                        joint.sortingOrder = -50;
                        joint.positionCount = 2;
                        joint.SetPosition(0, new Vector3(path[i] - new Vector2(pathWidth / 2, 0), 0));
                        joint.SetPosition(1, new Vector3(path[i] + new Vector2(pathWidth / 2, 0), 0));
                    }
                }
                var bends = Child(go, "bends", Vector3.Zero);
                for (int i = 1; i < path.Length - 1; i++)
                {
                    var b = Child(bends, "bend" + (i - 1), new Vector3(path[i], 0));
                    Draw(b, bend, new Vector2(BendBox, BendBox), 2);
                    Trigger(b, BendBox);
                }
                var carrots = Child(go, "carrots", Vector3.Zero);
                var cs = Points(s, "carrots");
                for (int i = 0; i < cs.Length; i++)
                {
                    var c = Child(carrots, "carrot" + i, new Vector3(cs[i], 0));
                    Draw(c, carrot, new Vector2(ItemSize, ItemSize), 4);
                    Trigger(c, ItemSize * 0.7f);
                }
                var traps = Child(go, "traps", Vector3.Zero);
                var ts = Points(s, "traps");
                for (int i = 0; i < ts.Length; i++)
                {
                    var t = Child(traps, "trap" + i, new Vector3(ts[i], 0));
                    Draw(t, trap, new Vector2(ItemSize * 1.2f, ItemSize), 3);
                    Trigger(t, ItemSize * 0.7f);
                }
                var first = path.Length > 0 ? path[0] : Vector2.Zero;
                var last = path.Length > 0 ? path[^1] : Vector2.Zero;
                Draw(Child(go, "rabbitStartPoint", new Vector3(first, 0)), start, new Vector2(0.9f, 0.9f), 1);
                var home = Child(go, "Nest", new Vector3(last + new Vector2(0, 0.5f), 0));
                Draw(home, nest, new Vector2(NestSize, NestSize), 5);
                var end = Child(go, "treeEndPoint", new Vector3(last, 0));
                Trigger(end, BendBox);
                var sitting = Child(go, "rabbitAtEnd", new Vector3(last + new Vector2(0, 0.5f), 0));
                Draw(sitting, atEnd, new Vector2(NestSize, NestSize), 6);
                sitting.SetActive(false);
                go.SetActive(false);
            }

        var looks = Texts(d, "rabbit").Select(p => Picture(ctx, p, 200, 200, RabbitSize)).ToArray();
        var rabbit = Child(root, "Rabbit", Vector3.Zero);
        // The trap's effect is the rabbit's first child.
        var stars = Child(rabbit, "TrapEffect", new Vector3(0, 0.4f, 0)).AddComponent<ParticleSystem>();
        stars.playOnAwake = false;
        stars.loop = true;
        stars.duration = 0.5f;
        stars.burstCount = 8;
        stars.rateOverTime = 12;
        stars.startLifetime = 0.7f;
        stars.startSpeedMin = 0.8f;
        stars.startSpeedMax = 1.6f;
        stars.startSize = 0.35f;
        stars.gravityModifier = 0;
        stars.sortingOrder = 12;
        stars.sprite = Picture(ctx, Text(d, "burst"), 64, 64, 0.35f);
        Draw(rabbit, looks.ElementAtOrDefault(1), new Vector2(RabbitSize, RabbitSize), 10);
        var body = rabbit.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0;
        Trigger(rabbit, RabbitBox);
        var actor = rabbit.AddComponent<RabbitActor>();
        actor.left_rabbit_image = looks.ElementAtOrDefault(0);
        actor.right_rabbit_image = looks.ElementAtOrDefault(1);
        actor.front_rabbit_image = looks.ElementAtOrDefault(2);
        actor.back_rabbit_image = looks.ElementAtOrDefault(3);
        actor.minOffset = Number(d, "minOffset", 0.02f);
        rabbit.SetActive(false);
        mgr.rabbit = rabbit;

        var audio = Child(root, "Sounds", Vector3.Zero);
        var sounds = d.TryGetProperty("sounds", out var so) ? so : default;
        string? S(string key) => sounds.ValueKind == JsonValueKind.Object ? Text(sounds, key) : null;
        mgr.carrotAudio = Sound(Child(audio, "carrot", Vector3.Zero), ctx, S("carrot"), false);
        mgr.nestAudio = Sound(Child(audio, "nest", Vector3.Zero), ctx, S("nest"), false);
        mgr.hitTrapAudio = Sound(Child(audio, "trap", Vector3.Zero), ctx, S("trap"), false);

        var texts = d.TryGetProperty("texts", out var t0) ? t0 : default;
        fit.tutorialPanel = Hud(root, mgr, texts).tutorialPanel;
    }

    private static RabbitTutorial Hud(GameObject root, RabbitGameManager mgr, JsonElement texts)
    {
        string T(string key) => LabirinthHud.Pick(texts, key);
        var top = GameCanvas(root, "Rabbit");
        var card = HowToPlay(top, "Rabbit", T, new[] { "move", "nest", "ready" },
            new CardLevels(mgr.SelectDifficulty, _ => mgr.difficulty, false, mgr.difficulty), pagesInCard: true);

        var tutorial = card.HowToPlay.AddComponent<RabbitTutorial>();
        tutorial.popUps = card.PopUps;
        tutorial.gameMgr = mgr;
        tutorial.howToPlay = card.HowToPlay;
        tutorial.tutorialPanel = card.Panel;
        card.Skip.onClick.AddListener(tutorial.Skip);

        mgr.countdownPanel = Countdown(top, "Rabbit");
        return tutorial;
    }


}
