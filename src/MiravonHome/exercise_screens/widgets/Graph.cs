/*
 * Turns a stream of values into a curve spread over pooled line renderers. The timed init comes
 * first: it sets the scales, builds the pool and leaves the graph stopped, so RePlay must follow
 * before AddPoint accepts values. AddPoint clamps and smooths a value and stores its height in the
 * open window. LateStep closes a due window into one averaged point and passes it to _AddPoint,
 * which changes renderer when the current one is used up. A point at the right edge sets
 * m_GraphFull, after which AddPoint refuses values.
 */
using System.Numerics;
using Platform.Ui;
using MathEx = MiravonHome.Frame.Utilities.MathExtensions;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>
/// A live curve of one value against time. Offered values are clamped, smoothed by a moving average and collected
/// in windows of 0.05 s; each window that received values adds one point (at the time it opened), so the curve grows
/// by at most twenty points a second whatever the frame rate. The points go to a pool of line renderers of 256 new
/// points each (a renderer's first point repeats the previous renderer's last), so no single mesh grows with the
/// exercise. The widget can slide so that the newest point stays in place on screen.
/// </summary>
public class Graph : Widget
{
    public bool isLimitGraph;
    public GameObject? m_UILineRendererTemplate;
    public bool slide;
    public Vector2 slideDirection = new(-1, 0);
    public Vector2 offsetStartGraph;
    public Color m_LowColor = Color.white;
    public Color m_HighColor = Color.white;
    public Color m_AvgLineColor = Color.white;
    public float smoothnes;
    public float m_LineThickness = 8;

    public readonly uint m_PointsPerLineRenderer = 256;
    public readonly float m_AcquisitionTimeWindow = 0.05f;

    public Vector2 wantedPos;
    public float maxTime;
    public RectTransform? rect;
    public SceneObjectPool? m_UILineRendererPool;
    public UILineRenderer? m_CurrentLineRenderer;
    public GameObject? m_AverageLineRenderer;
    public GameObject? m_InfoYLineRenderer;
    public List<float> queue = new();
    public int windowDimension = 1;
    /// <summary>
    /// Counts down the points the current renderer may still take; it is unsigned, so it must be
    /// refilled before it is decremented at 0.
    /// </summary>
    public uint m_RemainedPointsForCurrentLR;
    /// <summary>
    /// Seconds since the open window began, while indexTime counts the whole run. Both stand still
    /// while the graph is stopped.
    /// </summary>
    public float windowTime;
    public float indexTime;
    public List<float> m_TimeWindowsValues = new();
    public float m_XMultiplier;
    public float m_YMultiplier;
    public float m_MinPointValue;
    public float m_MaxPointValue;
    public float m_maxXPoint;
    public bool m_GraphFull;
    public bool m_Stopped;
    public float lastValue;

    /// <summary>The renderer objects of the curve, in pool order (for the pages' and tests' eyes).</summary>
    public IEnumerable<UILineRenderer> LineRenderers =>
        m_UILineRendererPool == null ? Enumerable.Empty<UILineRenderer>()
            : Enumerable.Range(0, m_UILineRendererPool.Capacity).Select(i => m_UILineRendererPool[i]?.GetComponent<UILineRenderer>()).OfType<UILineRenderer>();

