using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// Opens its panel with a short zoom and fade when the panel is activated; durations of 0 show it at once. The scale
/// eases out, so the panel is readable before the animation ends.
/// </summary>
public class ZoomInOut : Component
{
    public float ZoomDuration = 0.3f;
    public float FadeDuration = 0.5f;
    private float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0;
        Apply();
    }

    protected override void Update()
    {
        if (elapsed >= Math.Max(ZoomDuration, FadeDuration)) return;
        elapsed += Time.unscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        float zoom = ZoomDuration <= 0 ? 1 : EaseOut(elapsed / ZoomDuration);
        float fade = FadeDuration <= 0 ? 1 : EaseOut(elapsed / FadeDuration);
        float s = 0.92f + 0.08f * zoom;
        transform.localScale = new System.Numerics.Vector3(s, s, 1);
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = fade;
    }

    private static float EaseOut(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return 1 - (1 - t) * (1 - t) * (1 - t);
    }
}
