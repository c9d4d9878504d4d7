namespace MiravonHome.Results;

/// <summary>Grows its object from nothing to full size with a slight overshoot, after a delay: a reward appearing.</summary>
public class PopIn : Component
{
    public float delay;
    public float duration = 0.3f;
    private float t;

    protected override void OnEnable()
    {
        t = -delay;
        transform.localScale = new System.Numerics.Vector3(0.01f, 0.01f, 1);
    }

    protected override void Update()
    {
        if (t >= duration) return;
        t += Time.deltaTime;
        float k = Math.Clamp(t / duration, 0, 1);
        // ease-out-back: passes full size a little and settles
        float s = 1 + 2.2f * MathF.Pow(k - 1, 3) + 1.2f * MathF.Pow(k - 1, 2);
        s = Math.Max(0.01f, k <= 0 ? 0.01f : s);
        transform.localScale = new System.Numerics.Vector3(s, s, 1);
    }
}
