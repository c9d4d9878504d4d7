/*
 * Exercises the widgets that show progress: the sets counter, the repetition rings, the rolling
 * number, the circular bar, the star bars, the chapter bar and the mask over a video. The helpers
 * Sonar, Counter and Bar build the child objects and references a widget needs before it starts,
 * then return the parts a test reads. Tests set a value, step frames of 1/60 s where something is
 * animated, and check materials, sizes, positions and sprites. Frame counts stand for times, so
 * changing a duration in a widget means recounting them here.
 */
using System.Numerics;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;

namespace MiravonHome.Tests.ExerciseScreens.Widgets;

public class ProgressWidgetTests
{
    [Fact]
    public void The_sets_counter_marks_the_current_set_and_those_before_it_as_done()
    {
        var kit = new WidgetKit();
        var template = kit.Rect("Marker", new Vector2(10, 10));
        template.gameObject.AddComponent<ShadedImage>().material.shaderName = Shaders.Disc.Name;
        // The template is inactive so that it is not itself drawn as a marker; createSets makes
        // the visible ones from it.
        template.gameObject.SetActive(false);
        var sc = kit.Rect("SetsCounter", new Vector2(100, 10)).gameObject.AddComponent<SetsCounter>();
        sc.setTemplate = template.gameObject;
        sc.setDoneCol = Color.green;
        sc.setUndoneCol = Color.gray;
        sc.init();
        sc.createSets(4);
        // The index counts from zero, so 1 marks the first two of the four sets as done.
        sc.setCurrSet(1);
        Assert.Equal(new[] { Color.green, Color.green, Color.gray, Color.gray }, sc.materials.Select(m => m.GetColor("_Color1")));
        Assert.All(sc.materials, m => Assert.Equal(m.GetColor("_Color1"), m.GetColor("_Color2")));
        // each marker draws with its own copy
        Assert.Same(sc.materials[0], sc.circles[0].GetComponent<ShadedImage>()!.material);
        // An index of -1 stands before the first set, so no marker counts as done.
        sc.setCurrSet(-1);
        Assert.All(sc.materials, m => Assert.Equal(Color.gray, m.GetColor("_Color1")));
        sc.createSets(2);
        // Destroyed markers leave the hierarchy as frames advance, so a frame is stepped, and the
        // count below still filters out objects already marked as destroyed.
        kit.Frames(1);
        Assert.Equal(2, sc.transform.Children.Count(c => !c.gameObject.IsDestroyed));
    }

    /// <summary>
    /// Builds the rings with their two labels and returns them after setUp(12), with a count of 0
    /// out of 12. The children and the component are made in one Construct scope so that the widget
    /// starts with its parts present.
    /// </summary>
    private static (WidgetKit kit, Sonar sonar, Material mat, Text done, Text total) Sonar()
    {
        var kit = new WidgetKit();
        var rt = kit.Rect("Sonar", new Vector2(100, 100));
        ShadedImage rings;
        Text done, total;
        Sonar sonar;
        using (Runtime.Current.Construct())
        {
            rings = kit.Image<ShadedImage>("sonar", new Vector2(100, 100), rt);
            rings.material.shaderName = Shaders.Sonar.Name;
            // The radius of the first ring is the resting radius of the other two: the tests
            // expect them at 0.5 before and after a ripple.
            rings.material.SetFloat("_c1Radius", 0.5f);
            done = kit.Image<Text>("repsDone", new Vector2(50, 20), rt);
            total = kit.Image<Text>("repsTotal", new Vector2(50, 20), rt);
            sonar = rt.gameObject.AddComponent<Sonar>();
        }
        sonar.dropDuration = 0.5f;
        // A straight curve over half a second makes the radii proportional to time, so values part
        // of the way through can be worked out.
        sonar.curve = Platform.Animation.AnimationCurve.Linear(0, 0, 1, 1);
        sonar.init();
        sonar.setUp(12);
        kit.Frames(1);
        return (kit, sonar, rings.material, done, total);
    }

