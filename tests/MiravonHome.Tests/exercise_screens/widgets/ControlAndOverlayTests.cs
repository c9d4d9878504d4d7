/*
 * Tests the small controls and overlays of the exercise screens: sliders, toasts, yes/no buttons,
 * the cross-fade circle, the quality arrow and the start announcement. Private builders create
 * each widget with the parts it needs, and the test then drives it through a WidgetKit. Time is
 * counted in display frames, 60 to the second, so most timing checks stop a few frames before and
 * after the expected moment. Builders that open a Construct scope finish adding children and
 * setting fields before the scope ends.
 */
using System.Numerics;
using MiravonHome.ExerciseScreens;
using MiravonHome.ExerciseScreens.Widgets;
using MiravonHome.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Widgets;

public class ControlAndOverlayTests
{
    private static (WidgetKit kit, RectSlider slider) Slider(Vector2 direction, bool horizontal)
    {
        var kit = new WidgetKit();
        var lane = kit.Rect("Lane", new Vector2(400, 300));
        var knob = kit.Rect("Knob", new Vector2(20, 20), lane);
        // The knob starts in the middle of the 400 by 300 lane, the point from which the expected
        // positions are measured.
        knob.anchoredPosition = new Vector2(200, 150);
        var s = knob.gameObject.AddComponent<RectSlider>();
        s.slideDirection = direction;
        s.IsHorizontal = horizontal;
        return (kit, s);
    }

    /// <summary>
    /// The expected x is the centre plus the share of half the width: 0.5 gives 200 + 0.5 * 200 =
    /// 300, and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 400f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 300f)]
    public void A_horizontal_slider_spans_its_parents_width_from_minus_one_to_one(float perc, float x)
    {
        var (_, s) = Slider(new Vector2(1, 0), true);
        s.setPosition(perc, false, 0); // inert before setParent
        Assert.Equal(200f, s.m_RectTrans!.anchoredPosition.X);
        s.setParent(null, false);
        // The 99 leaves no trace in the expected x, so the third argument plays no part in this
        // call.
        s.setPosition(perc, false, 99);
        Assert.Equal(x, s.m_RectTrans.anchoredPosition.X, 3);
    }

    [Fact]
    public void A_vertical_slider_uses_the_height_and_the_mean_slider_clamps_its_share()
    {
        var (_, s) = Slider(new Vector2(0, 1), false);
        s.setParent(null, true);
        // GetPosition answers in world coordinates, so its result is compared with
        // transform.position after the real move and not with the anchored position.
        float world = s.GetPosition(1, false, 0);
        Assert.Equal(150f, s.m_RectTrans!.anchoredPosition.Y); // asking moves nothing
        s.setPosition(1, false, 0);
        Assert.Equal(300f, s.m_RectTrans.anchoredPosition.Y, 3);
        Assert.Equal(s.transform.position.Y, world, 3);
        s.setPosition(0, false, 0);
        // The slider is back at its centre, 150, before this call. A share of 1.5 counts as 1 and
        // the knob ends 200 higher, at 350, which shows that the result itself is not held inside
        // the lane's height of 300.
        s.setPosition_Mean(1.5f, 100, 300);
        Assert.Equal(350f, s.m_RectTrans.anchoredPosition.Y, 3);
    }

    [Fact]
    public void The_dormant_pulse_thickens_the_graph_line_and_thins_it_again()
    {
        var (kit, s) = Slider(new Vector2(0, 1), false);
        s.externalImage = kit.Image<Image>("Outer", new Vector2(10, 10), s.m_RectTrans!);
        s.internalImage = kit.Image<Image>("Inner", new Vector2(10, 10), s.m_RectTrans!);
        // Hidden first, so the later check proves that Increase switches the outer image on.
        s.externalImage.gameObject.SetActive(false);
        var graph = kit.Rect("Graph", new Vector2(100, 100)).gameObject.AddComponent<Graph>();
        s.Increase(graph);
        Assert.Equal(16f, graph.m_LineThickness);
        Assert.True(s.externalImage.gameObject.activeSelf);
        kit.Frames(60);
        Assert.True(s.internalImage.transform.localScale.X > 1.4f);
        // The line thickness is checked straight after the call, but the scale and the outer image
        // only a second later, since the pulse needs frames to settle.
        s.Decrease(graph);
        Assert.Equal(8f, graph.m_LineThickness);
        kit.Frames(60);
        Assert.Equal(1f, s.internalImage.transform.localScale.X);
        Assert.False(s.externalImage.gameObject.activeSelf);
    }

