/*
 * Drives scroll views, scrollbars, sliders, toggles and dropdowns with simulated pointer input and
 * checks the values they end up with. UiTestKit supplies the root, the runtime and the input;
 * where a test moves or presses the mouse itself, it steps a frame after the action so that the
 * controls see it. Positions are in units with y pointing up, and the expected numbers follow from
 * the box sizes given in each test.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Input;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class ControlTests
{
    /// <summary>
    /// Builds a 400 by 300 view at (100, 100) over content 1000 high, which leaves 700 units to
    /// scroll. The content hangs from its top edge, so its anchored y runs from 0 at the start to
    /// 700 at the end. Inertia is off, so the content does not glide on after a drag and distances
    /// can be checked exactly.
    /// </summary>
    private static (ScrollRect sr, RectTransform content, Button item) ScrollView(UiTestKit kit, ScrollRect.MovementType movement)
    {
        var view = kit.Box(kit.Root, "view", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 300), new(100, 100));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = kit.Box(view, "content", new(0, 1), new(1, 1), new(.5f, 1), new(0, 1000), Vector2.Zero);
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.content = content; sr.viewport = view; sr.horizontal = false; sr.movementType = movement; sr.inertia = false;
        var item = kit.ImageBox(content, "item", new RectF(0, -100, 400, 100));
        // Anchors and pivot are moved to the content's top left corner, so the item scrolls with
        // the content and at first fills y 300 to 400 on screen.
        item.rectTransform.anchorMin = item.rectTransform.anchorMax = new Vector2(0, 1);
        item.rectTransform.pivot = new Vector2(0, 1);
        item.rectTransform.anchoredPosition = Vector2.Zero;
        var b = item.gameObject.AddComponent<Button>();
        kit.Rt.Step();
        return (sr, content, b);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_and_does_not_click_the_item_under_the_finger()
    {
        var kit = new UiTestKit();
        var (sr, content, item) = ScrollView(kit, ScrollRect.MovementType.Clamped);
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);
        Assert.Equal(1, sr.verticalNormalizedPosition, 3);
        // The press lands on the item, but travelling 200 units turns it into a drag. The content
        // must follow one to one and the button must not count a click.
        kit.Drag(new Vector2(200, 350), new Vector2(200, 550));
        Assert.Equal(200, content.anchoredPosition.Y, 1);
        Assert.Equal(0, clicks);
        Assert.Equal(1 - 200f / 700f, sr.verticalNormalizedPosition, 3);
        // clamped: cannot be pulled beyond the end
        kit.Drag(new Vector2(200, 150), new Vector2(200, 390));
        kit.Drag(new Vector2(200, 150), new Vector2(200, 390));
        kit.Drag(new Vector2(200, 150), new Vector2(200, 390));
        // The first drag gave 200 and three more of 240 would make 920, so the stop at 700 comes
        // from the clamp.
        Assert.Equal(700, content.anchoredPosition.Y, 1);
        sr.verticalNormalizedPosition = 1;
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_row_with_a_click_trigger_still_lets_its_scroll_view_be_dragged_and_wheeled()
    {
        var kit = new UiTestKit();
        var (sr, content, _) = ScrollView(kit, ScrollRect.MovementType.Clamped);
        var row = kit.ImageBox(content, "row", new RectF(0, -200, 400, 100));
        row.rectTransform.anchorMin = row.rectTransform.anchorMax = new Vector2(0, 1);
        row.rectTransform.pivot = new Vector2(0, 1);
        // Places the row directly below the item, at y 200 to 300 on screen, where the pointer at
        // y 250 hits it.
        row.rectTransform.anchoredPosition = new Vector2(0, -100);
        var trigger = row.gameObject.AddComponent<EventTrigger>();
        int clicks = 0;
        // The trigger listens for clicks alone. Drags that begin on the row have to pass on to the
        // scroll view above it in the tree.
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
        entry.callback.AddListener(_ => clicks++);
        trigger.triggers.Add(entry);
        kit.Rt.Step();
        kit.Click(new Vector2(200, 250));
        Assert.Equal(1, clicks);
        kit.Drag(new Vector2(200, 250), new Vector2(200, 450));
        Assert.Equal(200, content.anchoredPosition.Y, 1);
        // The count stays at 1 from the earlier click: the drag began and was released without
        // adding another.
        Assert.Equal(1, clicks);
        kit.In.MoveMouse(new Vector2(200, 250)); kit.Rt.Step();
        kit.In.Scroll(new Vector2(0, -1)); kit.Rt.Step();
        // The drag left the content at about 200, so the margin of half a unit shows that the
        // wheel moved it further.
        Assert.True(content.anchoredPosition.Y > 200.5f);
    }

    [Fact]
    public void Elastic_scroll_view_springs_back_after_being_pulled_past_its_start()
    {
        var kit = new UiTestKit();
        var (sr, content, _) = ScrollView(kit, ScrollRect.MovementType.Elastic);
        kit.In.MoveMouse(new Vector2(200, 300)); kit.Rt.Step();
        kit.In.PressMouse(); kit.Rt.Step();
        // Pulls down 200 units in ten frames while the content is already at its start, so the
        // movement goes past the limit.
        for (int i = 1; i <= 10; i++) { kit.In.MoveMouse(new Vector2(200, 300 - 20 * i)); kit.Rt.Step(); }
        float pulled = content.anchoredPosition.Y;
        Assert.InRange(pulled, -199, -10); // rubber band: less than the finger moved
        kit.In.ReleaseMouse();
        // With the pointer released, 120 frames leave time for the spring to settle; the check
        // then rounds to whole units.
        kit.Rt.Steps(120);
        Assert.Equal(0, content.anchoredPosition.Y, 0);
    }

    [Fact]
    public void Scrollbar_follows_the_content_and_moves_it()
    {
        var kit = new UiTestKit();
        var (sr, content, _) = ScrollView(kit, ScrollRect.MovementType.Clamped);
        var track = kit.Box(kit.Root, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 300), new(510, 100));
        var handle = UiFactory.Child(track, "handle");
        handle.gameObject.AddComponent<Image>();
        var bar = track.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        sr.verticalScrollbar = bar;
        kit.Rt.Steps(2);
        // The handle size is the visible share, 300 of 1000. Nothing here sets it, so it must come
        // from the scroll view.
        Assert.Equal(0.3f, bar.size, 3);
        Assert.Equal(1, bar.value, 3);
        // Works in the other direction: value 1 is the top of the content and 0 the bottom, which
        // is 700 units down.
        bar.value = 0;
        Assert.Equal(700, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Slider_takes_the_pointer_position_with_whole_numbers()
    {
        var kit = new UiTestKit();
        var area = kit.Box(kit.Root, "slider", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1000, 40), new(100, 100));
        area.gameObject.AddComponent<Image>();
        var fill = UiFactory.Child(area, "fill");
        fill.gameObject.AddComponent<Image>();
        var s = area.gameObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.minValue = 0; s.maxValue = 10; s.wholeNumbers = true;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        kit.Rt.Step();
        // The track runs from x 100 to 1100, so a click 370 units in gives 3.7, which rounds to 4.
        kit.Click(new Vector2(100 + 370, 120));
        Assert.Equal(4, s.value);
        kit.Drag(new Vector2(470, 120), new Vector2(100 + 1200, 120));
        Assert.Equal(10, s.value);
        // The drag passes through each whole number and stops at 10, though the pointer ends 200
        // units beyond the track. Distinct ignores repeats, so the check is on the values and
        // their order, not on the number of notifications.
        Assert.Equal(new float[] { 4, 5, 6, 7, 8, 9, 10 }, seen.Distinct());
        Assert.Equal(1, fill.anchorMax.X);
        s.value = 25;
        Assert.Equal(10, s.value);
    }

    [Fact]
    public void Slider_handle_taken_off_its_centre_moves_with_the_pointer_without_a_jump()
    {
        var kit = new UiTestKit();
        var area = kit.Box(kit.Root, "slider", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1000, 40), new(100, 100));
        area.gameObject.AddComponent<Image>();
        var handle = UiFactory.Child(area, "handle");
        handle.sizeDelta = new Vector2(40, 40);
        handle.gameObject.AddComponent<Image>();
        var s = area.gameObject.AddComponent<Slider>();
        s.handleRect = handle;
        s.minValue = 0; s.maxValue = 100; s.value = 50;
        kit.Rt.Step();
        // Half of the 1000-unit track starting at 100 puts the handle's centre at 600, so it
        // covers 580 to 620.
        Assert.Equal(600, handle.position.X, 1);
        kit.In.MoveMouse(new Vector2(615, 120)); kit.Rt.Step();
        kit.In.PressMouse(); kit.Rt.Step();
        // The press is 15 units right of the centre but still on the handle. Taking the pointer
        // position directly would have given 51.5.
        Assert.Equal(50, s.value, 3);
        kit.In.MoveMouse(new Vector2(715, 120)); kit.Rt.Step();
        kit.In.ReleaseMouse(); kit.Rt.Step();
        // The pointer moved 100 of 1000 units, which adds 10 to the value; the offset of 15 from
        // the press is kept.
        Assert.Equal(60, s.value, 3);
        // a press on the track away from the handle still takes the value under the pointer
        kit.Click(new Vector2(100 + 250, 120));
        Assert.Equal(25, s.value, 3);
    }

    [Fact]
    public void Toggles_of_a_group_exclude_each_other()
    {
        var kit = new UiTestKit();
        var group = kit.Root.gameObject.AddComponent<ToggleGroup>();
        // The boxes are 100 wide and start at x 100, 300 and 500, so the clicks at (350, 150) land
        // on the second toggle.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var img = kit.ImageBox(kit.Root, "t" + i, new RectF(100 + 200 * i, 100, 100, 100));
            var check = UiFactory.Child(img.rectTransform, "check").gameObject.AddComponent<Image>();
            var t = img.gameObject.AddComponent<Toggle>();
            t.graphic = check;
            t.group = group;
            return t;
        }).ToArray();
        toggles[0].isOn = true;
        kit.Rt.Step();
        kit.Click(new Vector2(350, 150));
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        // The check mark is shown and hidden through the graphic's enabled flag, which must follow
        // the toggle even when the group switches it off.
        Assert.False(toggles[0].graphic!.enabled);
        Assert.True(toggles[1].graphic!.enabled);
        // clicking the one that is on keeps it on: the group does not allow none
        kit.Click(new Vector2(350, 150));
        Assert.True(toggles[1].isOn);
        // With this set, a click on the toggle that is on may leave the group with none.
        group.allowSwitchOff = true;
        kit.Click(new Vector2(350, 150));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Dropdown_opens_a_list_above_everything_and_a_row_sets_the_value()
    {
        var kit = new UiTestKit();
        var box = kit.ImageBox(kit.Root, "dd", new RectF(100, 800, 400, 60));
        var caption = UiFactory.Child(box.rectTransform, "Label");
        caption.Stretch();
        var dd = box.gameObject.AddComponent<Dropdown>();
        dd.captionText = caption.gameObject.AddComponent<Text>();
        dd.itemHeight = 50;
        dd.AddOptions(new List<string> { "Knee", "Hip", "Shoulder" });
        // No row has index -1, so this value means the listener has not been called.
        int changed = -1;
        dd.onValueChanged.AddListener(v => changed = v);
        kit.Rt.Step();
        Assert.Equal("Knee", dd.captionText.text);
        kit.Click(new Vector2(300, 830));
        Assert.True(dd.IsExpanded);
        // rows start 4 units under the box, plus the list's 4-unit inset: the second row's middle
        kit.Click(new Vector2(300, 800 - 8 - 50 - 25));
        // The rows begin at 800-8 = 792 and are 50 high, so the second spans 742 to 692. The click
        // at 717 is in its middle and selects index 1.
        Assert.Equal(1, changed);
        Assert.Equal("Hip", dd.captionText.text);
        Assert.False(dd.IsExpanded);
        kit.Click(new Vector2(300, 830));
        // This point lies outside both the box and the list. Clicking there must close the list
        // and leave the earlier choice in place.
        kit.Click(new Vector2(1500, 100));
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.value);
    }
}
