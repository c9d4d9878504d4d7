using System.Numerics;
using System.Text.Json;
using Platform.Bundles;
using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>
/// What the games' bundle kinds build their scenes from: values read from a kind's data, pictures and sounds from the
/// bundle, plain children, and the screens every game's guide has alike (the how-to-play card with its level buttons,
/// and the countdown).
/// </summary>
public static class BundleKit
{
    private static readonly Color LevelOff = Color.FromBytes(226, 231, 238);
    private static readonly Color Muted = Color.FromBytes(84, 92, 102);

    /// <summary>An SVG of the bundle drawn at w × h pixels as a sprite <paramref name="worldWidth"/> world units wide.</summary>
    public static Sprite? Picture(BundleContext ctx, string? path, int w, int h, float worldWidth, Vector2? pivot = null)
    {
        var svg = path == null ? null : ctx.ReadText(path);
        if (svg == null)
        {
            if (path != null) Debug.LogError("no picture " + path + " in " + ctx.BundleName);
            return null;
        }
        var tex = SvgImage.Render(svg, false, w, h, false);
        return tex == null ? null : Sprite.Create(tex, new RectF(0, 0, tex.width, tex.height), pivot ?? new Vector2(0.5f, 0.5f), w / worldWidth);
    }

    public static string? Text(JsonElement d, string name) =>
        d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static string[] Texts(JsonElement d, string name) =>
        d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Select(e => e.GetString() ?? "").ToArray() : Array.Empty<string>();