    /// <summary>
    /// The test hands the toast no references, so the background, text and close button are created
    /// before ToastMessage is added and can be found on or under its object.
    /// </summary>
    private static ToastMessage Toast(WidgetKit kit)
    {
        var rt = kit.Rect("Toast", new Vector2(300, 80));
        ToastMessage t;
        using (Runtime.Current.Construct())
        {
            rt.gameObject.AddComponent<Image>();
            kit.Image<Text>("Text", new Vector2(200, 40), rt);
            kit.Image<Image>("Close", new Vector2(40, 40), rt);
            t = rt.gameObject.AddComponent<ToastMessage>();
        }
        return t;
    }

    [Fact]
    public void A_toast_without_auto_close_stays_until_its_close_button_is_pressed()
    {
        var kit = new WidgetKit();
        var t = Toast(kit);
        t.SetMessage("Session saved", GUIMgr.ToastType.SUCCESS, false, 1);
        Assert.Equal(Colors.ToastSuccess, t.m_Background!.color);
        // Ten seconds pass, far more than the delay of 1 given above, so the delay has no effect
        // while auto-close is off.
        kit.Frames(600);
        Assert.False(t.IsDestroyed);
        t.m_CloseButton!.m_Button!.onClick.Invoke();
        // Closing takes some frames, so the toast is given up to one second to disappear instead
        // of being checked at once.
        Assert.True(kit.Rt.StepUntil(() => t.IsDestroyed, 1, 1f / 60));
    }

    [Fact]
    public void An_auto_closing_toast_starts_fading_after_its_delay_and_is_gone_065_s_later()
    {
        var kit = new WidgetKit();
        var t = Toast(kit);
        t.SetMessage("Battery low", GUIMgr.ToastType.WARNING, true, 3);
        // 178 frames are 2.97 s, just short of the 3 s delay, and the 4 that follow reach 3.03 s.
        // Another 30 end at 3.53 s, in the middle of the fade, and the last wait runs to 3.73 s,
        // past the expected end at 3.65 s.
        kit.Frames(178);
        Assert.True(t.m_Enable);
        Assert.Equal(Colors.ToastWarning.a, t.m_Background!.color.a, 3);
        kit.Frames(4);
        Assert.False(t.m_Enable);
        kit.Frames(30);
        Assert.False(t.IsDestroyed);
        Assert.True(t.m_Background.color.a < Colors.ToastWarning.a);
        Assert.True(kit.Rt.StepUntil(() => t.IsDestroyed, 0.2f, 1f / 60));
    }

    [Fact]
    public void In_a_group_of_yes_no_buttons_a_press_toggles_one_and_turns_the_others_off()
    {
        var kit = new WidgetKit();
        var buttons = new List<YASButton>();
        for (int i = 0; i < 3; i++)
        {
            var rt = kit.Rect("Choice" + i, new Vector2(100, 96));
            rt.gameObject.AddComponent<ShadedImage>().material.shaderName = Shaders.BackColor.Name;
            rt.gameObject.AddComponent<Button>();
            var b = rt.gameObject.AddComponent<YASButton>();
            b.color1 = Color.gray;
            b.color2 = Color.blue;
            buttons.Add(b);
        }
        // Each button lists the other two but not itself, because a press turns off the buttons in
        // this list.
        foreach (var b in buttons) b.others = buttons.Where(o => o != b).ToList();
        kit.Frames(1);
        Assert.All(buttons, b => Assert.Equal(Color.gray, b.mat!.GetColor("_BackCol")));
        buttons[0].OnPointerDown(null!);
        buttons[0].OnPointerUp(null!);
        buttons[1].OnPointerDown(null!);
        // While held, the button shows its current colour multiplied by the pressed tint. It is
        // still gray here, as the state changes on release.
        Assert.Equal(Color.gray * buttons[1].m_Button!.colors.pressedColor, buttons[1].mat!.GetColor("_BackCol"));
        buttons[1].OnPointerUp(null!);
        Assert.Equal(new[] { false, true, false }, buttons.Select(b => b.active));
        Assert.Equal(Color.blue, buttons[1].mat!.GetColor("_BackCol"));
        // Pressing the active button again leaves none active, so the group allows an empty
        // choice, unlike radio buttons.
        buttons[1].OnPointerDown(null!);
        buttons[1].OnPointerUp(null!);
        Assert.All(buttons, b => Assert.False(b.active));
        Assert.All(buttons, b => Assert.Equal(Color.gray, b.mat!.GetColor("_BackCol")));
    }

