/*
 * Checks how pointer input finds its target and reaches buttons and event triggers, and that
 * instantiated objects keep their callbacks apart from their source's. Hit tests ask
 * UiSystem.RaycastAll directly, with the topmost hit first. Click tests feed simulated mouse
 * input, which takes effect as the kit steps. Where the screen isn't at scale 1, kit.Px turns
 * canvas units into the pixels that input and raycasts use.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class PointerEventTests
{
    [Fact]
    public void Raycast_picks_the_topmost_target_and_skips_groups_that_do_not_block()
    {
        var kit = new UiTestKit(1280, 720);
        var under = kit.ImageBox(kit.Root, "under", new RectF(100, 100, 400, 400));
        var over = kit.ImageBox(kit.Root, "over", new RectF(300, 300, 400, 400));
        var label = kit.ImageBox(kit.Root, "label", new RectF(600, 600, 50, 50));
        label.raycastTarget = false;
        kit.Rt.Step();
        // (350, 350) lies in the overlap of the two boxes, so both are hit with the later sibling
        // first.
        var p = kit.Px(350, 350);
        Assert.Equal(over.gameObject, UiSystem.RaycastAll(p)[0].gameObject);
        Assert.Equal(2, UiSystem.RaycastAll(p).Count);
        // The label is on top at this point but isn't a raycast target, so the hit falls through
        // to the box below it.
        Assert.Equal(over.gameObject, UiSystem.RaycastAll(kit.Px(620, 620))[0].gameObject);

        var group = over.gameObject.AddComponent<CanvasGroup>();
        // No step runs between these changes and the raycasts, so each must take effect on the
        // next query.
        group.blocksRaycasts = false;
        Assert.Equal(under.gameObject, UiSystem.RaycastAll(p)[0].gameObject);
        group.blocksRaycasts = true;
        over.gameObject.SetActive(false);
        Assert.Equal(under.gameObject, UiSystem.RaycastAll(p)[0].gameObject);
    }

    [Fact]
    public void Raycast_ignores_the_part_of_a_list_hidden_by_the_scroll_mask()
    {
        var kit = new UiTestKit();
        var view = kit.Box(kit.Root, "view", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 200), new(100, 100));
        view.gameObject.AddComponent<RectMask2D>();
        // The item reaches from y −200 to 400 on screen while the view shows only 100 to 300. The
        // point (150, 50) is thus on the item but outside the mask, and is hit only once the mask
        // is disabled.
        var item = kit.ImageBox(view, "item", new RectF(0, -300, 300, 600));
        kit.Rt.Step();
        Assert.Equal(item.gameObject, UiSystem.RaycastAll(new Vector2(150, 150))[0].gameObject);
        Assert.Empty(UiSystem.RaycastAll(new Vector2(150, 50)));
        view.gameObject.GetComponent<RectMask2D>()!.enabled = false;
        Assert.Single(UiSystem.RaycastAll(new Vector2(150, 50)));
    }

    /// <summary>
    /// The text is stretched over the whole button, so a click in the middle lands on the label as
    /// well as the image and still has to reach the Button on the parent.
    /// </summary>
    private static Button MakeButton(UiTestKit kit, RectTransform parent, string name, RectF r)
    {
        var img = kit.ImageBox(parent, name, r);
        var b = img.gameObject.AddComponent<Button>();
        var label = UiFactory.Child(img.rectTransform, "Text");
        label.Stretch();
        label.gameObject.AddComponent<Text>().text = name;
        return b;
    }

    [Fact]
    public void A_click_on_a_button_fires_its_listener_once_even_through_its_label()
    {
        var kit = new UiTestKit(1280, 800);
        var b = MakeButton(kit, kit.Root, "OK", new RectF(100, 100, 300, 100));
        int clicks = 0;
        // A named function, so that RemoveListener further down receives a delegate equal to the
        // one added.
        void Count() => clicks++;
        b.onClick.AddListener(Count);
        kit.Rt.Step();
        kit.Click(kit.Px(250, 150));
        Assert.Equal(1, clicks);
        // Extra frames without input check that the click isn't delivered again.
        kit.Rt.Steps(5);
        Assert.Equal(1, clicks);

        // pressed on the button but released elsewhere: no click
        kit.In.MoveMouse(kit.Px(250, 150)); kit.Rt.Step();
        // Press, move and release each get their own step, so the system sees the button go down
        // over the target and come up elsewhere.
        kit.In.PressMouse(); kit.Rt.Step();
        kit.In.MoveMouse(kit.Px(900, 700)); kit.Rt.Step();
        kit.In.ReleaseMouse(); kit.Rt.Step();
        Assert.Equal(1, clicks);

        b.onClick.RemoveListener(Count);
        kit.Click(kit.Px(250, 150));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Buttons_under_a_non_interactable_group_or_switched_off_do_not_fire()
    {
        var kit = new UiTestKit();
        var panel = kit.Box(kit.Root, "panel", Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var b = MakeButton(kit, panel, "Go", new RectF(100, 100, 200, 80));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        kit.Rt.Step();
        group.interactable = false;
        kit.Click(new Vector2(200, 140));
        Assert.Equal(0, clicks);
        // The button's own flag is still true here; IsInteractable also takes the group above it
        // into account.
        Assert.False(b.IsInteractable());
        group.interactable = true;
        b.interactable = false;
        kit.Click(new Vector2(200, 140));
        Assert.Equal(0, clicks);
        b.interactable = true;
        // With both flags back on, the same click counts, which proves that the earlier zeros
        // weren't caused by missing the button.
        kit.Click(new Vector2(200, 140));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Instanced_button_calls_its_own_component_not_the_original()
    {
        var kit = new UiTestKit();
        var b = MakeButton(kit, kit.Root, "proto", new RectF(0, 0, 100, 100));
        var counter = b.gameObject.AddComponent<ClickCounter>();
        // The listener is an instance method of a component on the button's own object.
        // Instantiating has to rebind it to the copy's ClickCounter, otherwise the copy's click
        // would raise the source's count.
        b.onClick.AddListener(counter.Hit);
        var copy = EngineObject.Instantiate(b.gameObject, kit.Root);
        var copyButton = copy.GetComponent<Button>()!;
        copyButton.onClick.Invoke();
        Assert.Equal(0, counter.Hits);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Hits);
        // Clearing the copy's listeners must not empty the source's event, which still counts to 1
        // below.
        copyButton.onClick.RemoveAllListeners();
        b.onClick.Invoke();
        Assert.Equal(1, counter.Hits);
    }

    private sealed class ClickCounter : Component
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void Event_trigger_maps_kinds_to_callbacks_and_enter_exit_follow_the_pointer()
    {
        var kit = new UiTestKit();
        var img = kit.ImageBox(kit.Root, "target", new RectF(100, 100, 100, 100));
        var trigger = img.gameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        foreach (var kind in new[] { EventTriggerType.PointerEnter, EventTriggerType.PointerExit, EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick })
        {
            var e = new EventTrigger.Entry { eventID = kind };
            // The loop variable is new for each pass, so each callback logs its own kind.
            e.callback.AddListener(_ => log.Add(kind.ToString()));
            trigger.triggers.Add(e);
        }
        kit.Rt.Step();
        // Moving onto the target brings the enter event before the press, and the click comes
        // after the release. The exit appears only once the pointer is moved away below.
        kit.Click(new Vector2(150, 150));
        kit.In.MoveMouse(new Vector2(500, 500));
        kit.Rt.Step();
        Assert.Equal(new[] { "PointerEnter", "PointerDown", "PointerUp", "PointerClick", "PointerExit" }, log);
    }

    [Fact]
    public void Instances_get_their_own_trigger_entries_padding_and_text_geometry()
    {
        var kit = new UiTestKit();
        var img = kit.ImageBox(kit.Root, "proto", new RectF(0, 0, 100, 100));
        var trigger = img.gameObject.AddComponent<EventTrigger>();
        trigger.triggers.Add(new EventTrigger.Entry { eventID = EventTriggerType.PointerDown });
        img.gameObject.AddComponent<VerticalLayoutGroup>().padding.left = 4;
        var text = img.gameObject.AddComponent<Text>();
        text.text = "ab";
        // Read before copying so that the text geometry already exists; a copy that shared it
        // would fail the checks below.
        _ = text.textInfo;
        var copy = EngineObject.Instantiate(img.gameObject, kit.Root);
        int calls = 0;
        copy.GetComponent<EventTrigger>()!.triggers[0].callback.AddListener(_ => calls++);
        copy.GetComponent<VerticalLayoutGroup>()!.padding.left = 40;
        var copyText = copy.GetComponent<Text>()!;
        // Shifts one vertex of the copy by 5, so the final comparison would find equal values if
        // both texts used the same array.
        copyText.textInfo.meshInfo[0].vertices[0] += new Vector3(5, 0, 0);
        // The source's event is raised, but the listener was added only to the copy's entry, so
        // the count must stay 0.
        trigger.triggers[0].callback.Invoke(new BaseEventData());
        Assert.Equal(0, calls);
        Assert.Equal(4, img.GetComponent<VerticalLayoutGroup>()!.padding.left);
        Assert.NotSame(text.textInfo, copyText.textInfo);
        Assert.NotEqual(text.textInfo.meshInfo[0].vertices[0], copyText.textInfo.meshInfo[0].vertices[0]);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_is_drawn_and_hit_above_later_siblings()
    {
        var kit = new UiTestKit(record: true);
        var popup = kit.ImageBox(kit.Root, "popup", new RectF(0, 0, 200, 200));
        popup.color = Color.red;
        var nested = popup.gameObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 5;
        // It overlaps the popup from 100 to 200 and, as the later sibling, would normally be on
        // top there.
        var later = kit.ImageBox(kit.Root, "later", new RectF(100, 100, 200, 200));
        later.color = Color.blue;
        kit.Backend!.Calls.Clear();
        kit.Rt.Step();
        // Blue comes first, so the popup is painted over it, and the raycast at (150, 150) has to
        // agree with that order.
        Assert.Equal(new[] { Color.blue, Color.red }, kit.Backend.Calls.Where(c => c.Kind == "FillRect").Select(c => c.Color));
        Assert.Equal(popup.gameObject, UiSystem.RaycastAll(new Vector2(150, 150))[0].gameObject);
        // Without the override the sibling order decides again, and the raycast shows it with no
        // step in between.
        nested.overrideSorting = false;
        Assert.Equal(later.gameObject, UiSystem.RaycastAll(new Vector2(150, 150))[0].gameObject);
    }
}