    [Fact]
    public void A_new_repetition_ripples_the_outer_rings_out_and_back_and_the_same_count_does_not()
    {
        var (kit, sonar, mat, done, total) = Sonar();
        Assert.Equal("0", done.text);
        Assert.Equal("12", total.text);
        // The count is already 0, so this is no new repetition and the second ring must still be
        // at rest ten frames later.
        sonar.setReps(0);
        kit.Frames(10);
        Assert.Equal(0.5f, mat.GetFloat("_c2Radius"));

        sonar.setReps(1);
        kit.Frames(15); // a quarter of a second: halfway
        Assert.Equal("1", done.text);
        // Halfway through, the second ring has grown by about 0.05 and the third by about 0.02,
        // while the second has faded to about half.
        Assert.InRange(mat.GetFloat("_c2Radius"), 0.54f, 0.56f);
        Assert.InRange(mat.GetFloat("_c3Radius"), 0.515f, 0.525f);
        Assert.InRange(mat.GetFloat("_c2Alpha"), 0.45f, 0.55f);
        // Together with the 15 frames before, this is 0.75 s, past the 0.5 s ripple, so both rings
        // are back at rest.
        kit.Frames(30);
        Assert.Equal(0.5f, mat.GetFloat("_c2Radius"));
        Assert.Equal(0.5f, mat.GetFloat("_c3Radius"));

        sonar.changeColor(Color.red, Color.blue);
        Assert.Equal(Color.red, mat.GetColor("_Color1"));
        Assert.Equal(Color.blue, mat.GetColor("_Color2"));
    }

    /// <summary>
    /// Halfway, at 15 frames, the ring has grown by 0.05, so on the straight curve one frame adds
    /// about 0.0033. A ripple left running would pass 0.51 by its fourth frame; staying below it
    /// for 20 frames shows that each new count starts the ripple afresh.
    /// </summary>
    [Fact]
    public void A_count_that_changes_every_frame_restarts_the_ripple_every_frame()
    {
        var (kit, sonar, mat, _, _) = Sonar();
        for (int r = 1; r <= 20; r++)
        {
            sonar.setReps(r);
            kit.Frames(1);
            // the ripple is always at its start: one frame into it
            Assert.InRange(mat.GetFloat("_c2Radius"), 0.5f, 0.51f);
        }
    }

    /// <summary>
    /// Builds a counter with reels of digits stacked 245 px apart, the height of the window. A reel
    /// shows digit k when it has moved down by k * 245, which is the relation ShownUnit looks for.
    /// </summary>
    private static (WidgetKit kit, ProgressNumbers pn) Counter()
    {
        var kit = new WidgetKit();
        var rt = kit.Rect("ProgressNumbers", new Vector2(300, 245));
        Transform Reel(string name, int digits)
        {
            var reel = kit.Rect(name, new Vector2(100, 245), rt);
            for (int k = 0; k < digits; k++) kit.Rect("Digit" + k, new Vector2(100, 245), reel).localPosition = new Vector3(0, k * 245, 0);
            return reel;
        }
        ProgressNumbers pn;
        using (Runtime.Current.Construct())
        {
            pn = rt.gameObject.AddComponent<ProgressNumbers>();
            pn.unitNumber = Reel("Units", 10);
            pn.decimalNumber = Reel("Tens", 11);
            var h = kit.Rect("Hundreds", new Vector2(100, 245), rt);
            // The hundreds digit waits one step above the window and inactive. The test that
            // reaches 100 expects it active and at height 0.
            h.localPosition = new Vector3(0, 245, 0);
            h.gameObject.SetActive(false);
            pn.hNumber = h;
        }
        return (kit, pn);
    }

    /// <summary>The digit the units reel shows: the child that stands in its window.</summary>
    private static int ShownUnit(ProgressNumbers pn) =>
        Enumerable.Range(0, 10).Single(k => Math.Abs(pn.unitNumber!.GetChild(k).localPosition.Y + pn.unitNumber.localPosition.Y) < 1);

    [Fact]
    public void The_counter_rolls_one_step_every_twentieth_of_a_second_and_its_reels_show_the_value()
    {
        var (kit, pn) = Counter();
        pn.IncrementToLimit(30);
        int frames = 0;
        // The limit of 200 frames ends the loop if the counter stalls, and the range check below
        // then fails instead of the test hanging.
        while (pn.overallProgress < 30 && frames < 200) { kit.Frames(1); frames++; }
        // 30 steps of 0.05 s: 1.5 s, each wait ending on the first frame at or after its time
        Assert.InRange(frames / 60f, 1.45f, 1.6f);
        Assert.Equal(3, pn.currentDecimal);
        Assert.Equal(0, ShownUnit(pn));
        // The tens reel moves down one digit height for ten units: 30 gives 3 * 245 = 735 px.
        Assert.Equal(-3 * 245f, pn.decimalNumber!.localPosition.Y, 1);
        // The argument is an amount to add, not a target: 30 and 7 more make 37. Seven steps take
        // 0.35 s, well inside the 30 frames.
        pn.IncrementToLimit(7);
        kit.Frames(30);
        Assert.Equal(37, pn.overallProgress);
        Assert.Equal(7, ShownUnit(pn));
        Assert.False(pn.hNumber!.gameObject.activeSelf);
    }