    [Fact]
    public void The_cross_fade_circle_covers_the_screen_turns_its_logo_and_leaves_only_once_loaded()
    {
        var kit = new WidgetKit();
        var rt = kit.Rect("Circle", new Vector2(100, 100));
        // Circle and logo start at zero scale, so any size seen later comes from the animation.
        rt.localScale = Vector3.Zero;
        CrossFadeCircle c;
        Image logo;
        using (Runtime.Current.Construct())
        {
            rt.gameObject.AddComponent<Image>();
            logo = kit.Image<Image>("Logo", new Vector2(10, 10), rt);
            logo.transform.localScale = Vector3.Zero;
            c = rt.gameObject.AddComponent<CrossFadeCircle>();
            c.logo = logo;
        }
        Assert.False(logo.gameObject.activeSelf);
        c.OnClick();
        // After 0.43 s the 100 pixel circle is scaled at least tenfold, while the logo is looked
        // for only at 66 frames, or 1.1 s.
        kit.Frames(26);
        Assert.True(rt.localScale.X >= 10);
        kit.Frames(40);
        Assert.True(logo.gameObject.activeSelf);
        kit.Frames(150);
        Assert.Equal(1f, c.t);
        // The angle is one full turn plus 45 degrees and is kept unwrapped, so it reads 405 and
        // not 45.
        Assert.Equal(405f, logo.transform.localEulerZ, 3);
        kit.Frames(30);
        Assert.False(logo.gameObject.activeSelf);
        Assert.True(rt.localScale.X >= 10); // waits for the loading
        // Nothing but this flag changes between the two scale checks, so it is what releases the
        // circle.
        c.loaded = true;
        kit.Frames(30);
        Assert.True(rt.localScale.X <= 0);
    }

    /// <summary>
    /// 0.875 and 0.125 are exact in binary, so 87.5 and 12.5 are true halves: the first goes to 88,
    /// the second to 12. Rounding halves up would also give 88 but turn 12.5 into 13, so the second
    /// row tells the two rules apart.
    /// </summary>
    [Theory]
    [InlineData(0.875f, "88%")]
    [InlineData(0.125f, "12%")]
    [InlineData(1f, "100%")]
    [InlineData(0.5f, "50%")]
    public void The_quality_label_shows_the_rounded_percentage_with_halves_to_the_even_neighbour(float q, string text) =>
        Assert.Equal(text, Arrow.QualityText(q));

    /// <summary>
    /// Returned hidden, because StartArrow has to show it. The place at (500, 500) is high enough
    /// that the lift for low labels does not apply.
    /// </summary>
    private static (WidgetKit kit, Arrow arrow, CanvasGroup group, Text text) QualityArrow()
    {
        var kit = new WidgetKit();
        var rt = kit.Rect("QualityArrow", new Vector2(150, 60));
        rt.anchoredPosition = new Vector2(500, 500);
        Arrow a;
        Text t;
        using (Runtime.Current.Construct())
        {
            var g = rt.gameObject.AddComponent<CanvasGroup>();
            t = kit.Image<Text>("Quality", new Vector2(150, 60), rt);
            a = rt.gameObject.AddComponent<Arrow>();
            a.qualityText = t;
        }
        rt.gameObject.SetActive(false);
        return (kit, a, rt.gameObject.GetComponent<CanvasGroup>()!, t);
    }

