using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>
/// A vertical bar whose height shows a value over the range of <see cref="limits"/>, with a value label in degrees,
/// an optional marker line, optional image markers and a target zone. Parts by name: "bar", "line", "zone", the text
/// "value_label". The lower limit enters only through the range: a value equal to it is not at the bottom.
/// </summary>
public class Histogram : Widget
{
    public bool useText = true;
    public ComponentCollector<Image>? images;
    public ComponentCollector<Text>? texts;
    public Vector2 limits;
    public RectF barSize;

    public float range => limits.Y - limits.X;

    protected Image? Img(string name) => images != null && images.comps.TryGetValue(name, out var i) ? i : null;
    protected Text? Txt(string name) => texts != null && texts.comps.TryGetValue(name, out var t) ? t : null;

    private Vector2 Size => m_RectTrans is { } r ? new Vector2(r.rect.width, r.rect.height) : Vector2.Zero;

    public override void onCreated()
    {
        base.onCreated();
        images = new ComponentCollector<Image>(this, true);
        texts = new ComponentCollector<Text>(this, true);
        barSize = m_RectTrans?.rect ?? default;
        limits = new Vector2(0, 10);
        setValue(0, false);
        useLine(false);
        useZone(false);
        if (!useText) Txt("value_label")?.gameObject.SetActive(false);
    }

    public void setLimits(Vector2 _limits) => limits = _limits;

    public float getPerc(float value) => Math.Clamp(value / (limits.Y - limits.X), 0, 1);

    public float getRelativeY(float value) => getPerc(value) * Size.Y;

    public void setValue(float value, bool abs)
    {
        if (abs) value = MathF.Abs(value);
        if (Img("bar") is { } bar) bar.rectTransform.sizeDelta = new Vector2(Size.X, Size.Y * getPerc(value));
        if (useText && Txt("value_label") is { } label)
            label.text = MathF.Round(value, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture) + "°";
    }

    public void useLine(bool v) => Img("line")?.gameObject.SetActive(v);
    public void useZone(bool v) => Img("zone")?.gameObject.SetActive(v);
    public void useImage(bool v, string imageName) => Img(imageName)?.gameObject.SetActive(v);

    public void setLine(float value) => setImagePos(value, "line");

    public void setImagePos(float value, string imageName)
    {
        if (Img(imageName) is { } i) i.rectTransform.anchoredPosition = new Vector2(0, getPerc(value) * Size.Y);
    }

    public void setBarColor(Color c)
    {
        if (Img("bar") is { } bar) bar.color = c;
    }

    public void setZone(float value, float _range) => PlaceZone("zone", value, _range);

    protected void PlaceZone(string name, float value, float _range)
    {
        if (Img(name) is not { } z) return;
        float h = getPerc(_range) * Size.Y;
        z.rectTransform.sizeDelta = new Vector2(Size.X, h);
        z.rectTransform.anchoredPosition = new Vector2(0, getPerc(value) * Size.Y - h / 2);
    }
}
