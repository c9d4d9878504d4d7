using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The weekly score curve: the daily scores of the last seven session days as a smooth filled curve with a top
/// line, the days labelled, and the trend: better, worse, or a start message with less than two days of history.
/// Its mesh is built again whenever its values or its size change.
/// </summary>
public class GraphImage : MeshGraphic
{
    public float MinVal = 0, MaxVal = 100;
    public int RawValuesSamples = 7;
    public int CurveSamples = 12;
    public bool DrawGraphArea = true, DrawTopLine = true;
    /// <summary>How many of the computed curve samples at the end are left out of the area and of the line.</summary>
    public int DebugSkipTriangles, DebugSkipLine;
    public Color TopCol = Color.white, BottomCol = Color.white, TopLineCol = Color.white;
    public float LineWidth = 6, LineOffset;
    public LineRenderer? LR;
    public RectTransform? DaysLabelsRoot;
    public GameObject? FeedbackGood, FeedbackBad, FeedbackStart;
    public RectTransform? TopRightDot;

    public float[] RawValues = new float[7];
    public float[] NormValues = Array.Empty<float>();
    public Vector2[] vRaw = Array.Empty<Vector2>();
    public Vector2[] v = Array.Empty<Vector2>();
    public float xStep;
    private Vector2 drawnSize = new(-1, -1);

    protected override void Start()
    {
        RawValues = ReadValues();
        Rebuild();
        UpdateGraph();
    }

    /// <summary>
    /// The day as "month dd"; a month name wider than the label (the Greek genitive names) is abbreviated, so that the
    /// label breaks between the month and the day and never inside the month.
    /// </summary>
    public static string DayLabel(Text label, DateTime day, System.Globalization.CultureInfo culture)
    {
        label.text = day.ToString("MMMM", culture);
        bool fits = label.preferredWidth <= label.rectTransform.rect.width;
        return day.ToString(fits ? "MMMM dd" : "MMM dd", culture);
    }

    /// <summary>Reads the week, labels the days and shows the trend; seven values, oldest first.</summary>
    public float[] ReadValues()
    {
        FeedbackGood?.SetActive(false);
        FeedbackBad?.SetActive(false);
        FeedbackStart?.SetActive(false);
        var labels = DaysLabelsRoot == null ? new List<Text>() :
            Enumerable.Range(0, DaysLabelsRoot.childCount).Select(i => DaysLabelsRoot.GetChild(i).GetComponent<Text>()).OfType<Text>().ToList();
        foreach (var l in labels) l.text = "-";
        if (!DB.HasInstance)
        {
            Debug.Log("DB is null");
            FeedbackStart?.SetActive(true);
            return new float[7];
        }
        var (values, days, good) = StatsFigures.WeeklyCurve(StatRow.Read());
        var culture = Helper.CurrentCulture();
        for (int d = 0; d < days.Length && d < labels.Count; d++) labels[d].text = DayLabel(labels[d], days[d], culture);
        (good == null ? FeedbackStart : good.Value ? FeedbackGood : FeedbackBad)?.SetActive(true);
        return values;
    }

    public void UpdateGraphValues(float[] values)
    {
        RawValues = values;
        Rebuild();
        UpdateGraph();
    }

    public void UpdateGraph() => drawnSize = new Vector2(-1, -1);

    /// <summary>The work arrays for N values.</summary>
    public void Rebuild()
    {
        int n = Math.Max(2, RawValuesSamples);
        NormValues = new float[n];
        vRaw = new Vector2[n];
        xStep = 1f / (n - 1);
        if (RawValues.Length < n) Array.Resize(ref RawValues, n);
    }

    /// <summary>The curve samples, the area mesh and the top line for a rectangle of the given size.</summary>
    public void Fill(Vector2 size)
    {
        int n = vRaw.Length;
        float span = MaxVal - MinVal;
        for (int i = 0; i < n; i++)
        {
            RawValues[i] = Math.Clamp(RawValues[i], MinVal, MaxVal);
            NormValues[i] = span > 0 ? (RawValues[i] - MinVal) / span : 0;
            vRaw[i] = new Vector2(i * xStep * size.X, NormValues[i] * size.Y);
        }
        v = CurveSampling.Hermite(vRaw, Math.Max(1, CurveSamples));
        var m = mesh ??= new Mesh();
        m.Clear();
        if (DrawGraphArea)
        {
            int quads = v.Length - 1 - DebugSkipTriangles;
            var (verts, cols, tris) = ChartMeshes.Area(v, quads, size.Y, BottomCol, TopCol);
            m.vertices = verts;
            m.colors = cols;
            m.triangles = tris;
            if (quads > 0 && TopRightDot != null) TopRightDot.anchoredPosition = new Vector2(v[quads].X, v[quads].Y);
        }
        if (DrawTopLine && LR != null)
        {
            int count = Math.Max(0, v.Length - DebugSkipLine);
            LR.SetPositions(v.Take(count).Select(p => p + new Vector2(0, LineOffset)).ToArray());
            LR.startWidth = LR.endWidth = LineWidth;
            LR.startColor = LR.endColor = TopLineCol;
            LR.colorGradient = null;
        }
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        var size = rectTransform.rect.size;
        if (size != drawnSize)
        {
            Fill(size);
            drawnSize = size;
        }
        base.OnDraw(ctx);
    }
}