    public virtual void init(uint _numberOfLineRenderer, float _maxTime, float _maxPointValue, float _minPointValue)
    {
        if (m_UILineRendererPool != null) _CleanAll();
        maxTime = _maxTime;
        windowTime = 0;
        indexTime = 0;
        rect = m_RectTrans ??= GetComponent<RectTransform>();
        m_MinPointValue = _minPointValue;
        m_MaxPointValue = _maxPointValue;
        var size = Size();
        m_maxXPoint = size.X;
        // Scales from seconds and values to rectangle units: a width of 600 over 60 s gives 10 per
        // second, and a height of 200 over -10..10 gives 10 per unit. maxTime and the value range
        // must not be zero.
        m_XMultiplier = size.X / maxTime;
        m_YMultiplier = size.Y / (_maxPointValue - _minPointValue);
        m_GraphFull = false;
        _InitInfoLineRenderers();
        // Done before the pool is built under this transform, so the new curve renderers are not
        // the ones hidden.
        for (int i = 0; i < 2 && i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
        m_UILineRendererPool = new SceneObjectPool(Template(), _numberOfLineRenderer, false, transform, InitRenderer, false);
        NextLineRenderer();
        if (slide && rect != null) wantedPos = rect.anchoredPosition;
        m_Stopped = true;
        // Normalising a zero vector would give NaN, so zero is kept and means no movement.
        slideDirection = slideDirection == Vector2.Zero ? slideDirection : Vector2.Normalize(slideDirection);
        queue = new List<float>();
        // The number of values averaged: smoothnes 0 gives 1, so no smoothing, and 0.5 gives 6.
        windowDimension = (int)(smoothnes * 10) + 1;
    }

    private Vector2 Size() => m_RectTrans is { } r ? new Vector2(r.rect.width, r.rect.height) : Vector2.Zero;

    private GameObject Template() => m_UILineRendererTemplate ??= LineTemplate();

    /// <summary>The plain renderer template (a rectangle with a line renderer), used when the scene gives none.</summary>
    public static GameObject LineTemplate()
    {
        const string Name = "UILineRenderer";
        var templates = Runtime.Current.Templates;
        // The registry is shared by name, so the factory is registered just once however many
        // graphs ask for it.
        if (!templates.IsRegistered(Name))
            templates.Register(Name, () =>
            {
                var go = new GameObject(Name);
                go.AddComponent<RectTransform>();
                go.AddComponent<UILineRenderer>().raycastTarget = false;
                return go;
            });
        return templates.Get(Name)!;
    }

    private void InitRenderer(GameObject go)
    {
        // Stretches the renderer over the whole graph, so points can be given in the graph's own
        // units.
        var rt = RectTransform.Of(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        rt.localScale = Vector3.One;
        var lr = go.GetComponent<UILineRenderer>() ?? go.AddComponent<UILineRenderer>();
        lr.Init(Size().Y, m_LineThickness);
        lr.SetUpColors(m_LowColor, m_HighColor);
        lr.isLimitGraph = isLimitGraph;
    }

    public virtual void _InitInfoLineRenderers()
    {
        // a repeated init keeps the two it made before: nothing is ever drawn into them on a live curve
        m_AverageLineRenderer = InfoRenderer(m_AverageLineRenderer, "AverageLine");
        m_InfoYLineRenderer = InfoRenderer(m_InfoYLineRenderer, "InfoYLine");
    }

    private GameObject InfoRenderer(GameObject? existing, string name)
    {
        var go = existing != null && !existing.IsDestroyed ? existing : EngineObject.Instantiate(Template(), transform);
        go.name = name;
        go.SetActive(true);
        InitRenderer(go);
        var lr = go.GetComponent<UILineRenderer>()!;
        lr.LineThickness = 0;
        lr.SetUpColors(m_AvgLineColor, m_AvgLineColor);
        return go;
    }

    public virtual bool AddPoint(float _value)
    {
        // False tells the caller the value was dropped: no renderer, graph full, or stopped.
        if (m_CurrentLineRenderer == null || m_GraphFull || m_Stopped) return false;
        float v = Math.Clamp(_value, m_MinPointValue, m_MaxPointValue);
        queue.Add(v);
        // Drops the oldest value, so the mean covers at most the last windowDimension values.
        if (queue.Count > windowDimension) queue.RemoveAt(0);
        lastValue = queue.Mean();
        // Stored as a height above the minimum: a mean of 4 in -10..10 with a multiplier of 10
        // gives 140.
        m_TimeWindowsValues.Add((lastValue - m_MinPointValue) * m_YMultiplier);
        // Each accepted value moves the target by one frame's worth of time, so the slide keeps
        // pace with the curve when AddPoint is called once per frame.
        if (slide) wantedPos += Time.deltaTime * (Size().X / maxTime) * slideDirection;
        return true;
    }

    public void Pause() => m_Stopped = true;
    public void RePlay() => m_Stopped = false;

    public void reset()
    {
        // This drops the renderers, so AddPoint returns false until init builds a new pool.
        _CleanAll();
        m_TimeWindowsValues.Clear();
        windowTime = 0;
    }

    /// <summary>
    /// The smoothed value as -1 at the minimum, 0 midway and 1 at the maximum.
    /// </summary>
    public float currentPercValue => MathEx.LinearMap(lastValue, m_MinPointValue, m_MaxPointValue, -1, 1, false);

    /// <summary>
    /// Recolours the renderer in use; stretches already finished in earlier ones keep their
    /// colours.
    /// </summary>
    public virtual void ChangeColor(Color _color) => m_CurrentLineRenderer?.SetUpColors(_color, _color);

    protected override void LateUpdate() => LateStep();

    /// <summary>The late per-frame step: closes a window that is due and moves the slide.</summary>
    public virtual void LateStep()
    {
        if (m_Stopped) return;
        // A due window without values stays open and keeps ageing until one arrives.
        if (windowTime >= m_AcquisitionTimeWindow && m_TimeWindowsValues.Count > 0)
        {
            // Subtracting the window's age gives the time it opened: indexTime 2.06 and windowTime
            // 0.06 at 10 units per second give x = 20.
            float x = (indexTime - windowTime) * m_XMultiplier;
            float y = m_TimeWindowsValues.Mean();
            _AddPoint(new Vector2(x, y) + offsetStartGraph);
            m_TimeWindowsValues.Clear();
            windowTime = 0;
            // Checked after the point is added, so the one that reaches the edge is still drawn.
            // The start offset is not counted.
            if (x >= m_maxXPoint) m_GraphFull = true;
        }
        indexTime += Time.deltaTime;
        windowTime += Time.deltaTime;
        // Halves the remaining distance each frame, which softens the steps of wantedPos.
        if (slide && rect != null) rect.anchoredPosition = Vector2.Lerp(rect.anchoredPosition, wantedPos, 0.5f);
    }

    public virtual void _AddPoint(Vector2 p)
    {
        if (m_CurrentLineRenderer == null) return;
        m_CurrentLineRenderer.AddPoint(p, m_LineThickness);
        // The point has already gone to the old renderer; repeating it as the first of the next
        // one closes the gap between them. The repeat uses one of the 256, leaving 255.
        if (m_RemainedPointsForCurrentLR == 0)
        {
            NextLineRenderer();
            m_CurrentLineRenderer.AddPoint(p, m_LineThickness);
        }
        m_RemainedPointsForCurrentLR--;
    }

    public virtual void NextLineRenderer()
    {
        var go = m_UILineRendererPool?.GetElement();
        // If the pool yields nothing, the current renderer stays and goes on taking points.
        if (go != null)
        {
            m_CurrentLineRenderer = go.GetComponent<UILineRenderer>();
            if (m_CurrentLineRenderer != null)
            {
                // A renderer taken from the pool may hold an earlier curve, so points and
                // thicknesses are both emptied.
                m_CurrentLineRenderer.Points = new List<Vector2>();
                m_CurrentLineRenderer.pointThickness.Clear();
            }
        }
        m_RemainedPointsForCurrentLR = m_PointsPerLineRenderer;
    }

    public virtual void _CleanAll()
    {
        m_UILineRendererPool?.DestroyAll();
        m_UILineRendererPool = null;
        m_CurrentLineRenderer = null;
    }

    // ---- static drawing and helpers nothing in the running program calls ----

    public void init(List<List<Vector2>> _LinesPoints)
    {
        if (m_UILineRendererPool != null) _CleanAll();
        rect = m_RectTrans ??= GetComponent<RectTransform>();
        m_maxXPoint = Size().X;
        _InitInfoLineRenderers();
        for (int i = 0; i < 2 && i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
        // One renderer per line, so each index below has its own.
        m_UILineRendererPool = new SceneObjectPool(Template(), (uint)_LinesPoints.Count, false, transform, InitRenderer, true);
        for (int i = 0; i < _LinesPoints.Count; i++)
            m_UILineRendererPool[i]!.GetComponent<UILineRenderer>()!.Points = new List<Vector2>(_LinesPoints[i]);
        // With no current renderer AddPoint refuses live values, so the fixed lines stay as given.
        m_CurrentLineRenderer = null;
    }

    public void SetLines(List<List<Vector2>> _LinesPoints)
    {
        if (m_CurrentLineRenderer == null) return;
        // Each line fills the current renderer and then moves to the next, so a free one is ready
        // after the last line.
        foreach (var line in _LinesPoints)
        {
            if (m_CurrentLineRenderer == null) return;
            m_CurrentLineRenderer.Points = new List<Vector2>(line);
            NextLineRenderer();
        }
    }

    public void SetLines(List<List<float>> _LinesValues) => SetLines(_LinesValues.Select(_CalcPointsFromValues).ToList());

    /// <summary>
    /// Relies on the minimum and vertical scale set by the timed init; values are not clamped here.
    /// </summary>
    public List<Vector2> _CalcPointsFromValues(List<float> values)
    {
        var pts = new List<Vector2>();
        int n = values.Count;
        // Spreads the values evenly over the width: five values on 600 land at 0, 150, 300, 450
        // and 600. A single value sits at 0, which avoids dividing by zero.
        for (int k = 0; k < n; k++)
            pts.Add(new Vector2(n > 1 ? Size().X / (n - 1) * k : 0, (values[k] - m_MinPointValue) * m_YMultiplier));
        return pts;
    }

    /// <summary>
    /// Applies to points added from now on; those already drawn are not touched.
    /// </summary>
    public void SetLineThickness(float _t) => m_LineThickness = _t;

    public void DrawAvgLine(float _avgValue)
    {
        float y = (_avgValue - m_MinPointValue) * m_YMultiplier;
        if (m_AverageLineRenderer?.GetComponent<UILineRenderer>() is { } lr) lr.Points = new List<Vector2> { new(0, y), new(m_maxXPoint, y) };
    }

    public void ResetData()
    {
        if (m_UILineRendererPool == null) return;
        // Unlike reset, this keeps the pool and reuses its renderers, with both clocks back at
        // zero.
        m_UILineRendererPool.FreeAll();
        NextLineRenderer();
        windowTime = 0;
        indexTime = 0;
    }

    public void noThickness()
    {
        // Looks at direct children, which include the average and info lines.
        foreach (Transform child in transform.Children)
            if (child.gameObject.GetComponent<UILineRenderer>() is { } lr) lr.LineThickness = 0;
    }
}
