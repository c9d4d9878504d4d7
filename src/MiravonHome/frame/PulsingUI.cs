using System.Numerics;

namespace MiravonHome.Frame;

/// <summary>
/// Swings the object's scale between its own and (1 + 2 × <see cref="scaleMultiplier"/>) times it, at
/// <see cref="speed"/> radians a second.
/// </summary>
public class PulsingUI : Component
{
    public float scaleMultiplier = 0.05f;
    public float speed = 4;
    public Vector3 initScale;

    protected override void Awake() => initScale = transform.localScale;

    protected override void Update()
    {
        float t = Time.realtimeSinceStartup;
        transform.localScale = initScale * (1 + scaleMultiplier + scaleMultiplier * MathF.Sin(t * speed));
    }

    protected override void OnDisable() => transform.localScale = initScale;

    /// <summary>Puts the object back at its own scale.</summary>
    public void onEnable() => transform.localScale = initScale;
}
