using System.Numerics;

namespace MiravonHome.Frame;

/// <summary>Enlarges a button once in the customer edition; the tag "scaled" keeps later enablings from enlarging it again.</summary>
public class ScaleButtonSanvorix : Component
{
    protected override void OnEnable()
    {
        if (!Edition.IsCustomerLower) return;
        if (tag.ToLowerInvariant().Contains("scaled")) return;
        var s = transform.localScale;
        transform.localScale = new Vector3(1.2f * s.X, 1.2f * s.Y, 1f);
        tag = "scaled";
    }
}
