/*
 * Assembles the progress screen once, as a tree of cards under one root, and attaches the
 * components that later fill them. Build creates the four panels, stores them in a StatsSanvorix,
 * applies it, and then Portrait registers a second placement for the same panels. No figures are
 * read here: PatientDay, PatientDate, PatientDuration, PatientScore, PatientWorkoutDays and
 * LoadBadges get their texts, circles and containers from this code. Several parts are found again
 * by object name or child index, so names and creation order matter.
 */
using System.Numerics;
using Platform.Ui;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Results;

/// <summary>
/// The scene "PatientStats": the figures (best day, last session, training time, experience points) across the top,
/// the score charts at the left, the run of workout days and the badge list at the right. Every part reads the
/// tablet's own store when it starts.
/// </summary>
public static class PatientStatsScene
{
    public const string Name = "PatientStats";

    public static void Build(Scene scene)
    {
        var canvas = StatsScreen.Build("STATS_TITLE", "My progress");
        var root = UiFactory.Child(canvas, "Stats");
        root.Stretch();
        // After the stretch only the top edge moves, which keeps the panels clear of the header
        // while the root still reaches the other three canvas edges.
        root.offsetMax = new Vector2(0, -StatsScreen.HeaderHeight);
        var layout = root.gameObject.AddComponent<StatsSanvorix>();

        // The four panels have to be stored before Apply and Portrait run: Portrait takes them
        // back out of this object and treats them as non-null.
        layout.StatsPanel = Figures(root).gameObject;
        layout.SessionPanel = StatsCharts.Build(root).gameObject;
        layout.ConsecutiveDaysPanel = WorkoutDays(root).gameObject;
        layout.BadgesPanel = Badges(root).gameObject;
        layout.Apply();
        Portrait(root, layout);
    }

    /// <summary>
    /// The screen in a portrait window (a canvas 1080 wide or more): the figures two by two across the top, the
    /// charts under them a little smaller, the days in a row and the badges under those.
    /// </summary>
    private static void Portrait(RectTransform root, StatsSanvorix panels)
    {
        var portrait = root.gameObject.AddComponent<OrientationLayout>();
        var centre = new Vector2(0.5f, 0.5f);
        var figures = RectTransform.Of(panels.StatsPanel!);
        // The centres and heights stack the panels 24 units apart. The figures span 860 to 508,
        // the charts 484 to -122, the days -146 to -378 and the badges -402 to -754; changing one
        // height means moving the panels below it.
        portrait.Add(figures, centre, new Vector2(952, 352), new Vector2(0, 684));
        // These are the cell names that Figure takes from its key argument, in reading order. A
        // key renamed in Figures must be renamed here too, or Find returns null and the cast
        // result can't be used.
        string[] keys = { "BEST_DAY", "LAST_SESSION", "TOTAL_TIME", "TOTAL_XP" };
        // An even index goes left and the first two go on top: index 2, "TOTAL_TIME", lands at
        // (-238, -84), the lower left cell.
        for (int i = 0; i < keys.Length; i++)
            portrait.Add((RectTransform)figures.Find(keys[i])!, centre, new Vector2(416, 152), new Vector2(i % 2 == 0 ? -238 : 238, i < 2 ? 84 : -84));
        // the second row's first figure starts a line: no divider before it
        var divider = figures.Find("TOTAL_TIME")?.Find("Divider")?.gameObject;
        if (divider != null) portrait.OnChange(tall => divider.SetActive(!tall));
        portrait.Add(RectTransform.Of(panels.SessionPanel!), centre, new Vector2(1072, 606), new Vector2(0, 181));
        portrait.Add(RectTransform.Of(panels.ConsecutiveDaysPanel!), centre, new Vector2(672, 232), new Vector2(0, -262));
        portrait.Add(RectTransform.Of(panels.BadgesPanel!), centre, new Vector2(672, 352), new Vector2(0, -578));
    }


    /// <summary>
    /// The common frame of the figures, days and badges panels. Positions count from the root's
    /// centre, and the content placed with Centered or Label counts from the card's own centre.
    /// </summary>
    private static RectTransform Card(RectTransform parent, string name, Vector2 size, Vector2 pos)
    {
        var r = Centered(parent, name, size, pos);
        Panel(r, ResultsLook.Card);
        return r;
    }

    // ---------------------------------------------------------------- figures

    private static RectTransform Figures(RectTransform root)
    {
        var card = Card(root, "StatsPanel", new Vector2(1792, 184), new Vector2(0, 298));
        Figure<PatientDay>(card, 0, "BEST_DAY", "Best day");
        Figure<PatientDate>(card, 1, "LAST_SESSION", "Last session");
        Figure<PatientDuration>(card, 2, "TOTAL_TIME", "Training time");
        // PatientScore leaves its text alone when the patient has no row, so the starting text is
        // what such a patient sees: "0" here instead of the "-" set by Figure.
        Figure<PatientScore>(card, 3, "TOTAL_XP", "Experience points").text = "0";
        return card;
    }

    /// <summary>
    /// One cell of the figures card: a translated label above a value that component T writes. The
    /// key serves both as the translation key and as the object name Portrait searches for. The
    /// value's Text is returned so that the caller can replace the starting "-".
    /// </summary>
    private static Text Figure<T>(RectTransform card, int index, string key, string fallback) where T : Component, new()
    {
        // The card is 1792 wide, so four columns of 448 have their centres at -672, -224, 224 and
        // 672.
        float x = -896 + 224 + index * 448;
        var cell = Centered(card, key, new Vector2(416, 152), new Vector2(x, 0));
        // Cells are 416 wide in columns of 448, which leaves gaps of 32; an offset of -16 from the
        // cell's left edge centres the divider in the gap. The first cell has no neighbour at its
        // left and gets none.
        if (index > 0) Panel(Box(cell, "Divider", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(2, 104), new Vector2(-16, 0)), Track, 1);
        var label = Label(cell, "Label", fallback, 28, Muted, TextAnchor.MiddleLeft, new Vector2(384, 48), new Vector2(0, 36), key: key);
        label.FitSizeBetween(24, 28);
        var value = Label(cell, "Value", "-", 48, Ink, TextAnchor.MiddleLeft, new Vector2(384, 72), new Vector2(0, -28), bold: true);
        value.FitSizeBetween(32, 48);
        // T looks for the Text on its own object, so it has to sit on the value and not on the
        // cell.
        value.gameObject.AddComponent<T>();
        return value;
    }

