using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// On the content of a scroll view: the view scrolls only while its content is taller than the view itself.
/// </summary>
public class SmartScrollContent : Component, IRectSizeListener
{
    public ScrollRect? scroll;
    public bool scrollEnabled;

    protected override void Start() => Measure();

    public void OnRectTransformDimensionsChange() => Measure();

    private void Measure()
    {
        scroll = GetComponentInParent<ScrollRect>(true);
        var content = transform as RectTransform;
        if (content == null || scroll == null) return;
        var view = (RectTransform)scroll.transform;
        scrollEnabled = view.rect.height < content.rect.height;
    }

    protected override void Update()
    {
        if (scroll != null) scroll.enabled = scrollEnabled;
    }
}
