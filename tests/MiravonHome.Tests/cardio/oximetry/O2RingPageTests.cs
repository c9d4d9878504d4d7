/*
 * Tests the oximetry exercise page, from its small pure helpers up to complete simulated runs. The
 * helpers for clock, tokens, clip names and JSON are called directly, on a bare page where one is
 * needed. The other tests build an OximetryRig with phases, show the page and step time while
 * changing the saturation, pausing or leaving early, then read the page's state, its panels and
 * the queued requests. Alerts depend on what happened earlier in the same run, so the steps within
 * a test cannot be reordered.
 */
using System.Text.Json;
using MiravonHome.Cardio;
using MiravonHome.Store;

namespace MiravonHome.Tests.Cardio.Oximetry;

public class O2RingPageTests
{
    /// <summary>
    /// Rounding up starts above 30 s, not at it: 3930 s is 65:30 and gives 65, while 3931 s gives
    /// 66. 740 s is 12:20 and stays at 12.
    /// </summary>
    [Theory]
    [InlineData(754, 13)]
    [InlineData(740, 12)]
    [InlineData(3900, 65)]
    [InlineData(3930, 65)]
    [InlineData(3931, 66)]
    [InlineData(0, 0)]
    public void The_planned_time_shows_whole_minutes_and_one_more_above_30_seconds(int seconds, int minutes) =>
        Assert.Equal(minutes, O2RingPage.PlannedMinutes(seconds));

    /// <summary>
    /// Fractions are cut off, not rounded, so 754.9 s shows 12:34. There is no hour field: 3900 s
    /// shows 65:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(754.9f, "12:34")]
    [InlineData(3900f, "65:00")]
    public void The_run_clock_counts_whole_minutes(float seconds, string shown) => Assert.Equal(shown, O2RingPage.Clock(seconds));

