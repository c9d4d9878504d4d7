/*
 * Builds the Memory game's world objects and its overlay in one pass, then hands references
 * between them so the components find each other. AddTo hangs the view, the card template, the
 * board and the cursor under the existing game object and does nothing if there is none. The
 * template, glow, overlay, reach marks and start banner are switched off here and shown later by
 * other components. The handler is made before the guide, because HowToPlay reads its chosen level
 * and keeps a reference to it. In play, MemoryPointer copies the cursor's world position to the
 * overlay in LateUpdate.
 */
using System.Numerics;
using Platform.Physics3D;
using Platform.Ui;

namespace MiravonHome.Games.Memory;

/// <summary>
/// The Memory game's content under its game object in the games scene: the table, the card template (its two faces,
/// its glow and a box the cursor's ray hits), the cursor; and its overlay on the scene's canvas: the how-to-play card
/// with its level controls, the dwell ring that follows the cursor, and the start countdown.
/// </summary>
public static class MemoryScene
{
    public const string GameName = "Memory";
    /// <summary>Degrees a second a card turns: under 3° a frame even at 30 frames a second.</summary>
    public const float TurnSpeed = 85;
    /// <summary>A card's side before the board's scale (world units).</summary>
    public const float CardSide = 0.92f;

    private static readonly Color Ink = Contrast.Ink;

