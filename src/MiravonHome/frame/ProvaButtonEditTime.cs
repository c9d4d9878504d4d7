using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// Keeps the first and third parts of a button (the children of its first child) as wide as half the button's height.
/// </summary>
public class ProvaButtonEditTime : Component
{
    protected override void Update()
    {
        if (transform is not RectTransform own || transform.childCount == 0) return;
        float h = own.rect.height;
        var row = transform.GetChild(0);
        for (int i = 0; i <= 2; i += 2)
        {
            if (i >= row.childCount || row.GetChild(i) is not RectTransform part) continue;
            var size = part.sizeDelta;
            if (size.X != h * 0.5f) part.sizeDelta = new Vector2(h * 0.5f, size.Y);
        }
    }
}
