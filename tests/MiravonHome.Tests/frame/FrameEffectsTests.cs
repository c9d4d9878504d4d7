/*
 * Measures the timed effects of the frame code by stepping a headless runtime at 60 frames a
 * second and reading positions, alpha and active flags between steps. PopUp, FadeIn and FadeOut
 * run on frames, so their fields are set before the frames that use them. The TransformEx helpers
 * are called directly, and a frame is run after Clear before the children are looked at.
 */
using System.Numerics;
using MiravonHome.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Frame;

public class FrameEffectsTests
{
    private const float Frame = 1f / 60f;

    private static (FrameHost host, PopUp banner) Banner(float max, bool stay = false)
    {
        var host = new FrameHost();
        var parent = new GameObject("Panel");
        var go = new GameObject("Banner");
        go.transform.SetParent(parent.transform, false);
        var banner = go.AddComponent<PopUp>();
        banner.yHeightMax = max;
        banner.stay = stay;
        // One frame runs after the fields are set and before the caller shows the banner, so the
        // heights recorded later begin with showFromDown.
        host.Rt.Step(Frame);
        return (host, banner);
    }

    /// <summary>The banner's heights, frame by frame, for <paramref name="seconds"/>.</summary>
    private static List<float> Heights(FrameHost host, PopUp banner, float seconds)
    {
        var ys = new List<float>();
        // Rounding guards the frame count against float error: 3.5 s gives 210 frames, where plain
        // truncation could drop one.
        for (int i = 0; i < (int)Math.Round(seconds / Frame); i++)
        {
            host.Rt.Step(Frame);
            ys.Add(banner.transform.localPosition.Y);
        }
        return ys;
    }

    [Fact]
    public void A_banner_rises_in_steps_holds_and_sinks_back()
    {
        var (host, banner) = Banner(30);
        using (host)
        {
            banner.showFromDown();
            var ys = Heights(host, banner, 3.5f);
            // The 29 frames cover about 0.48 s, during which the banner still waits at its origin.
            Assert.All(ys.Take(29), y => Assert.Equal(0, y));
            var moving = ys.Where(y => y is > 0 and < 30).Distinct().ToArray();
            Assert.Equal(new[] { 6f, 12f, 18f, 24f }, moving.Take(4));
            int top = ys.IndexOf(30);
            // Frames spent at the top times the frame length give the hold in seconds, about two,
            // before the same steps of 6 are taken downwards.
            Assert.InRange(ys.Skip(top).TakeWhile(y => y == 30).Count() * Frame, 1.95f, 2.1f);
            Assert.Equal(0, ys[^1]);
            Assert.Equal(new[] { 24f, 18f, 12f, 6f }, ys.Skip(top).SkipWhile(y => y == 30).Take(4));
        }
    }

    /// <summary>
    /// The banner climbs by 6 until it reaches or passes its maximum and is not pulled back. For 30
    /// it stops at 30; for 32, 30 is still too low, so it takes one more step and rests at 36.
    /// </summary>
    [Theory]
    [InlineData(30, true, 30)]
    [InlineData(32, true, 36)]
    public void A_staying_banner_rests_at_the_first_step_past_its_height(float max, bool stay, float rest)
    {
        var (host, banner) = Banner(max, stay);
        using (host)
        {
            banner.showFromDown();
            var ys = Heights(host, banner, 4);
            Assert.Equal(rest, ys[^1]);
            Assert.Equal(0, banner.yOriginHeight);
        }
    }

    [Fact]
    public void Clearing_from_an_index_destroys_the_later_children_and_enabling_all_reaches_inactive_ones()
    {
        using var host = new FrameHost();
        var parent = new GameObject("List");
        for (int i = 0; i < 5; i++) new GameObject("Item" + i).transform.SetParent(parent.transform, false);
        // The index is the first child to go, so 2 keeps Item0 and Item1.
        TransformEx.Clear(parent.transform, 2);
        host.Rt.Step(Frame);
        Assert.Equal(new[] { "Item0", "Item1" }, parent.transform.Children.Select(c => c.gameObject.name));

        var child = parent.transform.GetChild(0).gameObject;
        var grandchild = new GameObject("Deep");
        grandchild.transform.SetParent(child.transform, false);
        grandchild.SetActive(false);
        TransformEx.DisableAllChildren(parent.transform);
        Assert.False(child.activeSelf);
        // With the parent off as well, EnableAllChildren has to switch on the transform it is
        // given and the inactive grandchild, not only the direct children.
        parent.SetActive(false);
        TransformEx.EnableAllChildren(parent.transform);
        Assert.True(parent.activeSelf && child.activeSelf && grandchild.activeSelf);

        TransformEx.Clear(parent.transform);
        host.Rt.Step(Frame);
        Assert.Equal(0, parent.transform.childCount);
    }

    [Fact]
    public void A_fade_in_without_an_image_fades_its_group_to_full_in_half_a_second_at_speed_2()
    {
        using var host = new FrameHost();
        var go = new GameObject("Panel");
        go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        // The object stays inactive until FadeIn has its group and speed, because showing it is
        // what starts the fade.
        go.SetActive(false);
        var fade = go.AddComponent<FadeIn>();
        fade.CanvasGroup = group;
        fade.FadeSpeed = 2;
        go.SetActive(true);
        host.Rt.Step(Frame);
        Assert.InRange(group.alpha, 0f, 0.1f);
        // Speed 2 adds about 2/60 of alpha a frame, so 30 frames fill it. After 29 it is near
        // 0.97, and after 32 it must be exactly 1, not beyond.
        host.Rt.Steps(28, Frame);
        Assert.InRange(group.alpha, 0.9f, 1f);
        host.Rt.Steps(3, Frame);
        Assert.Equal(1f, group.alpha);
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void A_fade_out_ends_with_its_object_hidden_and_starts_again_when_shown()
    {
        using var host = new FrameHost();
        var go = new GameObject("Banner");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        go.SetActive(false);
        var fade = go.AddComponent<FadeOut>();
        fade.FadeOutImage = image;
        fade.FadeSpeed = 4;
        fade.FadeDelay = 0.2f;
        go.SetActive(true);
        // The delay of 0.2 s and a fade of 1/4 s come to about 0.45 s, well inside the 2 s limit.
        Assert.True(host.Rt.StepUntil(() => fade.fadeFinished, 2, Frame));
        Assert.False(go.activeSelf);
        Assert.Equal(0, image.color.a);

        // Showing the object resets the flag and the alpha at once, before a frame has run; the
        // delay then starts anew, so the next frame is still opaque.
        go.SetActive(true);
        Assert.False(fade.fadeFinished);
        Assert.Equal(1, image.color.a);
        host.Rt.Step(Frame);
        Assert.Equal(1, image.color.a);
        // Setting this during a running fade does not stop it. It affects the next showing, which
        // stays visible for a full second, longer than delay and fade together, until StartFadeOut
        // is called.
        fade.FadeOutWhenTriggered = true;
        Assert.True(host.Rt.StepUntil(() => fade.fadeFinished, 2, Frame));
        go.SetActive(true);
        host.Rt.Steps(60, Frame);
        Assert.True(go.activeSelf);
        fade.StartFadeOut();
        Assert.True(host.Rt.StepUntil(() => !go.activeSelf, 2, Frame));
    }
}
