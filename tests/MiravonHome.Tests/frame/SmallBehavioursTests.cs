/*
 * Runs small screen behaviours on a headless frame host and checks what a user would notice: what
 * is shown, where it stands, how large it is. The tests build their own objects, advance the host
 * by fixed frames where time matters and read the objects back. Time.timeScale, Graphics.Backend
 * and Application.OpenedUrls are static and outlive a test, so Dispose puts the time scale back to
 * 1 before the host goes.
 */
using System.Numerics;
using MiravonHome.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Frame;

public class SmallBehavioursTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly FrameHost host = new();

    public void Dispose()
    {
        Time.timeScale = 1;
        host.Dispose();
    }

    /// <summary>
    /// Rounds to the nearest whole frame, because a float quotient can land just under the whole
    /// number and a plain cast would then lose a frame: 1.9 s is 114 frames, 0.2 s is 12.
    /// </summary>
    private void Seconds(float s) => host.Rt.Steps((int)MathF.Round(s / Frame), Frame);

    [Fact]
    public void An_object_hides_two_seconds_after_each_showing_and_not_while_time_stands()
    {
        var go = new GameObject("Toast");
        go.AddComponent<DisableInSeconds>();
        Seconds(1.9f);
        Assert.True(go.activeSelf);
        Seconds(0.2f);
        Assert.False(go.activeSelf);

        go.SetActive(true);
        Seconds(1);
        go.SetActive(false); // hidden early: the wait ends with it
        go.SetActive(true);
        // Only 1.5 s have passed since the second showing. Had the 1 s before the early hiding
        // counted too, the sum of 2.5 s would have hidden the object by now.
        Seconds(1.5f);
        Assert.True(go.activeSelf);

        // At scale 0 the next 300 frames add nothing to the wait. It stays at 1.5 s, and the 0.6 s
        // after time runs again take it past two seconds.
        Time.timeScale = 0;
        Seconds(5);
        Assert.True(go.activeSelf);
        Time.timeScale = 1;
        Seconds(0.6f);
        Assert.False(go.activeSelf);
    }

    [Theory]
    [InlineData(false, new[] { false, false })]
    [InlineData(true, new[] { false, true })]
    public void Hidden_whenever_shown_or_only_the_first_time(bool once, bool[] shownAfter)
    {
        var go = new GameObject("Hint");
        // The object is inactive while the component is added, so PerformOnce is set before the
        // first showing.
        go.SetActive(false);
        var c = go.AddComponent<DisableOnEnable>();
        c.PerformOnce = once;
        var seen = new List<bool>();
        for (int i = 0; i < 2; i++)
        {
            go.SetActive(true);
            seen.Add(go.activeSelf);
            go.SetActive(false);
        }
        // With once set, the first showing is undone and the second stays, which gives false,
        // true. Without it both are undone.
        Assert.Equal(shownAfter, seen);
    }

    [Fact]
    public void The_first_child_is_the_one_hidden_when_asked_and_a_missing_one_is_logged()
    {
        var go = new GameObject("Panel");
        go.SetActive(false);
        var child = new GameObject("First");
        child.transform.SetParent(go.transform, false);
        go.AddComponent<DisableOnEnable>().DisableFirstChild = true;
        go.SetActive(true);
        Assert.True(go.activeSelf);
        Assert.False(child.activeSelf);

        // With no child to hide, the object itself must stay shown and the lack be reported as an
        // error.
        var bare = new GameObject("Bare");
        bare.SetActive(false);
        bare.AddComponent<DisableOnEnable>().DisableFirstChild = true;
        bare.SetActive(true);
        Assert.True(bare.activeSelf);
        Assert.True(host.LoggedContaining("has none", LogType.Error));
    }

    [Fact]
    public void A_wait_panel_lets_time_run_again_and_is_gone_half_a_second_later()
    {
        Time.timeScale = 0;
        var go = new GameObject("Wait");
        go.AddComponent<WaitPanel>();
        host.Rt.Step(Frame);
        Assert.Equal(1, Time.timeScale);
        // One frame has already run, so this reaches 25 frames, about 0.42 s, and the next call 37
        // frames, about 0.62 s: one on each side of the half second.
        Seconds(0.4f);
        Assert.False(go.IsDestroyed);
        Seconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void An_element_moved_while_shown_comes_back_to_its_first_place()
    {
        var go = new GameObject("Card");
        go.transform.localPosition = new Vector3(10, 20, 0);
        // The place to come back to is the one held when the component is added, so the position
        // is set before this line and changed after it.
        go.AddComponent<RestorePos>();
        go.transform.localPosition = new Vector3(300, -40, 0);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new Vector3(10, 20, 0), go.transform.localPosition);
    }

    [Theory]
    [InlineData(1920, 1200, 1228)]
    [InlineData(2048, 1536, 1024)]
    [InlineData(1920, 1080, 1365)]
    public void The_canvas_reference_follows_the_screens_aspect_at_768(int w, int h, int expected)
    {
        // The expected width is 768 × w / h with the fraction dropped: 1920 × 1200 gives 1228.8
        // and so 1228, and 1920 × 1080 gives 1365.3 and so 1365.
        Graphics.Backend = new HeadlessBackend(w, h);
        var canvas = UiFactory.Canvas("Adjusted");
        var scaler = canvas.gameObject.GetComponent<CanvasScaler>() ?? canvas.gameObject.AddComponent<CanvasScaler>();
        canvas.gameObject.AddComponent<CanvasAdj>();
        host.Rt.Step(Frame);
        Assert.Equal(new Vector2(expected, 768), scaler.referenceResolution);
    }

    [Fact]
    public void A_link_button_hands_its_address_to_the_system()
    {
        // The list is static, so addresses opened by earlier tests would otherwise be compared
        // too.
        Application.OpenedUrls.Clear();
        new GameObject("Privacy").AddComponent<LinkButton>().OpenLink("https://clinic.example/privacy");
        Assert.Equal(new[] { "https://clinic.example/privacy" }, Application.OpenedUrls);
    }

    [Fact]
    public void The_buttons_end_parts_are_half_its_height_wide()
    {
        var canvas = UiFactory.Canvas("Buttons");
        // The offsets around the centre make the button 400 wide and 80 high, so each end part
        // should become 40 wide. The middle part keeps its 10, and the heights stay at 30.
        var button = UiFactory.Anchored(canvas.gameObject, "Button", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200, -40), new Vector2(200, 40));
        var row = UiFactory.Fill(button, "Row");
        var parts = Enumerable.Range(0, 3).Select(i =>
        {
            var p = UiFactory.Anchored(row, "Part" + i, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -15), new Vector2(10, 15));
            ((RectTransform)p.transform).sizeDelta = new Vector2(10, 30);
            return (RectTransform)p.transform;
        }).ToArray();
        button.AddComponent<ProvaButtonEditTime>();
        host.Rt.Step(Frame);
        Assert.Equal(new Vector2(40, 30), parts[0].sizeDelta);
        Assert.Equal(new Vector2(10, 30), parts[1].sizeDelta);
        Assert.Equal(new Vector2(40, 30), parts[2].sizeDelta);
    }
}
