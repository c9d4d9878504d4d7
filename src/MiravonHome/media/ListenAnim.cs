namespace MiravonHome.Media;

/// <summary>The listening icon's breathing circle: it grows to 1.1 and shrinks to 0.75 by a fixed step each frame.</summary>
public class ListenAnim : Component
{
    public const float Step = 0.0025f;

    public GameObject? coloredCircle;
    public bool growing = true;

    protected override void Update()
    {
        if (coloredCircle == null) return;
        var t = coloredCircle.transform;
        var s = t.localScale;
        if (growing)
        {
            if (s.X >= 1.1f) growing = false;
            t.localScale = s + new System.Numerics.Vector3(Step);
        }
        else
        {
            if (s.X <= 0.75f) growing = true;
            t.localScale = s - new System.Numerics.Vector3(Step);
        }
    }
}
