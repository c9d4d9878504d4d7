using System.Numerics;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class ScrollingColumnTests
{
    private static (UiTestKit kit, RectTransform view, RectTransform content, RectTransform[] rows) Column(int rows)
    {
        var kit = new UiTestKit();
        // 400 × 200 at the canvas's top-left corner.
        var view = kit.Box(kit.Root, "view", new(0, 1), new(0, 1), new(0, 1), new(400, 200), Vector2.Zero);
        var (content, _) = UiFactory.ScrollingColumn(view, "content", 8);
        var items = Enumerable.Range(0, rows).Select(i =>
        {
            var r = UiFactory.Child(content, "row" + i);
            r.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            return r;
        }).ToArray();
        kit.Rt.Step();
        return (kit, view, content, items);
    }

    [Fact]
    public void Rows_stack_from_the_top_and_the_content_grows_with_them()
    {
        var (_, view, content, rows) = Column(3);
        Assert.Equal(3 * 100 + 2 * 8, content.rect.height, 1);
        Assert.Equal(view.rect.width, content.rect.width, 1);
        Assert.Equal(1080, rows[0].WorldRect().yMax, 1);
        Assert.Equal(1080 - 2 * 108 - 100, rows[2].WorldRect().y, 1);
    }

    [Fact]
    public void A_drag_moves_the_list_up_and_down_only_and_stops_at_its_ends()
    {
        var (kit, _, content, _) = Column(3);
        // Up past the end: the last row's bottom stops at the view's bottom; the sideways part is ignored.
        kit.Drag(kit.Px(200, 900), kit.Px(260, 1075));
        Assert.Equal(316 - 200, content.anchoredPosition.Y, 1);
        Assert.Equal(0, content.anchoredPosition.X, 1);
        // Down past the start: the first row comes back to the top and no further.
        kit.Drag(kit.Px(200, 1000), kit.Px(200, 890));
        kit.Drag(kit.Px(200, 1000), kit.Px(200, 890));
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }
}
