using System.Collections;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Curves;

/// <summary>
/// Turns a path into a ribbon mesh of fixed width that draws itself sample by sample (one sample per step of at
/// least 0.01 s) while new anchors keep arriving: the part already built is copied, never recomputed. It can slide
/// left by its own width every <see cref="maxTime"/> seconds so that the present stays in place. The object also
/// carries the <see cref="GraphBuilder"/> and the <see cref="MeshGraphic"/> that shows the mesh.
/// </summary>
public class GraphManager : Component
{
    public float spacing = 1;
    public float graphWidth = 1;
    public bool slide;
    /// <summary>
    /// Samples placed per step of the mesh routine: 1 draws the ribbon visibly from left to right; a curve that must
    /// stand whole ahead of the present (the target a patient follows) places them all at once.
    /// </summary>
    public int samplesPerStep = 1;

    public Graph? graph;
    public RectTransform? rectTransform;
    public Vector2 wantedPos;
    public bool paused;
    public float maxTime;
    public float m_MinPointValue, m_MaxPointValue;
    public float m_XMultiplier, m_YMultiplier;
    public float windowTime;
    public readonly float m_AcquisitionTimeWindow = 0.05f;
    public int prevAmountOfPoints;
    public Vector2[]? evenlySpacedPoints;
    public Mesh? graphMesh;
    public List<Vector3> origVerts = new();
    public List<int> origTris = new();
    public bool draw, doOnce, restarted, finished;

    private MeshGraphic Filter => GetComponent<MeshGraphic>() ?? gameObject.AddComponent<MeshGraphic>();

    public void init(Vector2 startPosition, float _maxTime, float maxPointValue, float minPointValue)
    {
        var builder = GetComponent<GraphBuilder>() ?? gameObject.AddComponent<GraphBuilder>();
        graph = builder.CreateGraph(startPosition);
        rectTransform = RectTransform.Of(gameObject);
        var r = rectTransform.rect;
        windowTime = 0;
        m_MinPointValue = minPointValue;
        m_MaxPointValue = maxPointValue;
        maxTime = _maxTime;
        m_XMultiplier = r.width / maxTime;
        m_YMultiplier = r.height / (maxPointValue - minPointValue);
        origVerts = new List<Vector3>();
        origTris = new List<int>();
        // a sampling of an earlier path must not be drawn along the new one
        evenlySpacedPoints = null;
        prevAmountOfPoints = 0;
        if (slide) wantedPos = rectTransform.anchoredPosition;
        paused = true;
    }

    public virtual void AddPoint(float YValue, float XValue, float anchorsLenght)
    {
        if (paused || graph == null) return;
        graph.AddSegment(new Vector2((XValue - windowTime) * m_XMultiplier, (YValue - m_MinPointValue) * m_YMultiplier), anchorsLenght);
    }

    public virtual void AddPointSanvorix(float YValue, float XValue, float anchorsLenght)
    {
        if (paused || graph == null || rectTransform == null) return;
        graph.AddSegment(new Vector2((XValue - windowTime) * m_XMultiplier, rectTransform.rect.height * YValue / m_MaxPointValue), anchorsLenght);
    }

    public void Play() => paused = false;
    public void Pause() => paused = true;

    public int NumPoints() => graph?.NumPoints ?? 0;
    public void SetGraphWidth(float w) => graphWidth = w;
    public void DeletePoint(int index) => graph?.DeleteSegment(index);

    public void MovePointAtRightMaximal(int i, float y)
    {
        if (graph == null) return;
        graph.MovePoint(i, new Vector2(graph[i].X, (y - m_MinPointValue) * m_YMultiplier));
    }

    protected override void LateUpdate() => LateStep();

    public void LateStep()
    {
        if (graph == null) return;
        if (graph.NumPoints == 1)
        {
            evenlySpacedPoints = graph.CalculateEvenlySpacedPoints(spacing, 1);
            prevAmountOfPoints = 1;
        }
        if (draw && !doOnce)
        {
            doOnce = true;
            graph.DeleteSegment(0);
            StartRoutine(CreateOneMeshTriangleAtTime(0, 0, 0));
        }
        if (paused) return;
        windowTime += Time.deltaTime;
        if (slide && rectTransform != null)
        {
            wantedPos -= new Vector2(Time.deltaTime * rectTransform.rect.width / maxTime, 0);
            rectTransform.anchoredPosition = Vector2.Lerp(rectTransform.anchoredPosition, wantedPos, 0.5f);
        }
        if (windowTime >= m_AcquisitionTimeWindow) windowTime = 0;
    }

