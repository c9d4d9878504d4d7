/*
 * Turns stored session rows into a scrolling line chart in two steps. Start calls ReadData, which
 * fills the dates and scores and adjusts the day labels, then starts Draw, which waits for the end
 * of the frame, calls Build and starts the pulse. The steps share performancesList, daysGO and
 * indexToSkip, so ReadData has to come before Build. LabelX and Point turn a day's index and score
 * into a position that the labels, lines, dot and ribbon all use, which keeps them aligned.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using MiravonHome.ExerciseScreens.Curves;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The score chart of the recent session days: one labelled point per day (the day's mean), joined by a smooth
/// ribbon, a dotted line under every point and a pulsing dot on the newest. Up to 18 days; past seven the label row
/// (the chart's content) grows one label width per day, and the chart scrolls.
/// </summary>
public class QualityGraph : Component
{
    public float Width = 6;
    public List<Text> daysGO = new();
    public RectTransform? Dot;
    public RectTransform? DottedLine;
    public RectTransform? BottomLine;
    public MeshGraphic? Curve;
    public ScrollRect? Scroll;
    public Graph? qualityGraph;
    public List<float> performancesList = new();
    public List<DateTime> dates = new();
    /// <summary>
    /// The number of labels at the end of the row without a day. With 7 labels and 4 days it is 3:
    /// labels 0 to 3 carry dates and the rest stay "-".
    /// </summary>
    public int indexToSkip;
    /// <summary>The chart's content; its children are laid out from its lower-left corner.</summary>
    public RectTransform? content;
    /// <summary>
    /// Horizontal room per day, height of the zero line above the content's lower edge, and height
    /// of a score of 100 above that line. A score of 50 lies at 64 + 150 = 214.
    /// </summary>
    public float spacing = 140, baseY = 64, plotHeight = 300;
    public List<RectTransform> dottedLines = new();
    public List<Text> scoreLabels = new();

    public const int MaxDays = 18;

    protected override void Start()
    {
        ReadData(StatRow.Read());
        StartRoutine(Draw());
    }

    public void ReadData(IReadOnlyList<StatRow> rows)
    {
        performancesList.Clear();
        dates.Clear();
        // Without history each label becomes a dash and the dot and line are hidden; the empty
        // performancesList later makes Build return at once and keeps the pulse from starting.
        if (rows.Count == 0)
        {
            foreach (var l in daysGO) l.text = "-";
            indexToSkip = daysGO.Count;
            Dot?.gameObject.SetActive(false);
            DottedLine?.gameObject.SetActive(false);
            return;
        }
        var days = StatsFigures.RecentDays(rows, MaxDays);
        int distinct = StatsFigures.DayMeans(rows).Count;
        int wanted = StatsFigures.ChartLabels(distinct, daysGO.Count);
        // Label 1 is the pattern for new labels, hence the need for at least two. Copies go in
        // before the last entry, so the last label object stays last; Layout then places them by
        // list index, not by creation order.
        while (daysGO.Count < wanted && daysGO.Count > 1)
        {
            var copy = Instantiate(daysGO[1].gameObject, daysGO[1].transform.parent, false).GetComponent<Text>()!;
            daysGO.Insert(daysGO.Count - 1, copy);
        }
        // Reset after copying, because a copy brings along the text of label 1.
        foreach (var l in daysGO) l.text = "-";
        foreach (var (date, score) in days)
        {
            dates.Add(date);
            performancesList.Add(score);
        }
        indexToSkip = Math.Max(0, daysGO.Count - days.Count);
        var culture = CultureInfo.GetCultureInfo(Helper.CurrentLocale());
        // The bound equals the smaller of label count and day count, so dates[i] stays in range.
        for (int i = 0; i < daysGO.Count - indexToSkip; i++) daysGO[i].text = dates[i].ToString("MMM dd", culture).ToUpper(culture);
        Layout();
    }

    /// <summary>The label row's width and the labels' places: one label width per label.</summary>
    private void Layout()
    {
        if (content == null) return;
        // Seven labels give 980 units and eighteen give 2520.
        content.sizeDelta = new Vector2(daysGO.Count * spacing, content.sizeDelta.Y);
        for (int i = 0; i < daysGO.Count; i++)
        {
            var r = daysGO[i].rectTransform;
            // Anchored to the lower-left corner, so a label's x is the same LabelX that Point
            // uses.
            r.anchorMin = r.anchorMax = Vector2.Zero;
            r.pivot = new Vector2(0.5f, 0.5f);
            r.anchoredPosition = new Vector2(LabelX(i), baseY / 2);
        }
    }

    public float LabelX(int i) => (i + 0.5f) * spacing;

    /// <summary>Point i of the chart in the content's space.</summary>
    public Vector2 Point(int i) => new(LabelX(i), baseY + Math.Clamp(performancesList[i], 0, 100) / 100 * plotHeight);

    private IEnumerator Draw()
    {
        yield return new WaitForEndOfFrame();
        Build();
        if (performancesList.Count > 0) StartRoutine(Pulse());
    }

    /// <summary>The path, the dotted lines, the newest dot and the ribbon from the values read.</summary>
    public void Build()
    {
        // Each run adds new score texts and line copies, so it belongs once after a ReadData.
        if (performancesList.Count == 0) return;
        int points = daysGO.Count - indexToSkip;
        var builder = GetComponent<GraphBuilder>() ?? gameObject.AddComponent<GraphBuilder>();
        qualityGraph = builder.CreateGraph(Point(0));
        // The existing line serves day 0; the loop clones it for the later days, and the graph
        // likewise starts at point 0 and gains one segment per further day.
        Place(DottedLine, 0);
        Label(0);
        for (int i = 1; i < points; i++)
        {
            qualityGraph.AddSegment(Point(i), spacing / 2);
            if (DottedLine != null)
            {
                var copy = RectTransform.Of(Instantiate(DottedLine.gameObject, DottedLine.parent, false));
                copy.name = "DottedLine" + i;
                dottedLines.Add(copy);
                Place(copy, i);
            }
            Label(i);
        }
        if (Dot != null)
        {
            Dot.gameObject.SetActive(true);
            Dot.anchoredPosition = Point(points - 1);
            // Moved behind the score texts and lines just added in sibling order, so the dot is
            // drawn over them.
            Dot.SetAsLastSibling();
        }
        if (Curve != null)
        {
            var (v, _, t) = ChartMeshes.Ribbon(qualityGraph.CalculateEvenlySpacedPoints(3, 1), Width);
            var mesh = new Mesh { name = "Graph", vertices = v, triangles = t };
            // Coloured by height, not by day: secondaryColor at the zero line, mainColor at 100,
            // halfway at y = 214. The clamp covers ribbon vertices that reach past the plot's
            // edges.
            mesh.colors = v.Select(p => Color.Lerp(Theme.secondaryColor, Theme.mainColor, Math.Clamp((p.Y - baseY) / plotHeight, 0, 1))).ToArray();
            if (v.Length == 0) mesh.Clear();
            Curve.mesh = mesh;
        }
        // 1 is the right end, where the newest day is.
        if (Scroll != null) Scroll.horizontalNormalizedPosition = 1;
    }

    private void Place(RectTransform? line, int i)
    {
        if (line == null) return;
        line.gameObject.SetActive(true);
        line.anchorMin = line.anchorMax = Vector2.Zero;
        line.pivot = new Vector2(0.5f, 0);
        var p = Point(i);
        line.anchoredPosition = new Vector2(p.X, baseY);
        // The line stops 12 units below the point. A score of 50 gives 138; at 4 or less the
        // result would be zero or negative, and Max holds it at 0.
        line.sizeDelta = new Vector2(6, Math.Max(0, p.Y - baseY - 12));
    }

    private void Label(int i)
    {
        if (content == null) return;
        var r = UiFactory.Child(content, "Score" + i);
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.pivot = new Vector2(0.5f, 0);
        r.sizeDelta = new Vector2(spacing, 40);
        r.anchoredPosition = Point(i) + new Vector2(0, 16);
        var t = r.gameObject.AddComponent<Text>();
        // Halves round to the even number, so 72.5 shows as 72 and 73.5 as 74.
        t.text = ((int)Math.Round(performancesList[i], MidpointRounding.ToEven)).ToString(Helper.CurrentCulture());
        t.fontSize = 28;
        t.fontStyle = FontStyle.Bold;
        t.color = ResultsLook.Ink;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        scoreLabels.Add(t);
    }

    /// <summary>
    /// Runs until the routine is stopped, and ends at once when the dot has no first child with a
    /// Graphic to animate.
    /// </summary>
    private IEnumerator Pulse()
    {
        var ring = Dot != null && Dot.childCount > 0 ? Dot.GetChild(0).GetComponent<Graphic>() : null;
        if (ring == null) yield break;
        var r = ring.rectTransform;
        yield return new WaitForSeconds(2);
        while (true)
        {
            // One step per frame, so the speed follows the frame rate. From an alpha of 0.75 the
            // fade takes 38 frames, while the ring grows from 25 to about 48 units.
            while (ring.color.a > 0)
            {
                r.sizeDelta += new Vector2(0.3f, 0.3f) * 2;
                ring.color = ring.color with { a = Math.Max(0, ring.color.a - 0.02f) };
                yield return null;
            }
            r.sizeDelta = new Vector2(25, 25);
            ring.color = ring.color with { a = 0.75f };
            yield return new WaitForSeconds(5);
        }
    }
}