    public static void AddTo(GameObject canvas)
    {
        var game = GameObject.Find(GameName);
        if (game == null) return;
        var viewObject = WorldObject(game, "MemoryView", new Vector2(0, -0.3f));
        var view = viewObject.AddComponent<SpriteView>();
        view.orthographicSize = 6;
        view.backgroundColor = Color.FromBytes(220, 235, 223);
        var fit = viewObject.AddComponent<GameViewFit>();
        fit.view = view;
        fit.playCentre = new Vector2(0, -0.3f);

        var template = WorldObject(game, "Card", Vector2.Zero);
        template.tag = MemoryGameHandler.TargetTag;
        var box = template.AddComponent<BoxCollider3D>();
        box.size = new Vector3(CardSide, CardSide, 0.2f);
        box.isTrigger = true;
        var glow = WorldObject(template, "light", Vector2.Zero);
        // At 1.3 × 0.92 ≈ 1.2 units the glow is wider than the card, and its order 0 lies below
        // the faces' order 1, so it shows as a rim around them.
        Art(glow, MemoryArt.Glow, new Vector2(CardSide * 1.3f, CardSide * 1.3f), 240, 240, 0);
        glow.SetActive(false);
        Art(WorldObject(template, "cover", Vector2.Zero), MemoryArt.Cover(Theme.mainColor), new Vector2(CardSide, CardSide), 256, 256, 1);
        Art(WorldObject(template, "back", Vector2.Zero), MemoryArt.Face(0), new Vector2(CardSide, CardSide), 256, 256, 1);
        var card = template.AddComponent<MemoryCard>();
        card.RotationSpeed = TurnSpeed;
        // The template itself stays hidden; the handler receives it as its card.
        template.SetActive(false);

        var board = WorldObject(game, "Board", Vector2.Zero);
        var cursor = WorldObject(game, "Cursor", Vector2.Zero);
        var handler = board.AddComponent<MemoryGameHandler>();
        handler.card = template;
        handler.cursor = cursor;
        // The array index is the picture number, so sprite i must stay the drawing
        // MemoryArt.Face(i). Each is as wide as CardSide, like the template's faces.
        handler.sprites = Enumerable.Range(0, MemoryArt.PictureCount).Select(i => Sprite(MemoryArt.Face(i), 256, 256, CardSide)).ToArray();

        var overlay = UiFactory.Fill(canvas, "MemoryUI");
        // The overlay is switched off before anything is added, so the guide and its panels are
        // wired while it is hidden.
        overlay.SetActive(false);
        game.AddComponent<GameOverlay>().overlay = overlay;
        var tutorial = HowToPlay(overlay, handler);
        fit.tutorialPanel = tutorial.tutorialPanel;
        var marks = new GameObject?[4];
        // The order is a contract with MemoryTutorial.ShowReach, which reads index 0 as right, 1
        // as left, 2 as up and 3 as down. Reordering these points would tick the wrong mark.
        var reach = new[] { new Vector2(6, -0.5f), new Vector2(-6, -0.5f), new Vector2(0, 3), new Vector2(0, -3.6f) };
        for (int i = 0; i < 4; i++)
        {
            marks[i] = WorldObject(game, "MemoryReach" + i, reach[i]);
            Art(marks[i]!, MemoryArt.Reach(Theme.mainColor), new Vector2(0.9f, 0.9f), 128, 128, 5);
            marks[i]!.SetActive(false);
        }
        tutorial.reachMarks = marks;
        // Same 0.9 unit width as the marks' first sprite, so swapping it in does not change their
        // size.
        tutorial.reachedSprite = Sprite(MemoryArt.Reached, 128, 128, 0.9f);
        // The guide shows this banner two seconds after its last step and hides it again once play
        // has started.
        tutorial.startGame = StartBanner(overlay);
        handler.countdownPanel = BundleKit.Countdown(overlay, "Memory");
        // A 140 by 140 square centred on its anchor; MemoryPointer overwrites its position while
        // there is a cursor and a view.
        var pointer = UiFactory.Anchored(overlay, "MemoryPointer", Vector2.Zero, Vector2.Zero, new Vector2(-70, -70), new Vector2(70, 70));
        var ring = pointer.AddComponent<Image>();
        ring.sprite = UiSprite(MemoryArt.Ring, 280);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = 2;
        // The ring starts empty; the handler holds it as selectionProgress.
        ring.fillAmount = 0;
        // The pointer is drawn over the card's level and skip controls, so neither the ring nor
        // the dot may take the clicks meant for them.
        ring.raycastTarget = false;
        var dot = UiFactory.Anchored(pointer, "MemoryCursor", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-36, -36), new Vector2(36, 36)).AddComponent<Image>();
        dot.sprite = UiSprite(MemoryArt.Cursor(Theme.mainColor), 144);
        dot.raycastTarget = false;
        handler.selectionProgress = ring;
        // Being the last sibling puts the pointer above the guide, the banner and the countdown,
        // so it must come after they are made.
        pointer.transform.SetAsLastSibling();
        var follow = pointer.AddComponent<MemoryPointer>();
        follow.cursor = cursor;
    }

    private static GameObject WorldObject(GameObject parent, string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(at, 0);
        return go;
    }

    private static Sprite? Sprite(string svg, int w, int h, float worldWidth)
    {
        var tex = SvgImage.Render(svg, false, w, h, false);
        // Pixels per unit are w / worldWidth, so the picture comes out worldWidth units wide
        // whatever its pixel size: 256 pixels over 0.92 units is about 278 per unit. A failed
        // render gives null.
        return tex == null ? null : Platform.Ui.Sprite.Create(tex, new RectF(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), w / worldWidth);
    }

    /// <summary>
    /// Unlike Sprite, a failed render falls back to a 1 by 1 texture, so the overlay's images still
    /// get a sprite.
    /// </summary>
    private static Sprite UiSprite(string svg, int side) =>
        Platform.Ui.Sprite.Create(SvgImage.Render(svg, false, side, side) ?? new Texture2D(1, 1));

    private static void Art(GameObject go, string svg, Vector2 size, int w, int h, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        // Only the width sets the sprite's scale; size is then applied to the renderer for both
        // axes.
        r.sprite = Sprite(svg, w, h, size.X);
        r.size = size;
        r.sortingOrder = order;
    }

    private static MemoryTutorial HowToPlay(GameObject overlay, MemoryGameHandler handler)
    {
        // Maps the card's short keys to translation keys. A key without its own case is taken as a
        // step, so "0" becomes MEMORY_POPUP_0.
        static string T(string key) => I18nMgr.instance._(key switch
        {
            "title" => "MEMORY_HOW_TO_PLAY",
            "level" => "LEVEL",
            "easy" => "MEMORY_LEVEL_1",
            "medium" => "MEMORY_LEVEL_2",
            "hard" => "MEMORY_LEVEL_3",
            "skip" => "SKIP",
            _ => "MEMORY_POPUP_" + key,
        });
        // Declared ahead of the card because the level callback captures it, while the component
        // can only be added to the finished card. A level chosen before then is ignored by the
        // null check.
        MemoryTutorial? tutorial = null;
        var card = BundleKit.HowToPlay(overlay, "Memory", T, new[] { "0", "1", "2" },
            new BundleKit.CardLevels(level => tutorial?.ChooseLevel(level), level => level, false, handler.chosenLevel),
            ticks: 3, firstTick: 0, tickSpacing: 88, skipName: "Skip");
        tutorial = card.HowToPlay.AddComponent<MemoryTutorial>();
        tutorial.popUps = card.PopUps;
        tutorial.checkBoxes = card.Ticks;
        tutorial.gameMgr = handler;
        tutorial.howToPlay = card.HowToPlay;
        tutorial.tutorialPanel = card.Panel;
        card.Skip.onClick.AddListener(tutorial.Skip);
        return tutorial;
    }

    private static GameObject StartBanner(GameObject overlay)
    {
        var banner = UiFactory.Anchored(overlay, "MemoryStartGame", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-480, -304), new Vector2(480, -200));
        var bg = banner.AddComponent<Image>();
        bg.color = Color.white;
        bg.cornerRadius = 24;
        UiFactory.Label(banner, "MemoryStartGameLabel", I18nMgr.instance._("GAME_TUTORIAL"), 40, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0));
        banner.SetActive(false);
        return banner;
    }

}

/// <summary>Draws the pointer and its dwell ring over everything, where the game's cursor lies in the world.</summary>
public class MemoryPointer : Component
{
    public GameObject? cursor;

    protected override void LateUpdate()
    {
        var view = SpriteView.main;
        // Without a cursor or a main view the pointer stays where it was last drawn.
        if (cursor == null || view == null) return;
        var p = view.WorldToScreenPoint(cursor.transform.position);
        var screen = UiSystem.ScreenSize;
        // The overlay counts height from the opposite edge to WorldToScreenPoint: on a screen 1080
        // high, 300 becomes 780.
        transform.position = new Vector3(p.X, screen.Y - p.Y, 0);
    }
}
