using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Games.Water;

/// <summary>
/// The foam on a layer: it rides on the layer's surface while the layer rises, a little below it at first and lower
/// the longer the pour, and settles back down once the pour stops.
/// </summary>
public class FoamInGlass : Component
{
    public float reducer = 0.1f, currReducer;
    public Material? liquid;
    public float innerHeight = 1;
    public float oldFill;
    /// <summary>The shade the foam takes from its liquid (its blue).</summary>
    public float colorValue;

    protected override void Start() => currReducer = reducer;

    protected override void OnEnable() => oldFill = -1;

    protected override void Update()
    {
        if (liquid == null) return;
        float f = liquid.GetFloat(Glass.Fill);
        var p = transform.localPosition;
        if (f <= 1 && f != oldFill)
        {
            transform.localPosition = new Vector3(p.X, f * innerHeight - currReducer * 0.2f, p.Z);
            oldFill = f;
            if (currReducer > -0.75f) currReducer -= 0.5f * Time.deltaTime;
        }
        else
        {
            // Settling: down to the surface, never below it.
            float surface = Math.Min(f, 1) * innerHeight - reducer * 0.2f;
            transform.localPosition = new Vector3(p.X, Math.Max(surface, p.Y - Time.deltaTime), p.Z);
            currReducer = reducer;
        }
    }
}