    public static float Number(JsonElement d, string name, float fallback) =>
        d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    public static SpriteRenderer Draw(GameObject go, Sprite? sprite, Vector2 size, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = size;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A sound of the bundle on <paramref name="go"/>, played when asked.</summary>
    public static AudioSource Sound(GameObject go, BundleContext ctx, string? path, bool loop)
    {
        var a = go.AddComponent<AudioSource>();
        a.playOnAwake = false;
        a.loop = loop;
        if (path != null) a.clip = ctx.LoadAudioClip(path);
        return a;
    }

    /// <summary>A sound of the bundle on a child of its own.</summary>
    public static AudioSource Sound(GameObject parent, string name, BundleContext ctx, string? path) =>
        Sound(Child(parent, name, Vector3.Zero), ctx, path, false);

    /// <summary>
    /// Lights the chosen level's button. With <paramref name="noneIsMedium"/> a game that plays the medium level when
    /// none is pressed shows it chosen.
    /// </summary>
    public static void ShowLevel((Image bg, Text label)[] levels, int level, bool noneIsMedium)
    {
        int shown = noneIsMedium && level == 0 ? 2 : level;
        for (int i = 0; i < levels.Length; i++)
        {
            bool on = i + 1 == shown;
            levels[i].bg.color = on ? Theme.mainColor : LevelOff;
            levels[i].label.color = on ? Contrast.TextOn(Theme.mainColor, 32) : Contrast.Ink;
        }
    }

    /// <summary>
    /// The how-to-play card's three level buttons (Easy, Medium, Hard from the bundle's texts): a press selects its
    /// level and lights the one <paramref name="shown"/> names for it.
    /// </summary>
    public static (Image bg, Text label)[] LevelButtons(GameObject panel, string game, Func<string, string> T, Action<int> select,
        Func<int, int> shown, bool noneIsMedium)
    {
        var levels = new (Image bg, Text label)[3];
        string[] levelKeys = { "easy", "medium", "hard" };
        for (int i = 0; i < 3; i++)
        {
            int level = i + 1;
            float w = (680 - 96 - 32) / 3f, x = 48 + i * (w + 16);
            var b = UiFactory.Anchored(panel, game + "Level" + level, Vector2.Zero, Vector2.Zero, new Vector2(x, 152), new Vector2(x + w, 248));
            var img = b.AddComponent<Image>();
            img.cornerRadius = 48;
            var button = b.AddComponent<Button>();
            button.targetGraphic = img;
            levels[i] = (img, UiFactory.Label(b, game + "LevelLabel" + level, T(levelKeys[i]), 32, Contrast.Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(8, 0), new Vector2(-8, 0)));
            button.onClick.AddListener(() =>
            {
                select(level);
                ShowLevel(levels, shown(level), noneIsMedium);
            });
        }
        return levels;
    }

    /// <summary>The level buttons of a how-to-play card: what a press does, the level a press then lights, whether a
    /// game that plays Medium with none pressed shows it chosen, and the level lit at first.</summary>
    public readonly record struct CardLevels(Action<int> Select, Func<int, int> Shown, bool NoneIsMedium, int AtStart);

    /// <summary>A game's how-to-play card as <see cref="HowToPlay"/> built it.</summary>
    public sealed class HowToPlayCard
    {
        /// <summary>What the game's how-to-play hides once it is over, and the card itself (the same or each other's parent).</summary>
        public required GameObject HowToPlay, Panel;
        public required GameObject?[] PopUps, Ticks;
        public required (Image bg, Text label)[] Levels;
        public required Button Skip;
    }

    /// <summary>A game's own canvas under its root, over the games scene; the game's screens go on it.</summary>
    public static GameObject GameCanvas(GameObject root, string game)
    {
        var canvas = UiFactory.Canvas(game + "Canvas", 5);
        canvas.transform.SetParent(root.transform, false);
        return canvas.gameObject;
    }

    /// <summary>
    /// The how-to-play card every game's guide shows at the left of its scene, its objects named after the game: the
    /// title, a page of text a step (the first one shown), a ring for each of <paramref name="ticks"/> practice goals
    /// with its tick (hidden until made), the level buttons under their caption, and the Skip pill. The texts come from
    /// <paramref name="T"/>: "title", the pages' keys, "level", "easy", "medium", "hard" and "skip".
    /// </summary>
    /// <param name="pagesInCard">The how-to-play's pages lie inside the card (hidden with it) instead of the card inside them.</param>
    /// <param name="firstTick">The number the first ring's and tick's names end in; none for a lone ring.</param>
    public static HowToPlayCard HowToPlay(GameObject parent, string game, Func<string, string> T, string[] pages, CardLevels levels,
        int ticks = 0, int? firstTick = 1, float tickSpacing = 80, bool pagesInCard = false, string skipName = "SkipTutorial")
    {
        GameObject howToPlay, panel;
        if (pagesInCard)
        {
            panel = CardPanel(parent, game);
            howToPlay = UiFactory.Fill(panel, game + "HowToPlay");
        }
        else
        {
            howToPlay = UiFactory.Fill(parent, game + "HowToPlay");
            panel = CardPanel(howToPlay, game);
        }
        var content = pagesInCard ? howToPlay : panel;
        UiFactory.Label(content, game + "HowToPlayTitle", T("title"), 40, MainSceneArt.ForWhiteText(Theme.mainColor), TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -104), new Vector2(-48, -24));
        var popUps = new GameObject?[pages.Length];
        // With rings the pages stop above them.
        float pagesBottom = ticks > 0 ? 432 : 344;
        for (int i = 0; i < pages.Length; i++)
        {
            var text = UiFactory.Label(content, game + "PopUp" + i, T(pages[i]), 36, Contrast.Ink, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(48, pagesBottom), new Vector2(-48, -120));
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            text.gameObject.SetActive(i == 0);
            popUps[i] = text.gameObject;
        }
        var tickObjects = new GameObject?[ticks];
        for (int i = 0; i < ticks; i++)
        {
            float x = 48 + i * tickSpacing;
            string number = firstTick is { } n ? (n + i).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            var ring = UiFactory.Anchored(content, game + "Step" + number, Vector2.Zero, Vector2.Zero, new Vector2(x, 336), new Vector2(x + 64, 400)).AddComponent<SvgImage>();
            ring.raycastTarget = false;
            ring.LoadSvg(Memory.MemoryArt.Step);
            var tick = UiFactory.Fill(ring.gameObject, game + "Tick" + number).AddComponent<SvgImage>();
            tick.raycastTarget = false;
            tick.LoadSvg(Memory.MemoryArt.Tick);
            tick.gameObject.SetActive(false);
            tickObjects[i] = tick.gameObject;
        }

        UiFactory.Label(content, game + "LevelCaption", T("level"), 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(1, 0), new Vector2(48, 264), new Vector2(-48, 312));
        var levelButtons = LevelButtons(content, game, T, levels.Select, levels.Shown, levels.NoneIsMedium);
        ShowLevel(levelButtons, levels.AtStart, levels.NoneIsMedium);

        var skip = UiFactory.Anchored(content, game + skipName, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-328, 32), new Vector2(-48, 128));
        var skipBg = skip.AddComponent<Image>();
        skipBg.color = LevelOff;
        skipBg.cornerRadius = 48;
        var skipButton = skip.AddComponent<Button>();
        skipButton.targetGraphic = skipBg;
        UiFactory.Label(skip, game + "SkipLabel", T("skip"), 40, Contrast.Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return new HowToPlayCard { HowToPlay = howToPlay, Panel = panel, PopUps = popUps, Ticks = tickObjects, Levels = levelButtons, Skip = skipButton };
    }

