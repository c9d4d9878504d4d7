using System.Numerics;
using System.Text.Json;
using MiravonHome.Games.Labirinth;
using Platform.Bundles;
using Platform.Physics3D;
using Platform.Ui;
using static MiravonHome.Games.BundleKit;

namespace MiravonHome.Games.Clawcrane;

/// <summary>
/// The component kind the Clawcrane's bundle configures: the manager, which the kind builds with everything around it
/// from the bundle's data — the view, the crane's floor, the toy and target templates (pictures from the bundle, 3D
/// colliders for the claw's ray), the claw with its bridge and motor, the catch sound — and the game's own screens:
/// the how-to-play card, the toy to catch and the countdown.
/// </summary>
public static class ClawcraneKinds
{
    private static readonly Color Ink = Contrast.Ink;

    /// <summary>Sorting orders: the target under the toys (the ray meets an overlapping toy first), the claw over all.</summary>
    public const int TargetOrder = 4, ToyOrder = 10, BridgeOrder = 190, ClawOrder = 200;

    public static void AttachTo(GameObject game)
    {
        Register();
        game.AddComponent<Downloader>();
    }

    public static void Register() => BundleComponents.Register("ClawcraneGameManager", static (go, d, ctx) => Build(go, d, ctx));

    private static Vector2 Pair(JsonElement d, string name, Vector2 fallback) =>
        d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 ? new Vector2(v[0].GetSingle(), v[1].GetSingle()) : fallback;

