using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The row of badges under the result page's ring, on its scrolling view: as many whole badges as the view's width
/// holds (each as wide as they share), never one cut at the view's edge. A badge dragged or wheeled halfway settles
/// on the nearest whole badge, and a wheel notch moves one badge; a soft edge where more badges lie out of sight
/// shows the strip scrolls.
/// </summary>
public class BadgeStrip : Component
{
    /// <summary>The least width of a badge: its medal beside a column of words.</summary>
    public const float MinWidth = 420;
    public const float Gap = 16;
    /// <summary>How fast a strip let go of settles on a whole badge: the share of the way left taken each second.</summary>
    private const float SettleRate = 14;

    public ScrollRect? scroll;
    public RectTransform? content;
    /// <summary>The soft edges drawn over the view's two ends, shown while badges lie beyond them.</summary>
    public GameObject? fadeLeft, fadeRight;

    private float arrangedWidth = -1;
    private int arrangedCount = -1;

    /// <summary>How many badges the view shows whole side by side.</summary>
    public static int Columns(float viewWidth) => Math.Max(1, (int)MathF.Floor((viewWidth + Gap) / (MinWidth + Gap)));

    /// <summary>A badge's width when <paramref name="columns"/> share <paramref name="viewWidth"/>.</summary>
    public static float Width(float viewWidth, int columns) => (viewWidth - (columns - 1) * Gap) / columns;

    private RectTransform View => (RectTransform)transform;

    /// <summary>The distance from one badge to the next.</summary>
    public float Step => Width(View.rect.width, Columns(View.rect.width)) + Gap;

    /// <summary>Places the badges side by side, each as wide as the view's columns make it.</summary>
    public void Arrange()
    {
        if (content == null) return;
        float view = View.rect.width;
        float width = Width(view, Columns(view)), step = width + Gap;
        int count = content.childCount;
        for (int i = 0; i < count; i++)
        {
            var entry = (RectTransform)content.GetChild(i);
            float height = entry.rect.height;
            entry.anchorMin = entry.anchorMax = new Vector2(0, 0.5f);
            entry.offsetMin = new Vector2(i * step, -height / 2);
            entry.offsetMax = new Vector2(i * step + width, height / 2);
        }
        content.sizeDelta = new Vector2(Math.Max(0, count * step - Gap), content.sizeDelta.Y);
        arrangedWidth = view;
        arrangedCount = count;
        scroll?.StopMovement();
        // The first badge shown keeps its place in the row, the row held within its ends.
        content.anchoredPosition = new Vector2(Settled(content.anchoredPosition.X), content.anchoredPosition.Y);
    }

    /// <summary>The row's position nearest <paramref name="x"/> that starts the view on a whole badge.</summary>
    public float Settled(float x)
    {
        if (content == null) return 0;
        float step = Step, view = View.rect.width;
        int columns = Columns(view);
        int last = Math.Max(0, content.childCount - columns);
        int first = Math.Clamp((int)MathF.Round(-x / step), 0, last);
        return -first * step;
    }

    protected override void Start()
    {
        if (scroll != null) scroll.inertia = false;
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        if (View.rect.width != arrangedWidth || content.childCount != arrangedCount) Arrange();
        // One notch of the wheel is one badge, a notch down bringing the next one (the scroll view's own
        // sideways wheel would bring the one before).
        if (scroll != null) scroll.scrollSensitivity = -Step;
        if (scroll is not { isDragging: true })
        {
            float x = content.anchoredPosition.X, target = Settled(x);
            if (x != target)
            {
                float next = x + (target - x) * Math.Min(1, SettleRate * Time.unscaledDeltaTime);
                if (MathF.Abs(target - next) < 0.5f) next = target;
                content.anchoredPosition = new Vector2(next, content.anchoredPosition.Y);
            }
        }
        float shown = -content.anchoredPosition.X;
        fadeLeft?.SetActive(shown > 0.5f);
        fadeRight?.SetActive(content.rect.width - shown > View.rect.width + 0.5f);
    }
}
