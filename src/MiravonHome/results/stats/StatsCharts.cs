/*
 * Builds the card's object tree in code and hands each chart component the labels, lines and dots
 * it is to drive. Build creates the four views first, then one tab per view, and registers both
 * with ChartTabs under the same index. No session rows are read here: the attached components fill
 * the placeholders, which start as "-" or empty. Positions are offsets from a parent's centre
 * unless an anchor says otherwise, so the sizes of card, views and labels depend on one another
 * and have to change together.
 */
using System.Numerics;
using MiravonHome.ExerciseScreens.Curves;
using Platform.Ui;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Results;

/// <summary>
/// The charts card of the statistics screen: the recent session days, the week's curve with its trend, the seven-day
/// dots and the day-by-day line, one at a time under a row of tabs.
/// </summary>
public static class StatsCharts
{
    /// <summary>
    /// Leaves 40 on either side of the 1072 wide card. Centred at y -60, a view spans -279 to 159,
    /// which is 24 above the card's lower edge and 24 below the tabs, whose lower edge is at 231 -
    /// 48 = 183.
    /// </summary>
    private static readonly Vector2 ViewSize = new(992, 438);

    public static RectTransform Build(RectTransform root)
    {
        var card = Centered(root, "SessionPanel", new Vector2(1072, 606), new Vector2(-360, -129));
        Panel(card, ResultsLook.Card);
        var tabs = card.gameObject.AddComponent<ChartTabs>();
        string[] keys = { "CHART_SESSIONS", "CHART_WEEK", "CHART_DOTS", "CHART_LINE" };
        string[] names = { "Sessions", "Week", "7 days", "Day by day" };
        // The order must match keys and names, since one index picks the caption, the translation
        // key and the view.
        var views = new[] { Recent(card), Weekly(card), Dots(card), Line(card) };
        for (int i = 0; i < keys.Length; i++)
        {
            // Tabs 236 wide at a pitch of 248 leave gaps of 12. The centres fall at -372, -124,
            // 124 and 372, so the row is symmetric about the card's centre.
            var tab = Centered(card, "Tab" + i, new Vector2(236, 96), new Vector2(-372 + i * 248, 231));
            var bg = tab.gameObject.AddComponent<Image>();
            bg.cornerRadius = 48;
            var b = tab.gameObject.AddComponent<Button>();
            b.targetGraphic = bg;
            // A copy for each pass: the lambda would otherwise capture the shared loop variable,
            // and every tab would ask for index 4 after the loop.
            int index = i;
            b.onClick.AddListener(() => tabs.Show(index));
            var label = Label(tab, "Label", names[i], 28, Ink, TextAnchor.MiddleCenter, new Vector2(220, 96), Vector2.Zero, bold: true, key: keys[i]);
            label.FitSizeBetween(24, 28);
            // Appended in loop order, so the position in this list equals the index its button
            // passes to Show.
            tabs.tabs.Add((bg, label, views[i].gameObject));
        }
        return card;
    }

    private static RectTransform View(RectTransform card, string name) => Centered(card, name, ViewSize, new Vector2(0, -60));

    /// <summary>
    /// Muted caption that may shrink from 28 down to 20 to fit its box; callers with two-line day
    /// labels raise the lower limit afterwards.
    /// </summary>
    private static Text Small(RectTransform parent, string name, string text, Vector2 size, Vector2 pos, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Label(parent, name, text, 28, Muted, align, size, pos);
        t.FitSizeBetween(20, 28);
        return t;
    }

    // ---------------------------------------------------------------- recent session days