    private static void Build(GameObject root, JsonElement d, BundleContext ctx)
    {
        var mgr = root.AddComponent<ClawcraneGameManager>();
        mgr.moveSpeed = Number(d, "moveSpeed", 0.35f);
        mgr.scoreValue = (int)Number(d, "scoreValue", 25);
        mgr.repetitionIdeal = (int)Number(d, "repetitionIdeal", 4);
        mgr.xLimits = Pair(d, "xLimits", new Vector2(-6.5f, 6.5f));
        mgr.yLimits = Pair(d, "yLimits", new Vector2(-5.5f, 3.5f));

        var viewObject = Child(root, "ClawcraneView", Vector3.Zero);
        var view = viewObject.AddComponent<SpriteView>();
        view.backgroundColor = Color.FromBytes(28, 36, 52);
        var fit = viewObject.AddComponent<GameViewFit>();
        fit.view = view;
        fit.playCentre = new Vector2(0, 0);
        fit.playHalfHeight = 7.4f;
        fit.playHalfWidth = 8.6f;
        fit.tutorialRegion = new Vector4(-7.8f, 7.8f, -6.8f, 4.8f);
        Floor(Child(root, "Floor", new Vector3(0, -1, 1)));

        var templates = Child(root, "Templates", Vector3.Zero);
        templates.SetActive(false);
        var toys = Texts(d, "toys").Select(p => Picture(ctx, p, 200, 200, 1.5f)).ToArray();
        var normal = Child(templates, "Toy", Vector3.Zero);
        normal.tag = ClawcraneGameManager.ToyTag;
        Draw(normal, toys.FirstOrDefault(), new Vector2(1.5f, 1.5f), ToyOrder);
        var toyBox = normal.AddComponent<BoxCollider3D>();
        toyBox.size = new Vector3(1.2f, 1.2f, 0.2f);
        toyBox.isTrigger = true;
        normal.AddComponent<ClawcraneToy>().looks = toys;
        mgr.objectNormal = normal;

        var target = Child(templates, "TargetToy", Vector3.Zero);
        target.tag = ClawcraneGameManager.TargetTag;
        var halo = Child(target, "Halo", Vector3.Zero);
        Draw(halo, Picture(ctx, Text(d, "halo"), 256, 256, 2.4f), new Vector2(2.4f, 2.4f), TargetOrder - 1).color = Theme.mainColor;
        var targetLook = Picture(ctx, Text(d, "target"), 200, 200, 1.5f);
        Draw(target, targetLook, new Vector2(1.5f, 1.5f), TargetOrder);
        var targetBox = target.AddComponent<BoxCollider3D>();
        targetBox.size = new Vector3(1.3f, 1.3f, 0.2f);
        targetBox.isTrigger = true;
        mgr.objectTarget = target;

        // The crane: a bridge across the field at the claw's height, the claw on it.
        var bridge = Child(root, "ClawBridge", new Vector3(0, 0, mgr.yLimits.X));
        Draw(bridge, Picture(ctx, Text(d, "bridge"), 1280, 40, 16.6f), new Vector2(16.6f, 0.52f), BridgeOrder);
        var claw = Child(root, "Claw", new Vector3(0, -1, mgr.yLimits.X));
        claw.tag = "Player";
        Draw(claw, Picture(ctx, Text(d, "claw"), 200, 200, 1.7f), new Vector2(1.7f, 1.7f), ClawOrder).color = ClawcraneGameManager.SightColor(0);
        Sound(claw, ctx, Text(d, "motor"), true);
        claw.AddComponent<ClawAudio>();
        bridge.AddComponent<ClawBridge>().claw = claw.transform;
        mgr.sight = claw;
        mgr.catched = Sound(Child(root, "CatchSound", Vector3.Zero), ctx, Text(d, "catch"), false);
        var pop = Child(root, "ClawcranePoints", Vector3.Zero).AddComponent<WorldText>();
        pop.characterSize = 1;
        pop.color = new Color(Ink.r, Ink.g, Ink.b, 0);
        pop.sortingOrder = ClawOrder + 10;
        mgr.scorePop = pop;

        var texts = d.TryGetProperty("texts", out var t) ? t : default;
        var tutorial = Hud(root, mgr, texts, targetLook);
        fit.tutorialPanel = tutorial.tutorialPanel;

        var reach = Texts(d, "reach");
        var mark = Picture(ctx, reach.ElementAtOrDefault(0), 128, 128, 1.2f);
        tutorial.reachedSprite = Picture(ctx, reach.ElementAtOrDefault(1), 128, 128, 1.2f);
        // Right, left, up, down: each just past the line the claw must cross there.
        var places = new[] { new Vector3(4.5f, -1, 0.5f), new Vector3(-4.5f, -1, 0.5f), new Vector3(0, 3.3f, 0.5f), new Vector3(0, -3.6f, 0.5f) };
        tutorial.reachMarks = places.Select((p, i) =>
        {
            var go = Child(root, "ClawcraneReach" + i, p);
            Draw(go, mark, new Vector2(1.2f, 1.2f), 150);
            go.SetActive(false);
            return (GameObject?)go;
        }).ToArray();
    }

    /// <summary>The crane's floor, 16.6 × 12.2 units: padding inside a frame, drawn as flat shapes (the whole field is
    /// drawn every frame, and a shape costs the software renderer half of what a picture does).</summary>
    private static void Floor(GameObject floor)
    {
        const float w = 16.6f, h = 12.2f, edge = 0.3f;
        var frame = Color.FromBytes(59, 74, 102);
        void Rect(string name, Vector3 at, Vector2 size, Color color, int order)
        {
            var r = Child(floor, name, at).AddComponent<WorldRect>();
            r.size = size;
            r.color = color;
            r.sortingOrder = order;
        }
        Rect("Pad", Vector3.Zero, new Vector2(w - 2 * edge, h - 2 * edge), Color.FromBytes(207, 227, 242), -100);
        var seam = Color.FromBytes(180, 206, 228);
        for (int i = 1; i < 8; i++) Rect("SeamX" + i, new Vector3(-w / 2 + edge + i * (w - 2 * edge) / 8, 0, 0), new Vector2(0.06f, h - 2 * edge), seam, -99);
        for (int i = 1; i < 6; i++) Rect("SeamY" + i, new Vector3(0, -h / 2 + edge + i * (h - 2 * edge) / 6, 0), new Vector2(w - 2 * edge, 0.06f), seam, -99);
        Rect("EdgeTop", new Vector3(0, h / 2 - edge / 2, 0), new Vector2(w, edge), frame, -98);
        Rect("EdgeBottom", new Vector3(0, -h / 2 + edge / 2, 0), new Vector2(w, edge), frame, -98);
        Rect("EdgeLeft", new Vector3(-w / 2 + edge / 2, 0, 0), new Vector2(edge, h), frame, -98);
        Rect("EdgeRight", new Vector3(w / 2 - edge / 2, 0, 0), new Vector2(edge, h), frame, -98);
    }

