/*
 * Checks where UiFactory puts the UI elements it builds. Each layout test builds a UiTestKit
 * canvas, creates or moves elements, and hands them to InCanvas, which steps a frame and compares
 * the laid-out rectangle in canvas units. The last test needs no canvas, as it looks only at
 * parenting and the absence of a RectTransform.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class UiFactoryTests
{
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.05f, expected + 0.05f);

    /// <summary>
    /// Steps a frame first so that layout has run, then divides by the canvas scale, so
    /// expectations are in canvas units from the lower-left corner.
    /// </summary>
    private static void InCanvas(UiTestKit kit, RectTransform r, float x, float y, float w, float h)
    {
        kit.Rt.Step();
        var world = r.WorldRect();
        float s = kit.Canvas.scaleFactor;
        Near(x, world.x / s);
        Near(y, world.y / s);
        Near(w, world.width / s);
        Near(h, world.height / s);
    }

    [Fact]
    public void Anchored_cards_and_labels_span_their_parent_between_the_anchors_grown_by_the_offsets()
    {
        var kit = new UiTestKit();
        var page = UiFactory.Fill(kit.Root.gameObject, "page");
        // Both anchors sit on the parent's top-left corner, so the offsets are the card's corners
        // measured from there: x 64 to 592 is 528 wide, y 864 to 1016 is 152 high.
        var card = UiFactory.Card(page, "card", new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, -216), new Vector2(592, -64), Color.white);
        var label = UiFactory.Label(card, "title", "Today", 40, Color.black, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(40, -104), new Vector2(-40, -32));

        Assert.Same(kit.Root.transform, page.transform.parent);
        InCanvas(kit, RectTransform.Of(page), 0, 0, 1920, 1080);
        InCanvas(kit, RectTransform.Of(card), 64, 1080 - 216, 528, 152);
        InCanvas(kit, label.rectTransform, 64 + 40, 1080 - 216 + 152 - 104, 528 - 80, 72);
        var image = card.GetComponent<Image>()!;
        Assert.Equal(24, image.cornerRadius);
        Assert.Equal(Color.white, image.color);
        Assert.Equal("Today", label.text);
        Assert.False(label.raycastTarget);
        Assert.True(UiFactory.Label(card, "hit", "", 28, Color.black, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycastTarget: true).raycastTarget);
    }

    [Fact]
    public void Setting_anchors_replaces_an_elements_place_and_placing_at_an_anchor_keeps_its_size()
    {
        var kit = new UiTestKit();
        var r = UiFactory.Box(kit.Root, "box", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300, 200), Vector2.Zero);
        InCanvas(kit, r, 810, 440, 300, 200);

        // The left edge expected below is 1920 - 64 - 300 = 1556, so the box's own lower-right
        // corner, not its centre, lands on the offset point.
        UiFactory.Place(r, new Vector2(1, 0), new Vector2(-64, 40));
        InCanvas(kit, r, 1920 - 64 - 300, 40, 300, 200);

        UiFactory.SetAnchors(r, Vector2.Zero, new Vector2(1, 0), new Vector2(16, 16), new Vector2(-16, 96));
        InCanvas(kit, r, 16, 16, 1920 - 32, 80);
    }

    [Fact]
    public void A_plain_child_is_placed_under_its_parent_without_a_layout_of_its_own()
    {
        _ = Runtime.CreateHeadless();
        var parent = new GameObject("parent");
        var child = UiFactory.Child(parent, "holder");
        Assert.Same(parent.transform, child.transform.parent);
        Assert.Null(child.GetComponent<RectTransform>());
    }
}
