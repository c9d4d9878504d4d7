using System.Numerics;
using System.Text.Json;
using MiravonHome.Games.Labirinth;
using Platform.Bundles;
using Platform.Ui;
using static MiravonHome.Games.BundleKit;

namespace MiravonHome.Games.Unlocker;

/// <summary>
/// The component kind the Unlocker's bundle configures: the manager, which the kind builds with everything around it
/// from the bundle's data — the view, the lock with its three bolts and the combination's window, the dial with its ten
/// numbers and the pointer, the sounds — and the game's own screens: the how-to-play card and the countdown.
/// </summary>
public static class UnlockerKinds
{

    /// <summary>Where the lock and the dial stand in the world.</summary>
    public static readonly Vector3 LockAt = new(-2.2f, -0.6f, 0), DialAt = new(5.4f, -0.6f, 0);
    /// <summary>The bolts' heights on the lock.</summary>
    public static readonly float[] BoltHeights = { 2.2f, 0, -2.2f };

    public static void AttachTo(GameObject game)
    {
        Register();
        game.AddComponent<Downloader>();
    }

    public static void Register() => BundleComponents.Register("UnlockerGameManager", static (go, d, ctx) => Build(go, d, ctx));

    private static WorldText Label(GameObject parent, string name, Vector3 at, float size, int order)
    {
        var t = Child(parent, name, at).AddComponent<WorldText>();
        t.characterSize = size;
        t.sortingOrder = order;
        t.color = UnlockerGameManager.Clear;
        return t;
    }

    private static void Build(GameObject root, JsonElement d, BundleContext ctx)
    {
        // The manager's object is inactive while its parts are put in place: it binds to them when it wakes.
        bool wasActive = root.activeSelf;
        root.SetActive(false);
        var mgr = root.AddComponent<UnlockerGameManager>();
        mgr.scoreValue = (int)Number(d, "scoreValue", 50);
        mgr.minCorrect = (int)Number(d, "minCorrect", 10);
        mgr.difficulty = (int)Number(d, "difficulty", 2);

        var viewObject = Child(root, "UnlockerView", new Vector3(0, 0, 0));
        var view = viewObject.AddComponent<SpriteView>();
        view.backgroundColor = Color.FromBytes(226, 232, 240);
        var fit = viewObject.AddComponent<GameViewFit>();
        fit.view = view;
        fit.playCentre = new Vector2(1.2f, 0.4f);
        fit.playHalfHeight = 7.2f;
        fit.playHalfWidth = 10.4f;
        fit.tutorialRegion = new Vector4(-8.6f, 11f, -6.4f, 5.2f);
        Draw(Child(root, "UnlockerWall", new Vector3(0, 0, 1)), Picture(ctx, Text(d, "wall"), 1600, 900, 48), new Vector2(48, 27), -100);

        var lockBody = Child(root, "UnlockerLock", LockAt);
        Draw(lockBody, Picture(ctx, Text(d, "lock"), 600, 720, 7.5f), new Vector2(7.5f, 9), 0);
        var bolt = Picture(ctx, Text(d, "bolt"), 480, 120, 4.8f);
        for (int i = 0; i < 3; i++)
        {
            var c = Child(lockBody, "Cylinder" + (i + 1), new Vector3(-3.3f, BoltHeights[i], 0));
            Draw(c, bolt, new Vector2(4.8f, 1.2f), 2);
            mgr.cylinders[i] = c;
        }
        // The keeper the bolts slide out of, drawn over them.
        Draw(Child(lockBody, "UnlockerKeeper", new Vector3(-5.7f, 0, 0)), Picture(ctx, Text(d, "keeper"), 160, 720, 1.6f), new Vector2(1.6f, 7.2f), 3);
        var window = Child(lockBody, "UnlockerWindow", new Vector3(0.2f, 3.75f + 0.6f, 0));
        Draw(window, Picture(ctx, Text(d, "window"), 600, 140, 6), new Vector2(6, 1.4f), 4);
        for (int i = 0; i < 3; i++) Label(window, "frontText" + (i + 1), new Vector3(-2 + 2 * i, 0, 0), 0.95f, 5);

        mgr.radial = Child(root, "UnlockerDial", DialAt);
        Draw(mgr.radial, Picture(ctx, Text(d, "dial"), 1000, 1000, 10), new Vector2(10, 10), 1);
        for (int i = 0; i < 10; i++)
        {
            string number = (i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var label = Label(mgr.radial, number, Vector3.Zero, 0.9f, 3);
            label.text = number;
            label.color = UnlockerGameManager.Black;
        }
        Draw(Child(root, "UnlockerPointer", DialAt + new Vector3(0, 5.15f, 0)), Picture(ctx, Text(d, "pointer"), 120, 120, 1.2f), new Vector2(1.2f, 1.2f), 6);
        Draw(Child(root, "UnlockerDialCap", DialAt), Picture(ctx, Text(d, "cap"), 300, 300, 3), new Vector2(3, 3), 4);

        var tickSource = Sound(root, "UnlockerTick", ctx, Text(d, "tick"));
        tickSource.gameObject.SetActive(false);
        var tick = tickSource.gameObject.AddComponent<ContinuousSound>();
        tick.clip = tickSource.clip;
        tickSource.gameObject.SetActive(true);
        mgr.tick = tick;
        mgr.unlockMid = Sound(root, "UnlockerMid", ctx, Text(d, "unlockMid"));
        mgr.unlockFinal = Sound(root, "UnlockerFinal", ctx, Text(d, "unlockFinal"));
        mgr.fullyUnlocked = Sound(root, "UnlockerOpen", ctx, Text(d, "fullyUnlocked"));

        var texts = d.TryGetProperty("texts", out var t) ? t : default;
        var tutorial = Hud(root, mgr, texts);
        fit.tutorialPanel = tutorial.tutorialPanel;
        root.SetActive(wasActive);
    }

    private static UnlockerTutorial Hud(GameObject root, UnlockerGameManager mgr, JsonElement texts)
    {
        var (tutorial, countdown) = TickedHud<UnlockerTutorial>(root, "Unlocker", key => LabirinthHud.Pick(texts, key),
            new[] { "turn", "find", "sum", "ready" }, 3, mgr.SelectDifficulty);
        tutorial.gameMgr = mgr;
        mgr.countdownPanel = countdown;
        return tutorial;
    }


}