    private static ClawcraneTutorial Hud(GameObject root, ClawcraneGameManager mgr, JsonElement texts, Sprite? targetLook)
    {
        string T(string key) => LabirinthHud.Pick(texts, key);
        var top = GameCanvas(root, "Clawcrane");
        top.AddComponent<CanvasGroup>();

        // What to catch, beside the field while playing: the target's picture and its name.
        var goal = UiFactory.Anchored(top, "ClawcraneGoal", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(64, -232), new Vector2(336, 136));
        var goalBg = goal.AddComponent<Image>();
        goalBg.color = new Color(1, 1, 1, 0.94f);
        goalBg.cornerRadius = 24;
        var pic = UiFactory.Anchored(goal, "ClawcraneGoalPicture", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-64, -160), new Vector2(64, -32)).AddComponent<Image>();
        pic.sprite = targetLook;
        pic.preserveAspect = true;
        pic.raycastTarget = false;
        var goalText = UiFactory.Label(goal, "ClawcraneGoalText", T("goal"), 32, Ink, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(1, 1), new Vector2(20, 24), new Vector2(-20, -176));
        goalText.horizontalOverflow = HorizontalWrapMode.Wrap;

        // Three rings for the practice catches, each ticked as it is made.
        var card = HowToPlay(top, "Clawcrane", T, new[] { "move", "practice", "ready" },
            new CardLevels(level => mgr.chosenDifficulty = level, level => level, true, 0), ticks: 3, firstTick: 0, tickSpacing: 88);

        var tutorial = card.HowToPlay.AddComponent<ClawcraneTutorial>();
        tutorial.popUps = card.PopUps;
        tutorial.checkBoxes = card.Ticks;
        tutorial.gameMgr = mgr;
        tutorial.howToPlay = card.HowToPlay;
        tutorial.tutorialPanel = card.Panel;
        card.Skip.onClick.AddListener(tutorial.Skip);
        var shows = top.AddComponent<ClawcraneGoalShown>();
        shows.goal = goal;
        shows.tutorialPanel = card.Panel;

        mgr.countdownPanel = Countdown(top, "Clawcrane");
        return tutorial;
    }

}

/// <summary>A toy of the layout: it takes one of the looks at random when it is laid.</summary>
public class ClawcraneToy : Component
{
    public Sprite?[] looks = Array.Empty<Sprite?>();

    protected override void Start()
    {
        if (looks.Length > 0 && GetComponent<SpriteRenderer>() is { } r) r.sprite = looks[GameRandom.Range(0, looks.Length)];
    }
}

/// <summary>The crane's bridge: it spans the field at the claw's height.</summary>
public class ClawBridge : Component
{
    public Transform? claw;

    protected override void LateUpdate()
    {
        if (claw == null) return;
        var p = transform.position;
        if (p.Y != claw.position.Y) transform.position = new Vector3(p.X, claw.position.Y, p.Z);
    }
}

/// <summary>The card naming the toy to catch: shown while the how-to-play card is not (that card says it).</summary>
public class ClawcraneGoalShown : Component
{
    public GameObject? goal, tutorialPanel;

    protected override void LateUpdate()
    {
        if (goal == null) return;
        bool shown = tutorialPanel == null || !tutorialPanel.activeInHierarchy;
        if (goal.activeSelf != shown) goal.SetActive(shown);
    }
}
