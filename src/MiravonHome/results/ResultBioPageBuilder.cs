using System.Numerics;
using Platform.Ui;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Results;

/// <summary>Builds the page "resultBioPage" under a menu: columns of group bars around the turning experience/level ring, badges below.</summary>
public static class ResultBioPageBuilder
{
    public const float RowHeight = 104, RowGap = 20;

    /// <summary>A badge's width and the step between badges as built; <see cref="BadgeStrip"/> then shares the strip's width among whole badges.</summary>
    public const float BadgeWidth = BadgeStrip.MinWidth, BadgeStep = BadgeStrip.MinWidth + BadgeStrip.Gap;

    public static ResultBioPage Build(Transform menu)
    {
        var page = UiFactory.Child(RectTransform.Of(menu.gameObject), ResultBioPage.PageId);
        page.Stretch();
        page.gameObject.AddComponent<CanvasGroup>();
        page.gameObject.AddComponent<Image>().color = Ground;
        var p = page.gameObject.AddComponent<ResultBioPage>();

        var header = Box(page, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1920, 152), Vector2.Zero);
        header.gameObject.AddComponent<ShapeGraphic>().color = Strong;
        var upTitle = Label(header, "upTitle", "Session results", 56, Color.white, TextAnchor.MiddleLeft, new Vector2(1200, 80), new Vector2(-296, 0), bold: true);
        p.setsButton = Pill(header, "setsBtn", "SET_RESULTS", "Set by set", new Vector2(400, 104), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-64, 0), primary: false);

        var up = UiFactory.Child(page, "up");
        up.Stretch();
        p.up = up.gameObject;
        p.exerListLeftParent = Column(up, "exerListLeftParent", -560);
        p.exerListRightParent = Column(up, "exerListRightParent", 560);
        p.exerLeftTemplate = parent => GroupBar(parent);
        p.exerRightTemplate = parent => GroupBar(parent);

        Label(up, "expLabel", "Experience", 40, Ink, TextAnchor.MiddleCenter, new Vector2(520, 56), new Vector2(0, 290), bold: true);
        var turning = Centered(up, "turning", new Vector2(420, 420), new Vector2(0, 40));
        var flip = turning.gameObject.AddComponent<FlipCard>();

        var front = Centered(turning, "ExperienceFace", new Vector2(420, 420), Vector2.Zero);
        Panel(Centered(front, "ExperienceDisc", new Vector2(420, 420), Vector2.Zero), Card, 210).shape = ShapeGraphic.Shape.Circle;
        var expRing = Ring(front, "experience", new Vector2(380, 380), Vector2.Zero, Theme.secondaryColor, Theme.mainColor, 0.14f);
        var exp = expRing.gameObject.AddComponent<ExperienceBar>();
        exp.expValueText = Label(front, "sessionXpValue", "0", 104, Ink, TextAnchor.MiddleCenter, new Vector2(300, 120), new Vector2(0, 16), bold: true);
        exp.XPText = Label(front, "sessionXpUnit", "XP", 40, Muted, TextAnchor.MiddleCenter, new Vector2(200, 50), new Vector2(0, -72), bold: true, key: "XP");

        var back = Centered(turning, "LevelFace", new Vector2(420, 420), Vector2.Zero);
        Panel(Centered(back, "LevelDisc", new Vector2(420, 420), Vector2.Zero), Card, 210).shape = ShapeGraphic.Shape.Circle;
        var levelRing = Ring(back, "level", new Vector2(380, 380), Vector2.Zero, Gold, Color.FromBytes(242, 122, 84), 0.14f);
        levelRing.gameObject.AddComponent<LevelBar>();
        Label(levelRing.transform, "levelLabel", "0", 120, Ink, TextAnchor.MiddleCenter, new Vector2(300, 164), new Vector2(0, 24), bold: true);
        Label(levelRing.transform, "expValue", "0", 36, Muted, TextAnchor.MiddleCenter, new Vector2(200, 44), new Vector2(-30, -74), bold: true);
        Label(levelRing.transform, "XP", "XP", 36, Muted, TextAnchor.MiddleLeft, new Vector2(80, 44), new Vector2(70, -74), bold: true, key: "XP");
        // What this session earned, kept under the ring after it turns to the level: the reward in words.
        var gain = Label(up, "sessionGain", "", 48, Strong, TextAnchor.MiddleCenter, new Vector2(1000, 64), new Vector2(0, -216), bold: true);
        gain.gameObject.SetActive(false);
        flip.front = front.gameObject;
        flip.back = back.gameObject;
        flip.rotationY = 0;

        var down = Box(page, "down", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(1920, 260), Vector2.Zero);
        p.down = down.gameObject;
        var badges = Box(down, "unlokedBadgesUI", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1400, 236), new Vector2(64, 8));
        Panel(badges, Card);
        var badgesResult = badges.gameObject.AddComponent<BadgesResult>();
        // More badges than the card holds scroll sideways, whole badges in view and an arrow on the side where more lie.
        var badgeView = Box(badges, "badgesView", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1400 - 2 * ArrowMargin, 220), new Vector2(ArrowMargin, 0));
        badgeView.gameObject.AddComponent<Image>().color = Color.clear;
        badgeView.gameObject.AddComponent<RectMask2D>();
        var badgeRow = Box(badgeView, "badgesParent", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 220), Vector2.Zero);
        var badgeScroll = badgeView.gameObject.AddComponent<ScrollRect>();
        badgeScroll.content = badgeRow;
        badgeScroll.viewport = badgeView;
        badgeScroll.vertical = false;
        badgeScroll.movementType = ScrollRect.MovementType.Clamped;
        var strip = badgeView.gameObject.AddComponent<BadgeStrip>();
        strip.scroll = badgeScroll;
        strip.content = badgeRow;
        strip.previous = Arrow(badges, BadgeStrip.PreviousName, back: true, strip.Previous);
        strip.next = Arrow(badges, BadgeStrip.NextName, back: false, strip.Next);
        badgesResult.badgesParent = badgeRow;
        badgesResult.templateBadge = BadgeEntry;
        p.unlokedBadgesUI = badges.gameObject;

        var previous = Box(down, "PreviousResultPanel", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1360, 228), new Vector2(64, 8));
        Panel(previous, Card);
        PreviousPanel(previous);
        p.PreviousResultPanel = previous.gameObject;

        Pill(down, "exitBtn", "EXIT", "Continue", new Vector2(360, 104), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-64, 8));
        p.setResultsPanel = SetResultsBuilder.Build(page, p).gameObject;
        Portrait(page, header, upTitle, up, down, badges, badgeView, p);
        return p;
    }

    /// <summary>
    /// The page in a portrait window (a canvas 1080 wide or more): the header across the width, the ring under it,
    /// the two columns of bars side by side under the ring, the badges across the foot with the exit button under them.
    /// </summary>
    private static void Portrait(RectTransform page, RectTransform header, Text upTitle, RectTransform up, RectTransform down,
        RectTransform badges, RectTransform badgeView, ResultBioPage p)
    {
        var layout = page.gameObject.AddComponent<OrientationLayout>();
        layout.Add(header, new Vector2(0, 1), Vector2.One, new Vector2(0, -152), Vector2.Zero);
        // beside the set-by-set button, on up to two lines
        layout.Add(upTitle.rectTransform, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, -68), new Vector2(-488, 68));
        upTitle.horizontalOverflow = HorizontalWrapMode.Wrap;
        upTitle.FitSizeBetween(40, 56);
        RectTransform Of(Transform parent, string name) => (RectTransform)parent.Find(name)!;
        var centre = new Vector2(0.5f, 0.5f);
        layout.Add(Of(up, "expLabel"), centre, new Vector2(520, 56), new Vector2(0, 740));
        layout.Add(Of(up, "turning"), centre, new Vector2(420, 420), new Vector2(0, 490));
        layout.Add(Of(up, "sessionGain"), centre, new Vector2(1000, 64), new Vector2(0, 232));
        // Two columns of 560 a little smaller side by side (the bars' numbers stay at the body size).
        // As in landscape the anchor holds the column's place: the page slides the columns from (0, 0).
        foreach (var (column, x) in new[] { (p.exerListLeftParent!, -256f), (p.exerListRightParent!, 256f) })
            layout.Add(column, new Vector2(0.5f + x / 1080, 0.5f + 160f / 1920), new Vector2(560, 640), Vector2.Zero);
        layout.OnChange(tall =>
        {
            var scale = tall ? new Vector3(0.88f, 0.88f, 1) : Vector3.One;
            p.exerListLeftParent!.localScale = scale;
            p.exerListRightParent!.localScale = scale;
        });
        layout.Add(down, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 400));
        layout.Add(badges, new Vector2(0, 1), Vector2.One, new Vector2(64, -244), new Vector2(-64, -8));
        layout.Add(badgeView, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(ArrowMargin, -110), new Vector2(-ArrowMargin, 110));
        layout.Add(Of(down, "exitBtn"), new Vector2(1, 0), new Vector2(360, 104), new Vector2(-64, 80));
    }

    /// <summary>The last five sessions: rows of date, score and bar, the bars starting where the average line's 0 is.</summary>
    public static PreviousResultPanel PreviousPanel(RectTransform panel)
    {
        var prev = panel.gameObject.AddComponent<PreviousResultPanel>();
        var container = Box(panel, "ResultContainer", new Vector2(0, 1), new Vector2(0, 1), new Vector2(1360, 228), Vector2.Zero);
        prev.ResultContainer = container;
        prev.ResultTemplate = PreviousBar;
        var line = Box(panel, "AverageLine", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(4, 216), Vector2.Zero);
        Panel(line, Gold, 2);
        line.gameObject.SetActive(false);
        prev.AverageLine = line;
        return prev;
    }

    private static GameObject PreviousBar(Transform container)
    {
        int index = container.childCount;
        var row = Box(container, "PreviousSessionResult" + index, new Vector2(0, 1), new Vector2(0, 1), new Vector2(1360, 40), new Vector2(0, -14 - index * 40));
        var r = row.gameObject.AddComponent<PreviousSessionResult>();
        r.DateText = Label(row, "DateText", "", 28, Muted, TextAnchor.MiddleLeft, new Vector2(200, 40), new Vector2(-548, 0));
        // the score between the date (to x 232) and its bar (from x 317), 12 px clear of the bar
        r.ScoreText = Label(row, "ScoreText", "", 28, Ink, TextAnchor.MiddleRight, new Vector2(72, 40), new Vector2(PreviousResultPanel.POSITION_ZERO.X - 12 - 36 - 680, 0), bold: true);
        var track = Box(row, "Track", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(PreviousResultPanel.POSITION_MAX.X - PreviousResultPanel.POSITION_ZERO.X, 20), new Vector2(PreviousResultPanel.POSITION_ZERO.X, 0));
        Panel(track, Track, 10);
        var bar = Box(track, "ProgressBar", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 20), Vector2.Zero);
        var fill = Panel(bar, Theme.secondaryColor, 10);
        fill.useGradient = true;
        fill.gradientTo = Theme.mainColor;
        fill.gradientVertical = false;
        r.ProgressBar = bar;
        r.maxWidth = track.sizeDelta.X;
        return row.gameObject;
    }

    /// <summary>A column beside the ring; its anchor holds the place, so the page can move it from (0, 0).</summary>
    private static RectTransform Column(Transform up, string name, float x)
    {
        var c = Box(up, name, new Vector2(0.5f + x / 1920, 0.5f + 300f / 1080), new Vector2(0.5f, 1), new Vector2(560, 640), Vector2.Zero);
        return c;
    }

    /// <summary>One group bar: the number in a disc, a track and the bar over it; rows stack under each other.</summary>
    private static GameObject GroupBar(Transform parent)
    {
        int index = parent.childCount;
        var row = Box(parent, "ExerciseRes" + index, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(560, RowHeight), new Vector2(0, -index * (RowHeight + RowGap)));
        Panel(row, Card);
        var disc = Box(row, "disc", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(20, 0));
        var discShape = Panel(disc, Strong);
        discShape.shape = ShapeGraphic.Shape.Circle;
        Label(disc, "number", "", 32, Color.white, TextAnchor.MiddleCenter, new Vector2(64, 64), Vector2.Zero, bold: true);
        var track = Box(row, "track", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(ExerciseRes.TrackWidth, 28), new Vector2(104, 0));
        Panel(track, Track, 14);
        var bar = Box(track, "bar", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 28), Vector2.Zero);
        var fill = Panel(bar, Theme.secondaryColor, 14);
        fill.useGradient = true;
        fill.gradientTo = Theme.mainColor;
        fill.gradientVertical = false;
        var res = row.gameObject.AddComponent<ExerciseRes>();
        res.bar = bar;
        return row.gameObject;
    }

    /// <summary>The room each side of the badges' view for its arrows.</summary>
    private const float ArrowMargin = 48;

    /// <summary>A round button in the margin beside the badges' view, its chevron pointing to the badges it brings; hidden while none lie that way.</summary>
    private static GameObject Arrow(RectTransform card, string name, bool back, Action press)
    {
        var anchor = new Vector2(back ? 0 : 1, 0.5f);
        var r = UiFactory.Child(card, name);
        UiFactory.Place(r, anchor, new Vector2(back ? ArrowMargin / 2 : -ArrowMargin / 2, 0), new Vector2(44, 44), new Vector2(0.5f, 0.5f));
        var disc = r.gameObject.AddComponent<ShapeGraphic>();
        disc.shape = ShapeGraphic.Shape.Circle;
        disc.color = Ground;
        var button = r.gameObject.AddComponent<Button>();
        button.targetGraphic = disc;
        button.onClick.AddListener(() => press());
        var mark = UiFactory.Child(r, name + "Mark");
        mark.Stretch();
        var svg = mark.gameObject.AddComponent<SvgImage>();
        svg.raycastTarget = false;
        string points = back ? "30,14 18,26 30,38" : "22,14 34,26 22,38";
        svg.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 52 52'><polyline points='" + points + "' fill='none' stroke='"
            + MainSceneArt.Hex(Strong) + "' stroke-width='5' stroke-linecap='round' stroke-linejoin='round'/></svg>");
        r.gameObject.SetActive(false);
        return r.gameObject;
    }

    /// <summary>One badge: its medal, title and description; entries line up from the left.</summary>
    private static GameObject BadgeEntry(Transform parent)
    {
        int index = parent.childCount;
        var entry = Box(parent, "Badge" + index, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(BadgeWidth, 212), new Vector2(index * BadgeStep, 0));
        var row = RectTransform.Of(parent.gameObject);
        row.sizeDelta = new Vector2((index + 1) * BadgeStep, row.sizeDelta.Y);
        // A small medal leaves the words a wide column: a two-line title over a description of up to four lines.
        var medal = Box(entry, "medal", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(4, 0));
        medal.gameObject.AddComponent<SvgImage>().raycastTarget = false;
        var title = Label(entry, "badgeTitle", "", 32, Ink, TextAnchor.LowerLeft, new Vector2(BadgeWidth - 108, 76), Vector2.Zero, bold: true, key: "");
        Across(title.rectTransform, 0, 76);
        title.horizontalOverflow = HorizontalWrapMode.Wrap;
        title.FitSizeBetween(28, 32);
        var desc = Label(entry, "badgeDesc", "", 28, Muted, TextAnchor.UpperLeft, new Vector2(BadgeWidth - 108, 136), Vector2.Zero, key: "");
        Across(desc.rectTransform, 76, 136);
        desc.horizontalOverflow = HorizontalWrapMode.Wrap;
        var pop = entry.gameObject.AddComponent<PopIn>();
        pop.delay = 0.25f * index;
        return entry.gameObject;

        // The words beside the medal take the badge's width, whatever the strip makes it.
        static void Across(RectTransform r, float top, float height)
        {
            r.anchorMin = new Vector2(0, 1);
            r.anchorMax = new Vector2(1, 1);
            r.pivot = new Vector2(0, 1);
            r.offsetMin = new Vector2(108, -top - height);
            r.offsetMax = new Vector2(0, -top);
        }
    }
}