    private static GameObject CardPanel(GameObject parent, string game)
    {
        var panel = UiFactory.Anchored(parent, game + "TutorialCard", new Vector2(0, 0), new Vector2(0, 1), new Vector2(64, 64), new Vector2(744, -200));
        var bg = panel.AddComponent<Image>();
        bg.color = new Color(1, 1, 1, 0.96f);
        bg.cornerRadius = 24;
        return panel;
    }

    /// <summary>
    /// The screens of a game with a ticked how-to-play on its own canvas: the card with a page a step and
    /// <paramref name="ticks"/> rings, the level buttons (none pressed plays Medium), the marker shown between the
    /// how-to-play and the countdown, and the countdown card; the tutorial <typeparamref name="TTutorial"/> wired to them, its
    /// game's manager left for the caller.
    /// </summary>
    public static (TTutorial tutorial, GameObject countdown) TickedHud<TTutorial>(GameObject root, string game, Func<string, string> T,
        string[] pages, int ticks, Action<int> selectDifficulty) where TTutorial : TickedTutorial, new()
    {
        var top = GameCanvas(root, game);
        var card = HowToPlay(top, game, T, pages, new CardLevels(selectDifficulty, level => level, true, 0), ticks: ticks);

        // Shown when the how-to-play is over, until the countdown takes the screen.
        var start = UiFactory.Anchored(top, game + "StartGame", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-1, 0), new Vector2(1, 2));
        start.SetActive(false);

        var tutorial = card.HowToPlay.AddComponent<TTutorial>();
        tutorial.popUps = card.PopUps;
        tutorial.checkBoxes = card.Ticks;
        tutorial.howToPlay = card.HowToPlay;
        tutorial.tutorialPanel = card.Panel;
        tutorial.startGame = start;
        card.Skip.onClick.AddListener(tutorial.Skip);
        return (tutorial, Countdown(top, game));
    }

    /// <summary>The countdown card before play, hidden; its objects are named after the game (the panel
    /// <paramref name="panelName"/> where given).</summary>
    public static GameObject Countdown(GameObject top, string game, string? panelName = null)
    {
        var panel = UiFactory.Fill(top, panelName ?? game + "Countdown");
        panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.3f);
        var card = UiFactory.Anchored(panel, game + "CountdownCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-320, -220), new Vector2(320, 220));
        var bg = card.AddComponent<Image>();
        bg.color = Color.white;
        bg.cornerRadius = 24;
        UiFactory.Label(card, game + "CountdownTitle", I18nMgr.instance._("EXERCISE_STARTS_IN"), 40, Contrast.Ink, TextAnchor.MiddleCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(32, -128), new Vector2(-32, -32));
        var number = UiFactory.Label(card, game + "CountdownNumber", "5", 160, Theme.mainColor, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(1, 1), new Vector2(0, 24), new Vector2(0, -128));
        number.gameObject.AddComponent<CountdownText>().countdownText = number;
        panel.SetActive(false);
        return panel;
    }
}
