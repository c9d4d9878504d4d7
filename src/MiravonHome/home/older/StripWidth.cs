using Platform.Ui;
using System.Numerics;

namespace MiravonHome.Home;

/// <summary>
/// Keeps a sliding strip <see cref="parts"/> times as wide as its parent, so that its pivot picks the part in view
/// whatever the window's width.
/// </summary>
public class StripWidth : Component
{
    public float parts = 4;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var rt = RectTransform.Of(gameObject);
        if (rt.parent is not RectTransform parent) return;
        float w = parent.rect.width * parts;
        if (Math.Abs(rt.sizeDelta.X - w) > 0.5f) rt.sizeDelta = new Vector2(w, rt.sizeDelta.Y);
    }
}
