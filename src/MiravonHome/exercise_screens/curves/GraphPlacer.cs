/*
 * Runs once, at Start: it samples the path of the GraphBuilder that the scene search returns and
 * leaves one disc per sample under that builder, so anchors added later get no disc. Without a
 * builder or a path it does nothing.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Curves;

/// <summary>A debugging aid: marks each sample of the first path in the scene with a small disc.</summary>
public class GraphPlacer : Component
{
    public float spacing = 0.1f;
    public float resolution = 1;

    protected override void Start()
    {
        var builder = GameObject.FindObjectOfType<GraphBuilder>();
        if (builder?.graph == null) return;
        // Half the spacing keeps neighbouring discs apart: samples 0.1 apart get discs 0.05 wide.
        float size = spacing * 0.5f;
        foreach (var p in builder.graph.CalculateEvenlySpacedPoints(spacing, resolution))
        {
            var dot = new GameObject("Sphere");
            var rt = dot.AddComponent<RectTransform>();
            rt.SetParent(builder.transform, false);
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(size, size);
            rt.localPosition = new Vector3(p.X, p.Y, 0);
            var disc = dot.AddComponent<ShapeGraphic>();
            disc.shape = ShapeGraphic.Shape.Circle;
            disc.raycastTarget = false;
        }
    }
}