    public IEnumerator CreateOneMeshTriangleAtTime(int index, int vIndex, int tIndex)
    {
        while (evenlySpacedPoints == null || evenlySpacedPoints.Length == 0)
        {
            // anchors that came before the first late step left no sampling: the routine takes its own
            if (graph != null && graph.NumPoints > 1)
            {
                evenlySpacedPoints = graph.CalculateEvenlySpacedPoints(spacing, 1);
                prevAmountOfPoints = graph.NumPoints;
                break;
            }
            yield return null;
        }
        var pts = evenlySpacedPoints;
        int n = pts.Length;
        var verts = new Vector3[2 * n];
        var tris = new int[Math.Max(0, 6 * n - 6)];
        if (graphMesh == null)
        {
            graphMesh = new Mesh { name = "GraphMesh" };
            Filter.mesh = graphMesh;
        }
        else
        {
            graphMesh.Clear();
            for (int k = 0; k < origVerts.Count && k < verts.Length; k++) verts[k] = origVerts[k];
            for (int k = 0; k < origTris.Count && k < tris.Length; k++) tris[k] = origTris[k];
        }
        int v = vIndex, ti = tIndex, batch = 0;
        for (int i = index; i < n; i++)
        {
            while (paused) yield return null;
            if (restarted)
            {
                restarted = false;
                if (n > 1) yield break;
            }
            var dir = Vector2.Zero;
            if (i < n - 1) dir += pts[i + 1] - pts[i];
            if (i > 0) dir += pts[i] - pts[i - 1];
            if (dir != Vector2.Zero) dir = Vector2.Normalize(dir);
            var normal = new Vector2(-dir.Y, dir.X);
            if (v + 1 < verts.Length)
            {
                var left = pts[i] + normal * graphWidth / 2;
                var right = pts[i] - normal * graphWidth / 2;
                verts[v] = new Vector3(left, 0);
                verts[v + 1] = new Vector3(right, 0);
            }
            bool advanced = false;
            if (ti != tris.Length && i < n - 1)
            {
                tris[ti] = v; tris[ti + 1] = v + 2; tris[ti + 2] = v + 1;
                tris[ti + 3] = v + 1; tris[ti + 4] = v + 2; tris[ti + 5] = v + 3;
                v += 2;
                ti += 6;
                advanced = true;
            }
            index = i;
            if (++batch < samplesPerStep && i < n - 1) continue;
            batch = 0;
            // The quad toward a sample not yet placed is held back; once this sample is the last one placed, the
            // quad that ends on it is complete and shown too, so that a ribbon continued later has no gap there.
            int shownVerts = advanced ? v : v + 2, shownTris = advanced ? ti - 6 : ti;
            if (shownVerts <= verts.Length && shownTris <= tris.Length)
            {
                origVerts = verts.Take(shownVerts).ToList();
                origTris = tris.Take(Math.Max(0, shownTris)).ToList();
                graphMesh.vertices = origVerts.ToArray();
                graphMesh.triangles = origTris.ToArray();
            }
            yield return new WaitForSeconds(0.01f);
        }
        while (true)
        {
            if (graph != null && graph.NumPoints > prevAmountOfPoints && !restarted)
            {
                evenlySpacedPoints = graph.CalculateEvenlySpacedPoints(spacing, 1);
                prevAmountOfPoints = graph.NumPoints;
                StartRoutine(CreateOneMeshTriangleAtTime(index, v, ti));
                yield break;
            }
            if (restarted)
            {
                restarted = false;
                yield break;
            }
            finished = true;
            yield return null;
        }
    }

    public void reset()
    {
        if (graphMesh != null)
        {
            graphMesh.Clear();
            origVerts.Clear();
            origTris.Clear();
            prevAmountOfPoints = 0;
            while (graph != null && graph.NumPoints > 4) graph.DeleteSegment(graph.NumPoints - 1);
            graphMesh = null;
            if (GetComponent<MeshGraphic>() is { } f) f.mesh = null;
        }
        finished = false;
        draw = false;
        doOnce = false;
    }
}
