using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The mark beside a caption of the recap's band: a small copy of what the caption names on the set cards (the score
/// ring, the best angle's dot), just before the caption's first word. The caption is right-aligned, so the mark follows
/// the start of its text whatever its length in the patient's language.
/// </summary>
public class CaptionKey : Component
{
    public const float Size = 36, Gap = 12;

    public Text? caption;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (caption == null) return;
        float width = Math.Min(caption.preferredWidth, caption.rectTransform.rect.width);
        RectTransform.Of(gameObject).anchoredPosition = new Vector2(-(width + Gap + Size / 2), 0);
    }

    /// <summary>A key on <paramref name="caption"/>: a white disc with the score ring, or with the angle's dot.</summary>
    public static CaptionKey Add(Text caption, bool ring)
    {
        var key = UiFactory.Box(caption.rectTransform, "key", new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(Size, Size), Vector2.Zero);
        var disc = key.gameObject.AddComponent<ShapeGraphic>();
        disc.shape = ShapeGraphic.Shape.Circle; disc.color = ResultsLook.Card; disc.raycastTarget = false;
        var mark = ResultsLook.Centered(key, "mark", ring ? new Vector2(26, 26) : new Vector2(16, 16), Vector2.Zero);
        var shape = mark.gameObject.AddComponent<ShapeGraphic>();
        shape.raycastTarget = false;
        if (ring)
        {
            shape.shape = ShapeGraphic.Shape.Ring; shape.ringThickness = 0.24f; shape.color = Theme.secondaryColor;
        }
        else
        {
            shape.shape = ShapeGraphic.Shape.Circle; shape.color = ResultsLook.Strong;
        }
        var k = key.gameObject.AddComponent<CaptionKey>();
        k.caption = caption;
        k.Place();
        return k;
    }
}
