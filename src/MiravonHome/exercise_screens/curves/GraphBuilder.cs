using System.Numerics;

namespace MiravonHome.ExerciseScreens.Curves;

/// <summary>Holds the path that its object's curve is drawn from.</summary>
public class GraphBuilder : Component
{
    public Graph? graph;

    public Graph CreateGraph(Vector2 startPoint)
    {
        graph = new Graph(startPoint);
        return graph;
    }

    public void Reset()
    {
        var p = transform.position;
        graph = new Graph(new Vector2(p.X, p.Y));
    }
}
