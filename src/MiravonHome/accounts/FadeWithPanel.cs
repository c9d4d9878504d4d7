using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>Keeps the pictures on a fading panel as transparent as the panel's own image.</summary>
public class FadeWithPanel : Component
{
    public Graphic[] images = Array.Empty<Graphic>();

    protected override void LateUpdate()
    {
        var own = GetComponent<Image>();
        if (own == null) return;
        foreach (var g in images) g.color = g.color with { a = own.color.a };
    }
}