    [Fact]
    public void The_arrow_fades_in_a_tenth_a_frame_stays_two_seconds_fades_out_and_hides()
    {
        var (kit, arrow, group, text) = QualityArrow();
        arrow.StartArrow(0.875f);
        Assert.True(arrow.gameObject.activeSelf);
        kit.Frames(1);
        Assert.Equal("88%", text.text);
        // The range leaves room for one or two steps of 0.1, so the check does not hang on whether
        // the first step falls in the starting frame.
        Assert.InRange(group.alpha, 0.05f, 0.25f);
        kit.Frames(12);
        Assert.Equal(1f, group.alpha);
        // This makes 123 frames, or 2.05 s, and the arrow is still showing; the fade-out and the
        // hide must follow within 0.4 s.
        kit.Frames(110);
        Assert.True(arrow.gameObject.activeSelf);
        Assert.True(kit.Rt.StepUntil(() => !arrow.gameObject.activeSelf, 0.4f, 1f / 60));
    }

    [Fact]
    public void An_arrow_shown_again_within_two_seconds_hides_two_seconds_after_the_earlier_call_and_reset_hides_at_once()
    {
        var (kit, arrow, _, _) = QualityArrow();
        arrow.StartArrow(0.5f);
        kit.Frames(60);
        arrow.StartArrow(0.9f);
        // The second call came at 1 s. Had it restarted the two seconds, the arrow would stay
        // until at least 3 s, beyond the limit of 2.5 s checked next.
        Assert.True(kit.Rt.StepUntil(() => !arrow.gameObject.activeSelf, 1.5f, 1f / 60));
        Assert.True(Time.time < 2.5f);
        arrow.StartArrow(0.9f);
        kit.Frames(5);
        arrow.Reset();
        Assert.False(arrow.gameObject.activeSelf);
        arrow.StartArrow(0.3f);
        kit.Frames(115);
        Assert.True(arrow.gameObject.activeSelf); // the cancelled routines are gone with the hide
    }

    [Fact]
    public void A_label_low_on_the_screen_is_lifted_once_each_time_it_is_shown()
    {
        var (kit, arrow, _, _) = QualityArrow();
        RectTransform.Of(arrow.gameObject).pivot = Vector2.Zero;
        RectTransform.Of(arrow.gameObject).anchoredPosition = new Vector2(300, 20);
        arrow.StartArrow(0.5f);
        kit.Frames(10);
        Assert.Equal(new Vector3(405, 50, 0), arrow.transform.localPosition);
        // Hiding ends the first showing, so the next StartArrow judges the position afresh and
        // leaves a label at height 400 where it is.
        arrow.Reset();
        RectTransform.Of(arrow.gameObject).anchoredPosition = new Vector2(300, 400);
        arrow.StartArrow(0.5f);
        kit.Frames(10);
        Assert.Equal(new Vector2(300, 400), RectTransform.Of(arrow.gameObject).anchoredPosition);
    }

    private sealed class Page : Component, IQualityGate
    {
        /// <summary>
        /// Starts as false, so a true value in a test was set by the announcement.
        /// </summary>
        public bool canShowQuality { get; set; }
    }

    private static (WidgetKit kit, AnnouncementImage anim, Image image, GameObject text, Page page) Announcement(int frames)
    {
        var kit = new WidgetKit();
        var page = new GameObject("RepetitionPage").AddComponent<Page>();
        page.gameObject.SetActive(false); // found inactive as well
        var rt = kit.Rect("AnnouncementImage", new Vector2(100, 100));
        rt.gameObject.SetActive(false);
        var image = rt.gameObject.AddComponent<Image>();
        var text = kit.Rect("Text", new Vector2(100, 30), rt);
        text.gameObject.AddComponent<Text>();
        text.gameObject.SetActive(false);
        var anim = rt.gameObject.AddComponent<AnnouncementImage>();
        // Each frame gets its own sprite, so that Assert.Same can tell which one is shown.
        anim.sprites = Enumerable.Range(0, frames).Select(_ => Sprite.Create(new Texture2D(1, 1))).ToArray();
        return (kit, anim, image, text.gameObject, page);
    }