    [Fact]
    public void Tokens_are_twenty_capitals_and_digits_drawn_over_the_whole_alphabet()
    {
        // 200 tokens of 20 characters are enough to check both that they differ and that no
        // character is left out or strongly favoured.
        var tokens = Enumerable.Range(0, 200).Select(_ => O2RingPage.RandomString(20)).ToList();
        Assert.All(tokens, t => Assert.Matches("^[A-Z0-9]{20}$", t));
        Assert.Equal(tokens.Count, tokens.Distinct().Count());
        // 4000 draws: each of the 36 characters is expected about 111 times.
        var counts = string.Concat(tokens).GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(36, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 50, 200));
    }

    /// <summary>
    /// Four tools have clips in both directions; a tool without one gives "none" whatever the
    /// direction.
    /// </summary>
    [Theory]
    [InlineData("TREADMILL", "up", "tapis-up")]
    [InlineData("EXERCISE_BIKE", "down", "cyclette-down")]
    [InlineData("HAND_PEDAL", "up", "manovella-up")]
    [InlineData("FOOT_PEDAL", "down", "pedivella-down")]
    [InlineData("CYCLE_ERGOMETER", "up", "none")]
    [InlineData("none", "up", "none")]
    [InlineData("STEP", "down", "none")]
    public void Each_tool_has_its_clip(string tool, string direction, string clip) => Assert.Equal(clip, O2RingPage.SelectVideoName(tool, direction));

    [Fact]
    public void The_samples_are_written_by_the_platform_serialiser_without_the_page()
    {
        var page = new O2RingPage();
        var s = new O2RingPage.Samples(page) { seconds_in_range_for_intensity = new float[] { 0, 12.5f, 13.5f }, seconds_out_of_range = 2.5f };
        // Added at intensity 0, so 80 goes to the samples alone. After the change to 1, 120 goes
        // to both lists: the page's intensity is read at the moment of adding.
        s.Add(80);
        page.CurrentIntensity = 1;
        s.Add(120);
        // The exact text fixes field names and order and proves that the page reference is not
        // written out. IncludeFields is needed because the serialiser skips public fields by
        // default.
        Assert.Equal("{\"samples\":[80,120],\"work_samples\":[120],\"seconds_in_range_for_intensity\":[0,12.5,13.5],\"seconds_out_of_range\":2.5}",
            JsonSerializer.Serialize(s, new JsonSerializerOptions { IncludeFields = true }));
        // Without any samples the arrays are written as empty, not as null.
        var o = new O2RingPage.Samples(page);
        Assert.Equal("{\"samples\":[],\"work_samples\":[],\"seconds_in_range_for_intensity\":[],\"seconds_out_of_range\":0}",
            JsonSerializer.Serialize(o, new JsonSerializerOptions { IncludeFields = true }));
    }

    [Fact]
    public void The_effort_list_is_written_with_blanks_and_as_zero_when_empty()
    {
        var page = new O2RingPage();
        Assert.Equal("[0]", page.EffortJson());
        // Seconds are cut to whole numbers: 130.9 becomes 130 and 605.2 becomes 605.
        page.exerciseTime = 130.9f;
        page.SaveEffort(4);
        page.exerciseTime = 605.2f;
        page.SaveEffort(6);
        // The blank after each colon is part of the expected format, and an empty list is written
        // as [0], not [].
        Assert.Equal("[{\"value\": 4, \"seconds_since_start\": 130},{\"value\": 6, \"seconds_since_start\": 605}]", page.EffortJson());
        page.ClearEffortList();
        Assert.Equal("[0]", page.EffortJson());
    }

    [Fact]
    public void Saturation_of_90_never_alerts_89_alerts_once_until_cleared_and_a_low_that_lasts_escalates()
    {
        using var rig = new OximetryRig().Phase(600, 0, 60, 120).Load();
        // Set before the page is shown, so the first sample already sits exactly on the limit.
        rig.Saturation = 90;
        rig.Show();
        var page = rig.Page;
        var satu = rig.Find("SatuAlert")!.GetComponent<AlertPanel>()!;
        rig.Run(10);
        Assert.False(page.saturationAlert);
        Assert.False(satu.isVisible);

        rig.Saturation = 89;
        Assert.True(rig.Until(() => page.saturationAlert, 5));
        Assert.True(satu.isVisible);
        Assert.Equal("CONTROLLA IL PULSOSSIMETRO E L'INTENSITÁ", page.saturationText!.text);
        // The saturation alert stays until it is closed; closed, a saturation still low does not raise it again.
        rig.Run(10);
        Assert.True(satu.isVisible);
        // Closing hides the panel but leaves saturationAlert set, and that flag keeps a continuing
        // low from opening it again.
        page.SlideOutSaturationPanel();
        rig.Run(10);
        Assert.False(satu.isVisible);

        // A sample of 90 or more clears the alert and cancels the count: the next low alerts again from the start.
        rig.Saturation = 92;
        Assert.True(rig.Until(() => !page.saturationAlert, 5));
        rig.Saturation = 85;
        Assert.True(rig.Until(() => page.saturationAlert, 5));
        Assert.True(satu.isVisible);
        page.SlideOutSaturationPanel();
        // 30 / p frames of 0.1 s: 30 s after the alert began the alert goes to level 2.
        rig.Run(25);
        // 25 s is short of the 30 s needed and the next 6 s pass it. Closing the panel did not
        // stop the count, and reaching level 2 opens the panel again.
        Assert.False(page.level2Warning);
        Assert.False(satu.isVisible);
        rig.Run(6);
        Assert.True(page.level2Warning);
        Assert.True(satu.isVisible);
        Assert.Equal("DIMINUISCI L'INTENSITÁ", page.saturationText!.text);

        // Level 2 stays: a later low alerts at level 2 at once.
        page.SlideOutSaturationPanel();
        rig.Saturation = 95;
        // Recovery clears the alert flag but not level2Warning, which is why the next low starts
        // with the stronger text.
        Assert.True(rig.Until(() => !page.saturationAlert, 5));
        rig.Saturation = 88;
        Assert.True(rig.Until(() => page.saturationAlert, 5));
        Assert.True(satu.isVisible);
        Assert.Equal("DIMINUISCI L'INTENSITÁ", page.saturationText!.text);
    }

    [Fact]
    public void A_paused_run_holds_its_clock_and_its_level_2_count()
    {
        using var rig = new OximetryRig().Phase(600, 0, 60, 120).Load();
        rig.Saturation = 85;
        rig.Show();
        var page = rig.Page;
        Assert.True(rig.Until(() => page.saturationAlert, 5));
        // About 10 s of the 30 s count are used before the pause. The 60 s pause would exceed the
        // limit if it counted; the 25 s afterwards complete it.
        rig.Run(10);
        rig.Find("PausePanel")!.SetActive(true);
        rig.Run(1);
        float at = page.exerciseTime;
        // Sampling must stop along with the clock, or the pause would add readings to the results.
        int samples = page.oxygenSaturationSamples.samples.Count;
        rig.Run(60);
        Assert.True(page.isPaused);
        Assert.Equal(at, page.exerciseTime);
        Assert.Equal(samples, page.oxygenSaturationSamples.samples.Count);
        Assert.False(page.level2Warning);
        rig.Find("PausePanel")!.SetActive(false);
        rig.Run(25);
        Assert.True(page.level2Warning);
        Assert.InRange(page.exerciseTime, at + 24, at + 26);
    }

    /// <summary>The page over whole runs: phases, layouts, early exits (a class of their own, so that they run beside the others).</summary>
    public class Runs
    {
        [Fact]
        public void Phase_changes_alert_up_and_down_but_not_between_equal_intensities()
        {
            // Intensities run 0, 2, 2, 1, which gives one rise, one change without a difference
            // and one fall.
            using var rig = new OximetryRig()
                .Phase(20, 0, 60, 100).Phase(20, 2, 90, 130).Phase(20, 2, 90, 130).Phase(20, 1, 80, 120).Load();
            rig.Show();
            var page = rig.Page;
            var panel = rig.Find("IntensityPanel")!.GetComponent<AlertPanel>()!;
            rig.Run(19);
            // Intensity 0: no work samples.
            Assert.NotEmpty(page.heartRateSamples.samples);
            Assert.Empty(page.heartRateSamples.work_samples);
            Assert.True(rig.Until(() => page.currentPhase == 1, 3));
            Assert.True(panel.isVisible);
            Assert.Equal("AUMENTA L'INTENSITÁ", page.intensityText!.text);
            // The intensity alert slides itself out after 8 s.
            rig.Run(9);
            Assert.False(panel.isVisible);
            Assert.NotEmpty(page.heartRateSamples.work_samples);
            // Emptied so that the check in the third phase shows no text was written, beyond the
            // panel being hidden.
            page.intensityText.text = "";
            Assert.True(rig.Until(() => page.currentPhase == 2, 15));
            rig.Run(1);
            Assert.False(panel.isVisible);
            Assert.Equal("", page.intensityText.text);
            Assert.True(rig.Until(() => page.currentPhase == 3, 25));
            Assert.True(panel.isVisible);
            Assert.Equal("DIMINUISCI L'INTENSITÁ", page.intensityText.text);
        }

        [Fact]
        public void Each_enable_lays_out_its_own_bars_and_curve_range()
        {
            using var rig = new OximetryRig().Phase(100, 0, 100, 150).Phase(100, 1, 110, 160).Load();
            rig.Show();
            var page = rig.Page;
            // The curve range leaves room around the phases: 95 is 5 % below the lowest minimum of
            // 100, and 176 is 10 % above the highest maximum of 160.
            Assert.Equal(95, page.minHeartRate);
            Assert.Equal(176, page.maxHeartRate);
            var bars = rig.Find("Phases")!.transform.Children.Select(c => Platform.Ui.RectTransform.Of(c.gameObject)).ToList();
            Assert.Equal(2, bars.Count);
            // A bar takes its phase's share of the total time, 100 of 200 s, less a gap of 24. The
            // second bar therefore starts one width plus 24 after the first.
            float width = O2RingPageBuilder.CurveWidth / 200 * 100 - 24;
            Assert.Equal(width, bars[0].sizeDelta.X, 3);
            Assert.Equal(42 - 960, bars[0].localPosition.X, 3);
            // The height of a bar follows the intensity: -180 for phase intensity 0, and 0 for
            // intensity 1.
            Assert.Equal(-180, bars[0].localPosition.Y, 3);
            Assert.Equal(42 + width + 24 - 960, bars[1].localPosition.X, 3);
            Assert.Equal(0, bars[1].localPosition.Y, 3);
            rig.Run(20);
            Assert.True(page.movingPanel!.offsetMin.X > 100);
            // Outside the exercise interface the in-exercise triage names the run by the page's hash.
            rig.Find("Zuvo")!.SetActive(false);
            Assert.Equal(page.SessionHash, MiravonHome.Contact.Triage.SessionNotificationHash());

            // A restarted run asks its ratings again from its own start.
            page.nextFeedback = 480;
            page.halfFeedbackAsked = true;
            page.Restart();
            Assert.Equal(120, page.nextFeedback);
            Assert.False(page.halfFeedbackAsked);
            Assert.False(page.gameObject.activeSelf);
            Assert.True(rig.Find("FirstRequestPanel")!.activeSelf);
            Assert.Equal("-", page.bpm!.text);
            Assert.Equal("00:00", page.currentTime!.text);
            Assert.Equal(0, page.exerciseTime);
            Assert.Equal(0, page.movingPanel.offsetMin.X);
            // Taken after Restart and before the page is shown again, so the difference below
            // shows that showing it creates the new hash.
            string hash = page.SessionHash;
            rig.Show();
            Assert.Equal(95, page.minHeartRate);
            Assert.Equal(176, page.maxHeartRate);
            // Still two bars: those of the earlier run are replaced, not added to.
            Assert.Equal(2, rig.Find("Phases")!.transform.childCount);
            Assert.NotEqual(hash, page.SessionHash);
        }

        [Fact]
        public void A_run_left_early_reports_interrupted_and_an_exit_after_the_end_queues_nothing_twice()
        {
            using var rig = new OximetryRig(email: "").Phase(60, 1, 60, 120).Load();
            rig.Show();
            var page = rig.Page;
            rig.Run(20);
            page.isPaused = true;
            page.CreateResultSequence();
            var queue = rig.Queue();
            // One exercise result and one daily entry are queued, and the checks below pick them
            // out by resource name.
            Assert.Equal(2, queue.Count);
            Assert.All(queue, r => Assert.Equal("physio@clinic.test", r["sender_id"]));
            var result = BufferedRequestsMgr.ForSending(queue.Single(r => r["resource"].Contains("sanvorix"))["json"]);
            Assert.Contains(",\"state\": \"interrupted\",", result);
            // The two requests carry different is_home values for the same run: 0 in the result
            // and 1 in the daily entry.
            Assert.Contains(",\"is_home\": 0,", result);
            Assert.Contains("\"effort\": [0]", result);
            var daily = JsonDocument.Parse(BufferedRequestsMgr.ForSending(queue.Single(r => r["resource"].Contains("daily"))["json"])).RootElement;
            // 20 of 60 s is about 33 %, and the range allows for the time taken by stepping.
            Assert.InRange(daily.GetProperty("total_score").GetDouble(), 30, 40);
            Assert.Equal(1, daily.GetProperty("is_home").GetInt32());
            Assert.Equal("false", Assert.Single(rig.Stats())["sequence_completed"]);

            // A second exit of the same run: nothing more.
            page.CreateResultSequence();
            Assert.Equal(2, rig.Queue().Count);
            Assert.Single(rig.Stats());
        }

        [Fact]
        public void An_exit_after_the_end_queues_no_second_result()
        {
            using var rig = new OximetryRig().Phase(20, 1, 60, 120).Load();
            rig.Show();
            var page = rig.Page;
            // The end of the run asks for a last rating, which must be answerable before one is
            // selected. The statistics row is awaited only after that answer.
            Assert.True(rig.Until(() => page.exerciseEnded && page.effortFeedback!.askingEffort && page.effortFeedback.feedbacknumbers[0].interactable, 40));
            page.effortFeedback!.SelectEffort(3);
            Assert.True(rig.Until(() => rig.Stats().Count == 1, 20));
            Assert.Equal("true", rig.Stats()[0]["sequence_completed"]);
            Assert.Contains("\"state\": \"completed\"", BufferedRequestsMgr.ForSending(rig.Queue().Single(r => r["resource"].Contains("sanvorix"))["json"]));
            // The completed run has already stored its result, so this call must leave both the
            // statistics and the queue as they are.
            page.CreateResultSequence();
            Assert.Single(rig.Stats());
            Assert.Single(rig.Queue(), r => r["resource"].Contains("sanvorix"));
        }
    }
}