    [Fact]
    public void From_ninety_twenty_steps_stop_at_one_hundred_after_half_a_second_and_show_the_hundreds()
    {
        var (kit, pn) = Counter();
        pn.IncrementToLimit(90);
        // 90 steps of 0.05 s take 4.5 s, so five seconds are enough to settle at 90.
        kit.Frames(60 * 5);
        Assert.Equal(90, pn.overallProgress);
        pn.IncrementToLimit(20);
        // Ten of the twenty steps remain before 100, which is 0.5 s or 30 frames. One more frame
        // allows for a wait that ends just after its time.
        kit.Frames(31);
        Assert.Equal(100, pn.overallProgress);
        Assert.True(pn.finished);
        Assert.True(pn.hNumber!.gameObject.activeSelf);
        Assert.Equal(0f, pn.hNumber.localPosition.Y, 1);
        Assert.Equal(0, ShownUnit(pn));
        // Once finished, the counter takes no further increment.
        pn.IncrementToLimit(5);
        kit.Frames(30);
        Assert.Equal(100, pn.overallProgress);
    }

    [Fact]
    public void The_circular_bar_fills_and_turns_its_handle_and_its_animation_only_fills_upward()
    {
        var kit = new WidgetKit();
        var rt = kit.Rect("CircularBar", new Vector2(100, 100));
        var fill = kit.Image<Image>("Fill", new Vector2(100, 100), rt);
        fill.type = Image.Type.Filled;
        var handle = kit.Rect("Handle", Vector2.Zero, rt);
        var bar = rt.gameObject.AddComponent<CircularBar>();
        bar.fillImage = fill;
        bar.fillerHandler = handle;
        bar.fillBar(75, false);
        Assert.Equal(0.75f, fill.fillAmount);
        // The handle turns clockwise with the fill: 0.75 * -360 = -270 degrees.
        Assert.Equal(-270f, handle.localEulerZ);
        // An animated fill to a lower value leaves the bar where it is, so 75 stays in place.
        bar.fillBar(50, true);
        kit.Frames(60);
        Assert.Equal(0.75f, fill.fillAmount);
        // The bar has to be emptied first, since an animation to 30 would do nothing while it
        // stands at 75.
        bar.Reset();
        bar.fillBar(30, true);
        // Six frames are 0.1 s, half of the delay before the animation moves.
        kit.Frames(6);
        Assert.Equal(0f, fill.fillAmount); // it waits 0.2 s
        kit.Frames(60);
        // The animation may end slightly past its target, by up to about 0.01. The handle is
        // therefore compared with the actual fill and not with 0.3.
        Assert.InRange(fill.fillAmount, 0.3f, 0.3101f);
        Assert.Equal(fill.fillAmount * -360, handle.localEulerZ, 3);
    }

    /// <summary>
    /// Builds a bar 300 px wide with one star image per given name, and sets it to 0 so that tests
    /// start from an empty bar. The star names differ between the one-star and the three-star bar,
    /// so a test must pass those its type expects.
    /// </summary>
    private static (WidgetKit kit, T bar, Image fillBar, Image[] stars, Sprite earned, Sprite empty) Bar<T>(params string[] starNames) where T : ProgressBar, new()
    {
        var kit = new WidgetKit();
        var rt = kit.Rect("Bar", new Vector2(300, 20));
        Image fill;
        var stars = new List<Image>();
        T bar;
        var earned = Sprite.Create(new Texture2D(1, 1));
        var empty = Sprite.Create(new Texture2D(1, 1));
        using (Runtime.Current.Construct())
        {
            fill = kit.Image<Image>("bar", new Vector2(0, 20), rt);
            foreach (var n in starNames) stars.Add(kit.Image<Image>(n, new Vector2(20, 20), rt));
            bar = rt.gameObject.AddComponent<T>();
            // The order matters: the first sprite is shown for an earned star, the second for one
            // not yet earned.
            bar.starSprites = new[] { earned, empty };
        }
        bar.setValue(0);
        return (kit, bar, fill, stars.ToArray(), earned, empty);
    }

    /// <summary>
    /// The stars are the whole thirds reached: 0.5 * 3 = 1.5 gives one and 0.7 * 3 = 2.1 gives two.
    /// A value of 1.2 is held to a full bar, with three stars and 300 px.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.7f, 2)]
    [InlineData(1.2f, 3)]
    public void The_three_star_bar_earns_a_star_at_each_third(float v, int expected)
    {
        var (_, bar, fill, stars, earned, empty) = Bar<MultiProgressBar>("star1", "star2", "star3");
        Assert.Equal(3, bar.levels);
        bar.setValue(v);
        Assert.Equal(expected, bar.stars);
        Assert.Equal(300 * Math.Min(v, 1), fill.rectTransform.sizeDelta.X, 3);
        for (int k = 0; k < 3; k++) Assert.Same(k < expected ? earned : empty, stars[k].sprite);
    }