    [Fact]
    public void The_start_animation_shows_its_text_after_a_quarter_second_hides_it_at_frame_85_and_ends_after_its_last_frame()
    {
        var (kit, anim, image, text, page) = Announcement(120);
        anim.gameObject.SetActive(true);
        Assert.Equal(new Vector3(1450, 250, 0), anim.transform.position);
        // 14 frames are 0.23 s and 16 are 0.27 s, one on each side of the quarter second.
        kit.Frames(14);
        Assert.False(text.activeSelf);
        kit.Frames(2);
        Assert.True(text.activeSelf);
        Assert.True(kit.Rt.StepUntil(() => anim.cnt == 84, 10, 1f / 60));
        Assert.True(text.activeSelf);
        Assert.True(kit.Rt.StepUntil(() => anim.cnt == 85, 1, 1f / 60));
        Assert.False(text.activeSelf);
        Assert.False(page.canShowQuality);
        Assert.True(kit.Rt.StepUntil(() => !anim.gameObject.activeSelf, 10, 1f / 60));
        Assert.Same(anim.sprites[119], image.sprite);
        Assert.True(page.canShowQuality);
        // 120 frames at 20 a second (every third display frame at 60)
        Assert.InRange(Time.time, 5.9f, 6.2f);
    }

    [Fact]
    public void The_start_animation_holds_its_frame_while_the_pause_modal_is_open_and_restarts_when_shown_again()
    {
        var (kit, anim, image, _, page) = Announcement(40);
        var modal = new GameObject("PauseModal");
        modal.SetActive(false);
        anim.gameObject.SetActive(true);
        kit.Frames(30);
        int at = anim.cnt;
        var shown = image.sprite;
        modal.SetActive(true);
        // In these 1.5 s a running animation would move on by 30 pictures.
        kit.Frames(90);
        Assert.Equal(at, anim.cnt);
        Assert.Same(shown, image.sprite);
        modal.SetActive(false);
        // Three display frames make one animation step, so exactly one picture follows and the
        // time spent paused is not caught up.
        kit.Frames(3);
        Assert.Equal(at + 1, anim.cnt);
        Assert.True(kit.Rt.StepUntil(() => !anim.gameObject.activeSelf, 5, 1f / 60));
        // doOnce is true once the animation has run out; showing the image again clears it
        // together with the counter.
        Assert.True(anim.doOnce);
        anim.gameObject.SetActive(true);
        Assert.False(anim.doOnce);
        Assert.Equal(0, anim.cnt);
    }

    [Fact]
    public void Waiting_one_repetition_lets_the_page_show_quality_after_one_and_a_half_repetitions()
    {
        var (kit, anim, _, _, page) = Announcement(500);
        var logs = new List<string>();
        void OnLog(string text, string stack, LogType type) => logs.Add(text);
        // The log event is static, so the handler is removed in the finally block even when an
        // assert fails; otherwise later tests would go on writing to this list.
        Debug.logMessageReceivedThreaded += OnLog;
        try
        {
            anim.gameObject.SetActive(true);
            // One and a half repetitions of 20 / 10 = 2 s are 3 s, or 180 frames, so 170 is too
            // early and 185 is enough. The 500 pictures alone would last 25 s, so the hide comes
            // from this routine and not from the last picture.
            anim.StartRoutine(anim.waitOneRep(20, 10)); // 2 s a repetition
            kit.Frames(170);
            Assert.False(page.canShowQuality);
            kit.Frames(15);
            Assert.True(page.canShowQuality);
            Assert.False(anim.gameObject.activeSelf);
            Assert.Contains("Going to wait for 3 seconds", logs);
            Assert.Contains("Now i can show the arrow", logs);
        }
        finally { Debug.logMessageReceivedThreaded -= OnLog; }
    }

    [Fact]
    public void The_packaged_start_animation_frames_are_drawn_by_the_program()
    {
        var frames = AnnouncementSprites.LoadAll("Sprites/AnnouncementImage");
        Assert.True(frames.Length > AnnouncementImage.TextFrames);
        // A second load returns the same array, so callers share it and a change to one of its
        // entries would reach them all. An unknown folder gives an empty array, not null.
        Assert.Same(frames, AnnouncementSprites.LoadAll("Sprites/AnnouncementImage"));
        // An almost opaque pixel at the centre of the middle picture shows that something was
        // drawn there.
        var mid = frames[frames.Length / 2].texture;
        Assert.True(mid.GetPixel(mid.width / 2, mid.height / 2).a > 0.9f);
        Assert.Empty(AnnouncementSprites.LoadAll("Sprites/Nothing"));
    }
}
