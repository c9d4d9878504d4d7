using System.Numerics;
using MiravonHome.Engine;
using MiravonHome.Results;
using Platform.Ui;
using Xunit;

namespace MiravonHome.Tests.Results;

/// <summary>
/// The badges under the result page's ring at every window size: whole badges in view, never one cut by the strip's
/// edge, whether the row rests, is wheeled a notch, is moved by its arrows or is let go of halfway between two badges.
/// </summary>
public class BadgeStripTests
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 1024, 600 }, { 1366, 768 }, { 1920, 1080 }, { 2560, 1440 }, { 1080, 1920 }, { 800, 1280 },
    };

    /// <summary>The badges the view cuts: partly inside it and partly outside.</summary>
    private static List<string> Cut(RectTransform view, BadgesResult badges)
    {
        var v = view.WorldRect();
        var cut = new List<string>();
        foreach (var entry in badges.badgesUI)
        {
            var r = ((RectTransform)entry.transform).WorldRect();
            bool inside = r.x >= v.x - 1 && r.xMax <= v.xMax + 1, outside = r.xMax <= v.x + 1 || r.x >= v.xMax - 1;
            if (!inside && !outside) cut.Add($"{entry.name} at {r.x:0}..{r.xMax:0} in a view of {v.x:0}..{v.xMax:0}");
        }
        return cut;
    }

    private static int WholeInView(RectTransform view, BadgesResult badges)
    {
        var v = view.WorldRect();
        return badges.badgesUI.Count(e => ((RectTransform)e.transform).WorldRect() is var r && r.x >= v.x - 1 && r.xMax <= v.xMax + 1);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_badge_is_cut_by_the_strips_edge_at_rest_after_a_wheel_notch_or_a_drag_let_go_halfway(int width, int height)
    {
        using var rig = new ResultsRig();
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        rig.Load(new List<Activity> { new ResultActivity(95) }, 0);
        rig.Show(ResultBioPage.PageId);
        rig.Steps(1f);
        var badges = rig.Result.unlokedBadgesUI!.GetComponent<BadgesResult>()!;
        rig.Result.unlokedBadgesUI.SetActive(true);
        foreach (var code in BadgeArt.Codes.Take(7)) badges.AddBadge(code);
        rig.Steps(3f);
        var view = (RectTransform)badges.transform.Find("badgesView")!;
        var row = (RectTransform)view.Find("badgesParent")!;
        var strip = view.GetComponent<BadgeStrip>()!;
        var failures = new List<string>();
        int columns = WholeInView(view, badges);
        if (columns < 1) failures.Add("no whole badge in view");
        failures.AddRange(Cut(view, badges).Select(c => "at rest: " + c));
        var previous = badges.transform.Find(BadgeStrip.PreviousName)!.gameObject;
        var next = badges.transform.Find(BadgeStrip.NextName)!.gameObject;
        Assert.True(next.activeSelf, "no arrow where more badges lie");
        Assert.False(previous.activeSelf);

        // One notch of the wheel: one badge further, still whole.
        float before = row.anchoredPosition.X;
        view.GetComponent<ScrollRect>()!.OnScroll(new PointerEventData { scrollDelta = new Vector2(0, -1) });
        rig.Steps(1f);
        failures.AddRange(Cut(view, badges).Select(c => "after a notch: " + c));
        Assert.Equal(before - strip.Step, row.anchoredPosition.X, 1);
        Assert.True(previous.activeSelf, "no arrow where badges lie before the view");

        // The arrow: one badge further, and back with the other.
        before = row.anchoredPosition.X;
        next.GetComponent<Button>()!.onClick.Invoke();
        rig.Steps(1f);
        failures.AddRange(Cut(view, badges).Select(c => "after the arrow: " + c));
        Assert.Equal(before - strip.Step, row.anchoredPosition.X, 1);
        previous.GetComponent<Button>()!.onClick.Invoke();
        previous.GetComponent<Button>()!.onClick.Invoke();
        rig.Steps(1f);
        Assert.Equal(0, row.anchoredPosition.X, 1);
        Assert.False(previous.activeSelf);
        next.GetComponent<Button>()!.onClick.Invoke();
        rig.Steps(1f);

        // Let go of with a badge halfway past the edge: it settles on a whole one.
        row.anchoredPosition = new Vector2(row.anchoredPosition.X - strip.Step * 0.6f, row.anchoredPosition.Y);
        rig.Steps(1f);
        failures.AddRange(Cut(view, badges).Select(c => "let go of halfway: " + c));
        Assert.Equal(columns, WholeInView(view, badges));

        // Past the end: the last badge ends at the view's edge.
        row.anchoredPosition = new Vector2(-10000, row.anchoredPosition.Y);
        rig.Steps(1f);
        failures.AddRange(Cut(view, badges).Select(c => "at the end: " + c));
        var last = ((RectTransform)badges.badgesUI[^1].transform).WorldRect();
        Assert.Equal(view.WorldRect().xMax, last.xMax, 1);
        Assert.False(next.activeSelf);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(1304, 3)]
    [InlineData(856, 2)]
    [InlineData(400, 1)]
    [InlineData(300, 1)]
    [InlineData(1700, 4)]
    public void The_strip_shares_its_width_among_whole_badges_no_narrower_than_the_least(float viewWidth, int columns)
    {
        Assert.Equal(columns, BadgeStrip.Columns(viewWidth));
        float w = BadgeStrip.Width(viewWidth, columns);
        Assert.Equal(viewWidth, columns * w + (columns - 1) * BadgeStrip.Gap, 2);
        if (viewWidth >= BadgeStrip.MinWidth) Assert.True(w >= BadgeStrip.MinWidth);
    }
}
