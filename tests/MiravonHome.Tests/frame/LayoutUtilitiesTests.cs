/*
 * Drives small screen helpers one at a time inside a FrameHost, the headless runtime that a test
 * opens first and disposes at its end. A test builds bare objects, attaches the component, sets
 * its fields and then steps frames by hand, so a result that depends on an update is read after a
 * step. Helpers that act directly on a call or on deactivation are checked with no step in
 * between.
 */
using System.Numerics;
using MiravonHome.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Frame;

public class LayoutUtilitiesTests
{
    /// <summary>
    /// Step length in seconds: 60 steps make one second of runtime time.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(400, false)] // as tall as the view
    [InlineData(300, false)]
    [InlineData(401, true)]
    public void A_scroll_view_scrolls_only_while_its_content_is_taller(float contentHeight, bool scrolls)
    {
        using var host = new FrameHost();
        var canvas = UiFactory.Canvas("ScrollCanvas");
        // The offsets from the centre make the view 600 wide and 400 high, which is the limit the
        // cases 300, 400 and 401 are measured against.
        var view = UiFactory.Anchored(canvas.gameObject, "View", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-300, -200), new Vector2(300, 200));
        var scroll = view.AddComponent<ScrollRect>();
        // Both vertical anchors sit at 1, the top edge, so the height of the content is exactly
        // its sizeDelta.y. With anchors apart, the value set below would be added to a stretched
        // height instead.
        var content = UiFactory.Anchored(view, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -100), Vector2.Zero);
        scroll.content = (RectTransform)content.transform;
        var smart = content.AddComponent<SmartScrollContent>();
        // The component lives through a frame with the first height of 100, so the later
        // assertions cover a change of height while it runs.
        host.Rt.Step(Frame);

        ((RectTransform)content.transform).sizeDelta = new Vector2(0, contentHeight);
        host.Rt.Step(Frame);
        host.Rt.Step(Frame);

        Assert.Same(scroll, smart.scroll);
        Assert.Equal(scrolls, smart.scrollEnabled);
        Assert.Equal(scrolls, scroll.enabled);
    }

    [Fact]
    public void A_pulse_swings_between_the_own_scale_and_twice_the_multiplier_above_it_and_rests_when_disabled()
    {
        using var host = new FrameHost();
        var go = new GameObject("Pulse");
        go.transform.localScale = new Vector3(2, 2, 1);
        var pulse = go.AddComponent<PulsingUI>();
        pulse.scaleMultiplier = 0.1f;
        pulse.speed = 3;
        float min = float.MaxValue, max = float.MinValue;
        // 240 frames are 4 seconds, long enough at speed 3 for the scale to come near both ends of
        // its swing.
        for (int i = 0; i < 240; i++)
        {
            host.Rt.Step(Frame);
            min = Math.Min(min, go.transform.localScale.X);
            max = Math.Max(max, go.transform.localScale.X);
        }
        // The start scale is 2 and the peak 2 × (1 + 2 × 0.1) = 2.4. The ranges leave 0.02 inside
        // these ends because frames sample the swing and can miss the exact extremes.
        Assert.InRange(min, 2f, 2.02f);
        Assert.InRange(max, 2.38f, 2.4f);
        go.SetActive(false);
        Assert.Equal(new Vector3(2, 2, 1), go.transform.localScale);
    }

    [Fact]
    public void A_pulse_with_no_multiplier_keeps_the_scale()
    {
        using var host = new FrameHost();
        var go = new GameObject("Pulse");
        go.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        go.AddComponent<PulsingUI>().scaleMultiplier = 0;
        host.Rt.Steps(30, Frame);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), go.transform.localScale);
    }

    [Fact]
    public void The_aspect_goes_to_the_images_own_copy_of_its_material()
    {
        using var host = new FrameHost();
        var canvas = UiFactory.Canvas("AspectCanvas");
        var go = UiFactory.Anchored(canvas.gameObject, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200, -50), new Vector2(200, 50));
        var shared = new Material("Shared");
        var image = go.AddComponent<Image>();
        image.material = shared;
        var feeder = go.AddComponent<ShaderAspectAuto>();
        host.Rt.Step(Frame);

        Assert.NotSame(shared, image.material);
        Assert.Same(feeder.material, image.material);
        // The rectangle is 400 by 100, and the value is height over width: 100 / 400 = 0.25.
        Assert.Equal(0.25f, image.material.GetFloat("_Aspect"), 3);
        // Writing to the shared material would change the aspect of other images that use it, so
        // it must not even hold the property.
        Assert.False(shared.TryGetFloat("_Aspect", out _));
    }

    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(3, new[] { false, false, false })]
    [InlineData(-1, new[] { false, false, false })]
    public void A_panel_group_shows_the_panel_at_its_index_only(int index, bool[] shown)
    {
        using var host = new FrameHost();
        var panels = Enumerable.Range(0, 3).Select(i => new GameObject("Panel" + i)).ToArray();
        var group = new GameObject("Group").AddComponent<PanelGroup>();
        group.panels = panels.ToList();
        group.ShowCurrentPanel();
        // Before an index is set the group stands at 0, so the first panel shows. An index outside
        // the list, such as 3 or -1, then hides them all rather than throwing.
        Assert.Equal(new[] { true, false, false }, panels.Select(p => p.activeSelf));
        group.SetPageIndex(index);
        Assert.Equal(shown, panels.Select(p => p.activeSelf));
    }

    [Fact]
    public void Closing_the_popup_hides_the_panel_root()
    {
        using var host = new FrameHost();
        var root = new GameObject("PanelRoot");
        var button = new GameObject("Close").AddComponent<ClosePopup>();
        // The button is given no reference to the root, so it has to find it by itself, and on the
        // second click it must find an object that is already inactive.
        button.OnClick();
        Assert.False(root.activeSelf);
        button.OnClick(); // already hidden: still found, nothing breaks
        Assert.False(root.activeSelf);
    }

    [Fact]
    public void The_page_overlay_lists_the_pages_marked_active_even_under_a_hidden_parent()
    {
        using var host = new FrameHost();
        var hidden = new GameObject("HiddenMenu");
        var a = new GameObject("PageA");
        var b = new GameObject("PageB");
        var c = new GameObject("PageC");
        // PageC keeps its own active flag although its parent is hidden, while PageB has its flag
        // off. The list therefore goes by activeSelf: it names PageA and PageC, under a heading
        // with the name of the overlay's object.
        c.transform.SetParent(hidden.transform, false);
        hidden.SetActive(false);
        b.SetActive(false);
        var overlay = new GameObject("Overlay").AddComponent<DebugCurrentPageActive>();
        var text = new GameObject("Feedback").AddComponent<Text>();
        overlay.FeedbackText = text;
        overlay.PagesToControl = new[] { a, b, c };
        host.Rt.Step(Frame);
        Assert.Equal("=== Overlay\nPageA\nPageC\n", text.text);
        overlay.gameObject.SetActive(false);
        Assert.Equal("", overlay.textContent);
    }
}