    private static RectTransform Recent(RectTransform card)
    {
        var view = View(card, "RecentDays");
        var viewport = UiFactory.Child(view, "Viewport");
        viewport.Stretch();
        // Invisible, but it gives the viewport a surface for drags to land on; the curve, the
        // dotted line and the dot all opt out of raycasts.
        viewport.gameObject.AddComponent<Image>().color = Color.clear;
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UiFactory.Child(viewport, "Content");
        // Anchored and pivoted at the lower left corner, so x grows to the right from the first
        // day and y is a height above the viewport's bottom. The size set here is only the
        // starting one, equal to the view.
        content.anchorMin = content.anchorMax = Vector2.Zero;
        content.pivot = Vector2.Zero;
        content.sizeDelta = new Vector2(ViewSize.X, ViewSize.Y);
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var graph = view.gameObject.AddComponent<QualityGraph>();
        view.gameObject.AddComponent<GraphBuilder>();
        graph.content = content;
        graph.Scroll = scroll;
        // A seventh of the view, 992 / 7 = about 141.7, so seven days fill it without scrolling.
        graph.spacing = ViewSize.X / 7;
        graph.baseY = 64;
        // What remains of the height after 64 below the base line for the day labels and 88 above
        // the plot: 438 - 64 - 88 = 286.
        graph.plotHeight = ViewSize.Y - 64 - 88;

        var bottom = UiFactory.Child(content, "BottomLine");
        // Anchored to both sides with a width difference of 0, the line keeps the full width of
        // the content if that is resized.
        bottom.anchorMin = new Vector2(0, 0);
        bottom.anchorMax = new Vector2(1, 0);
        bottom.pivot = new Vector2(0.5f, 0.5f);
        bottom.sizeDelta = new Vector2(0, 3);
        bottom.anchoredPosition = new Vector2(0, graph.baseY);
        bottom.gameObject.AddComponent<Image>().color = Track;
        graph.BottomLine = bottom;

        var curve = UiFactory.Child(content, "Graph");
        curve.Stretch();
        var mesh = curve.gameObject.AddComponent<MeshGraphic>();
        mesh.raycastTarget = false;
        graph.Curve = mesh;

        var dotted = UiFactory.Child(content, "DottedLine");
        var dots = dotted.gameObject.AddComponent<DottedLine>();
        dots.color = Track;
        dots.raycastTarget = false;
        graph.DottedLine = dotted;

        var days = UiFactory.Child(content, "Days");
        days.Stretch();
        // Seven matches the default label count in StatsFigures.ChartLabels. All start at the same
        // position and are handed to the graph through daysGO.
        for (int i = 0; i < 7; i++)
        {
            var t = Small(days, "Day" + i, "-", new Vector2(graph.spacing, 48), Vector2.Zero);
            graph.daysGO.Add(t);
        }

        // Anchored at the content's lower left corner with a central pivot, so its position is the
        // centre of the marker in the same coordinates as baseY. It is inactive until something
        // shows it.
        var dot = UiFactory.Child(content, "Dot");
        dot.anchorMin = dot.anchorMax = Vector2.Zero;
        dot.pivot = new Vector2(0.5f, 0.5f);
        dot.sizeDelta = new Vector2(28, 28);
        var ring = Centered(dot, "Pulse", new Vector2(25, 25), Vector2.Zero).gameObject.AddComponent<ShapeGraphic>();
        ring.shape = ShapeGraphic.Shape.Circle;
        ring.color = Theme.mainColor with { a = 0.75f };
        ring.raycastTarget = false;
        var core = Centered(dot, "Core", new Vector2(28, 28), Vector2.Zero).gameObject.AddComponent<ShapeGraphic>();
        core.shape = ShapeGraphic.Shape.Circle;
        core.color = Theme.mainColor;
        core.raycastTarget = false;
        dot.gameObject.SetActive(false);
        graph.Dot = dot;
        return view;
    }

    // ---------------------------------------------------------------- the week's curve

    private static RectTransform Weekly(RectTransform card)
    {
        var view = View(card, "WeeklyCurve");
        // The three messages share one place above the curve and start inactive, so no more than
        // one should be active at a time. They correspond to the three outcomes of WeeklyCurve's
        // trend: true, false and null.
        GameObject Feedback(string name, string key, string text, Color colour)
        {
            var t = Label(view, name, text, 32, colour, TextAnchor.MiddleLeft, new Vector2(960, 64), new Vector2(0, 180), bold: true, key: key);
            t.FitSizeBetween(28, 32);
            t.gameObject.SetActive(false);
            return t.gameObject;
        }
        var area = Centered(view, "Curve", new Vector2(880, 264), new Vector2(0, 0));
        var graph = area.gameObject.AddComponent<GraphImage>();
        graph.raycastTarget = false;
        graph.TopCol = Theme.mainColor with { a = 0.55f };
        graph.BottomCol = Theme.mainColor with { a = 0.04f };
        graph.TopLineCol = Theme.mainColor;
        graph.LineWidth = 6;
        graph.CurveSamples = 16;
        graph.FeedbackGood = Feedback("FeedbackGood", "TREND_GOOD", "Better than your earlier sessions: keep it up!", Color.FromBytes(27, 122, 72));
        graph.FeedbackBad = Feedback("FeedbackBad", "TREND_BAD", "A little lower than your earlier sessions: you can do it!", Color.FromBytes(176, 72, 24));
        graph.FeedbackStart = Feedback("FeedbackStart", "TREND_START", "A few more sessions and your trend appears here.", Ink);
        var line = UiFactory.Child(area, "TopLine");
        line.Stretch();
        graph.LR = line.gameObject.AddComponent<LineRenderer>();
        graph.LR.raycastTarget = false;
        // Anchored to the lower left corner of the curve area, so a position is read from there
        // and not from the centre.
        var dot = Box(area, "TopRightDot", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(24, 24), Vector2.Zero).gameObject.AddComponent<ShapeGraphic>();
        dot.shape = ShapeGraphic.Shape.Circle;
        dot.color = Theme.mainColor;
        dot.raycastTarget = false;
        graph.TopRightDot = dot.rectTransform;
        Panel(Box(area, "Base", Vector2.Zero, new Vector2(0, 0.5f), new Vector2(880, 3), Vector2.Zero), Track, 1);
        // Labels newest first, laid out from the right.
        var labels = Box(view, "DaysLabels", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(880, 56), new Vector2(0, 8));
        // Seven labels leave six gaps of 880 / 6 = about 146.7: d = 0 stands at 440 and d = 6 at
        // -440, under the two ends of the 880 wide curve. A width of 140 keeps neighbours apart.
        for (int d = 0; d < 7; d++)
        {
            // "MMMM dd" is long in most languages: the day goes under the month.
            var t = Small(labels, "Day" + d, "-", new Vector2(140, 72), new Vector2(440 - d * 880f / 6, -8));
            t.horizontalOverflow = HorizontalWrapMode.Wrap;
            // Raises the lower limit of 20 set by Small, because wrapping already makes room for
            // long month names.
            t.resizeTextMinSize = 24;
        }
        graph.DaysLabelsRoot = labels;
        return view;
    }

