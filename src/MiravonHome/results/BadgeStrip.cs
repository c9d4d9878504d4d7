using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The row of badges under the result page's ring, on its scrolling view: as many whole badges as the view's width
/// holds (each as wide as they share), never one cut at the view's edge. A badge dragged or wheeled halfway settles
/// on the nearest whole badge, a wheel notch moves one badge, and an arrow beside the view on each side where more
/// badges lie out of sight shows the strip scrolls and brings the next one.
/// </summary>
public class BadgeStrip : Component
{
    /// <summary>The least width of a badge: its medal beside a column of words.</summary>
    public const float MinWidth = 400;
    public const string PreviousName = "badgesPrevious", NextName = "badgesNext";
    public const float Gap = 16;
    /// <summary>How fast a strip let go of settles on a whole badge: the share of the way left taken each second.</summary>
    private const float SettleRate = 14;

    public ScrollRect? scroll;
    public RectTransform? content;
    /// <summary>The arrows beside the view's two ends, shown while badges lie beyond them.</summary>
    public GameObject? previous, next;

    // Where an arrow sends the row; null while the row settles on the badge nearest where it was left.
    private float? aim;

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

    /// <summary>Brings the next badge into view.</summary>
    public void Next() => Move(-1);

    /// <summary>Brings the badge before the view into it.</summary>
    public void Previous() => Move(1);

    private void Move(int badges)
    {
        if (content == null) return;
        aim = Settled((aim ?? content.anchoredPosition.X) + badges * Step);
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
        if (scroll is { isDragging: true }) aim = null;
        else
        {
            float x = content.anchoredPosition.X, target = aim ?? Settled(x);
            if (x != target)
            {
                float step = x + (target - x) * Math.Min(1, SettleRate * Time.unscaledDeltaTime);
                if (MathF.Abs(target - step) < 0.5f) step = target;
                content.anchoredPosition = new Vector2(step, content.anchoredPosition.Y);
            }
            if (content.anchoredPosition.X == target) aim = null;
        }
        // The arrows tell where the row rests or is going, not where it passes.
        float shown = -(aim ?? Settled(content.anchoredPosition.X));
        previous?.SetActive(shown > 0.5f);
        next?.SetActive(content.rect.width - shown > View.rect.width + 0.5f);
    }
}
