/*
 * Each new value goes through setValue, which clamps it, has SetBar set the width and picks the
 * star's sprite. Img finds both images in the lookup that onCreated builds, and a missing image is
 * skipped.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>A horizontal fill bar ("bar") with one star ("star") earned when full. <see cref="starSprites"/>: the earned star, then the empty one.</summary>
public class ProgressBar : Widget
{
    public Sprite?[] starSprites = new Sprite?[2];
    public ComponentCollector<Image>? images;

    protected Image? Img(string name) => images != null && images.comps.TryGetValue(name, out var i) ? i : null;
    protected Vector2 Size => m_RectTrans is { } r ? new Vector2(r.rect.width, r.rect.height) : Vector2.Zero;
    protected Sprite? Earned => starSprites.Length > 0 ? starSprites[0] : null;
    protected Sprite? Empty => starSprites.Length > 1 ? starSprites[1] : null;

    public override void onCreated()
    {
        base.onCreated();
        images = new ComponentCollector<Image>(this, true);
        // This virtual call runs a subclass's override before the rest of that subclass's
        // onCreated, and it needs images to be filled already.
        setValue(0);
    }

    protected void SetBar(float v)
    {
        if (Img("bar") is { } bar) bar.rectTransform.sizeDelta = new Vector2(Size.X * v, Size.Y);
    }

    public virtual void setValue(float v)
    {
        v = Math.Clamp(v, 0, 1);
        SetBar(v);
        if (Img("star") is { } star) star.sprite = v >= 1 ? Earned : Empty;
    }
}