    // ---------------------------------------------------------------- workout days

    private static RectTransform WorkoutDays(RectTransform root)
    {
        var card = Card(root, "ConsecutiveDaysPanel", new Vector2(672, 232), new Vector2(560, 64));
        Label(card, "Title", "Days in a row", 32, Ink, TextAnchor.MiddleLeft, new Vector2(608, 48), new Vector2(0, 76), bold: true, key: "CONSECUTIVE_DAYS");
        var days = card.gameObject.AddComponent<PatientWorkoutDays>();
        var circles = new GameObject[7];
        for (int i = 0; i < 7; i++)
        {
            // Steps of 88 from -264 to 264 centre the seven circles on the card, with 24 units
            // between circles of 64.
            var c = Centered(card, "Circle" + (i + 1), new Vector2(64, 64), new Vector2(-264 + i * 88, 4));
            // The order of these four children is fixed: PatientWorkoutDays switches child 1
            // ("Done") and child 3 ("Last") by index. It also stacks them, with the number above
            // the filled disc.
            var open = Panel(Centered(c, "Open", new Vector2(64, 64), Vector2.Zero), Track, 32);
            open.shape = ShapeGraphic.Shape.Circle;
            var done = Panel(Centered(c, "Done", new Vector2(64, 64), Vector2.Zero), Theme.mainColor, 32);
            done.shape = ShapeGraphic.Shape.Circle;
            done.gameObject.SetActive(false);
            Label(c, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 28, Ink, TextAnchor.MiddleCenter, new Vector2(64, 64), Vector2.Zero, bold: true);
            // At 80 units the ring reaches 8 beyond the circle on each side, which still fits in
            // the gap of 24.
            var last = Centered(c, "Last", new Vector2(80, 80), Vector2.Zero).gameObject.AddComponent<ShapeGraphic>();
            last.shape = ShapeGraphic.Shape.Ring;
            last.ringThickness = 0.1f;
            last.color = Gold;
            last.raycastTarget = false;
            last.gameObject.SetActive(false);
            circles[i] = c.gameObject;
        }
        days.WOutCirclesGObjs = circles;
        var track = Centered(card, "ProgressTrack", new Vector2(592, 20), new Vector2(0, -76));
        Panel(track, Track, 10);
        var fill = UiFactory.Child(track, "Progress");
        fill.Stretch();
        var image = fill.gameObject.AddComponent<Image>();
        image.color = Theme.mainColor;
        image.cornerRadius = 10;
        // A filled image is cut by fillAmount, so PatientWorkoutDays sets a fraction and the bar
        // grows without being resized.
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillAmount = 0;
        days.Progress = image;
        return card;
    }

    // ---------------------------------------------------------------- badges

    private static RectTransform Badges(RectTransform root)
    {
        var card = Card(root, "BadgesPanel", new Vector2(672, 352), new Vector2(560, -260));
        Label(card, "Title", "Badges", 32, Ink, TextAnchor.MiddleLeft, new Vector2(608, 48), new Vector2(0, 136), bold: true, key: "BADGES_TITLE");
        // The viewport covers 16 to 288 units above the card's lower edge and ends exactly where
        // the title's box begins (176 + 136 - 24 = 288).
        var view = Box(card, "BadgesViewport", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(640, 272), new Vector2(0, 16));
        var (content, _) = UiFactory.ScrollingColumn(view, "BadgesContent", 8);
        var list = card.gameObject.AddComponent<LoadBadges>();
        list.listContent = content;
        // The method itself is handed over, not a finished object: LoadBadges can call it with a
        // parent for each row it needs.
        list.badgeTemplate = BadgeItem;
        return card;
    }

    /// <summary>
    /// Makes one badge row with an empty medal, title and description; the child names are what
    /// code filling the row can find them by.
    /// </summary>
    private static GameObject BadgeItem(Transform parent)
    {
        // The count is taken before the new child is added, so the first row in an empty parent is
        // "Badge0".
        var r = UiFactory.Child(RectTransform.Of(parent.gameObject), "Badge" + parent.childCount);
        // Two lines of description at the body size under the title.
        r.sizeDelta = new Vector2(0, 140);
        var le = r.gameObject.AddComponent<LayoutElement>();
        // With the minimum equal to the preferred height, the column scrolls when the rows don't
        // fit instead of squeezing them.
        le.preferredHeight = le.minHeight = 140;
        var medal = Box(r, "Medal", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(104, 104), new Vector2(8, 0));
        medal.gameObject.AddComponent<SvgImage>().raycastTarget = false;
        var title = Label(r, "BadgeTitle", "", 32, Ink, TextAnchor.LowerLeft, new Vector2(500, 48), new Vector2(60, 36), bold: true, key: "");
        title.FitSizeBetween(28, 32);
        var desc = Label(r, "BadgeDesc", "", 28, Muted, TextAnchor.UpperLeft, new Vector2(500, 84), new Vector2(60, -30), key: "");
        desc.horizontalOverflow = HorizontalWrapMode.Wrap;
        return r.gameObject;
    }
}