    [Fact]
    public void The_one_star_bar_earns_its_star_when_full()
    {
        var (_, bar, fill, stars, earned, empty) = Bar<ProgressBar>("star");
        // Just short of full earns nothing. The value above 1 that follows earns the star but does
        // not widen the bar past 300 px.
        bar.setValue(0.99f);
        Assert.Same(empty, stars[0].sprite);
        bar.setValue(1.5f);
        Assert.Same(earned, stars[0].sprite);
        Assert.Equal(300f, fill.rectTransform.sizeDelta.X);
    }

    [Fact]
    public void Chapter_markers_light_up_once_the_fill_passes_them()
    {
        var kit = new WidgetKit();
        var rt = kit.Rect("Chapters", new Vector2(500, 20));
        var barImg = rt.gameObject.AddComponent<ShadedImage>();
        barImg.material.shaderName = Shaders.Bar.Name;
        var marker = kit.Rect("Marker", new Vector2(20, 20));
        marker.gameObject.AddComponent<ShadedImage>();
        marker.gameObject.SetActive(false);
        var pc = rt.gameObject.AddComponent<ProgressChapter>();
        pc.chapterTemplate = marker.gameObject;
        pc.activeColor = Color.white;
        pc.deactiveColor = Color.gray;
        pc.setUp(4);
        // Worked out, the second marker stands at (500 - 6) / 4 * 0.955 + 6 = 123.94 px.
        Assert.Equal(new[] { 6f, (500 - 1.2f * 20 / 4) / 4 * 0.955f + 6 }, pc.circles.Take(2).Select(c => RectTransform.Of(c).anchoredPosition.X));
        pc.setValue(0.6f);
        Assert.Equal(0.6f, barImg.material.GetFloat("_Fill"));
        // With even spacing the four markers stand near 0, 1/4, 1/2 and 3/4 of the bar, so a fill
        // of 0.6 has passed three of them.
        Assert.Equal(new[] { Color.white, Color.white, Color.white, Color.gray }, pc.materials.Select(m => m.GetColor("_Color1")));
        pc.reset();
        Assert.Empty(pc.circles);
        Assert.Equal(0f, barImg.material.GetFloat("_Fill"));
    }

    [Fact]
    public void The_video_mask_stays_until_the_player_is_past_frame_15_and_a_second_more_then_fades()
    {
        var kit = new WidgetKit();
        // The switch is static and outlives the test, so the finally block turns it off again
        // whatever happens in between.
        VideoPlayer.SteppedDecoding = true;
        try
        {
            var player = new GameObject("VideoMgr").AddComponent<VideoPlayer>();
            player.playOnAwake = false;
            player.source = VideoSource.Url;
            player.audioOutputMode = VideoAudioOutputMode.None;
            player.url = Fixtures.MediaFiles.TestVideo(64, 36, 30, 3);
            var rt = kit.Rect("Fader", new Vector2(100, 100));
            var mask = kit.Image<Image>("Mask", new Vector2(100, 100), rt);
            // The mask starts at 0.3 so that the check for 1 after activation shows the widget
            // itself made it opaque.
            mask.color = new Color(0, 0, 0, 0.3f);
            var screen = kit.Image<RawImage>("Screen", new Vector2(100, 100), rt);
            // The object is inactive while the component is added and its references are assigned,
            // so the widget starts up with both in place once it is activated.
            rt.gameObject.SetActive(false);
            var ctrl = rt.gameObject.AddComponent<ProgressInternalCtrl>();
            ctrl.VPReadyFade = mask;
            ctrl.RawImageVPFramed = screen;
            rt.gameObject.SetActive(true);
            Assert.Equal(1f, mask.color.a);
            kit.Frames(30);
            // While the player has not started there is no picture to pass on, however many frames
            // go by.
            Assert.Null(screen.texture);
            player.Play();
            Assert.True(kit.Rt.StepUntil(() => player.frame > 5, 2, 1f / 60));
            kit.Frames(1);
            Assert.Same(player.texture, screen.texture);
            Assert.True(kit.Rt.StepUntil(() => player.frame >= 15, 2, 1f / 60));
            // 50 frames are 0.83 s, still within the second of waiting, so the mask must be fully
            // opaque.
            kit.Frames(50);
            Assert.Equal(1f, mask.color.a); // a second after frame 15
            // The two limits separate the start of the fade from its end: it must begin within
            // another half second and be complete at most 0.7 s later.
            Assert.True(kit.Rt.StepUntil(() => mask.color.a < 1, 0.5f, 1f / 60));
            Assert.True(kit.Rt.StepUntil(() => mask.color.a == 0, 0.7f, 1f / 60));
        }
        finally { VideoPlayer.SteppedDecoding = false; }
    }
}