    // ---------------------------------------------------------------- seven-day dots

    private static RectTransform Dots(RectTransform card)
    {
        var view = View(card, "SevenDayDots");
        var chart = Centered(view, "DravonaGraph", new Vector2(880, 320), new Vector2(0, 40));
        chart.gameObject.AddComponent<DravonaGraph>().raycastTarget = false;
        var labels = Box(view, "DayTexts", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(880, 56), new Vector2(0, 8));
        for (int i = 0; i < 7; i++)
        {
            // Runs the opposite way to the weekly labels: i = 0 is at the left end, -440, and i =
            // 6 at the right end, 440.
            var t = Small(labels, "DayText" + i, "", new Vector2(140, 72), new Vector2(-440 + i * 880f / 6, -8));
            t.horizontalOverflow = HorizontalWrapMode.Wrap;
            t.resizeTextMinSize = 24;
            // Falls from 6 at the left to 0 at the right, in step with StatsFigures.SevenDays,
            // which puts the newest day last.
            t.gameObject.AddComponent<DayText>().days = 6 - i;
        }
        return view;
    }

    // ---------------------------------------------------------------- day by day

    private static RectTransform Line(RectTransform card)
    {
        var view = View(card, "DayByDay");
        // Eight day pairs; the line's seven points stand over the last seven.
        float step = 880f / 7;
        // With a step of about 125.7 the area starts at -314.3, under the second pair, and is
        // 754.3 wide, so it ends at 440 under the eighth. Its six gaps are then one step each.
        var area = Box(view, "MyGraph", new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(880 - step, 240), new Vector2(-440 + step, 60));
        var lr = area.gameObject.AddComponent<LineRenderer>();
        lr.raycastTarget = false;
        lr.startWidth = lr.endWidth = 8;
        lr.startColor = Color.FromBytes(39, 166, 98);
        lr.endColor = Color.FromBytes(214, 76, 60);
        var graph = area.gameObject.AddComponent<MyGraph>();
        graph.line = lr;
        Panel(Box(area, "Base", Vector2.Zero, new Vector2(0, 0.5f), new Vector2(880 - step, 3), Vector2.Zero), Track, 1);
        var numbers = view.gameObject.AddComponent<ScoreDayNumber>();
        numbers.signedInPatient = true;
        var day = new List<Text>();
        var wday = new List<Text>();
        for (int k = 0; k < 8; k++)
        {
            // Pairs run from -440 for k = 0 to 440 for k = 7; changing this spacing means changing
            // the line's area too.
            float x = -440 + k * step;
            day.Add(Label(view, "day" + (k + 1) + "txt", "", 32, Ink, TextAnchor.MiddleCenter, new Vector2(120, 44), new Vector2(x, -124), bold: true));
            wday.Add(Small(view, "wday" + (k + 1) + "txt", "", new Vector2(120, 40), new Vector2(x, -168)));
        }
        // Array order is the date order: ScoreDayNumber.Fill puts the day seven days before the
        // base day in element 0 and the base day itself in element 7, so the labels must be listed
        // from left to right.
        numbers.daytxt = day.ToArray();
        numbers.wdaytxt = wday.ToArray();
        return view;
    }
}
