using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Enlarges a button once in the customer edition; the tag "scaled" keeps later enablings from enlarging it again.</summary>
public class ScaleButtonSanvorix : Component
{
    protected override void OnEnable()
    {
        if (!Edition.IsCustomerLower) return;
        if (tag.ToLowerInvariant().Contains("scaled")) return;
        var s = transform.localScale;
        // A rect transform re-derives its anchored position from a stale local position when only its scale is set.
        var rect = transform as RectTransform;
        var anchored = rect?.anchoredPosition;
        transform.localScale = new Vector3(1.2f * s.X, 1.2f * s.Y, 1f);
        if (rect != null && anchored is { } a) rect.anchoredPosition = a;
        tag = "scaled";
    }
}
