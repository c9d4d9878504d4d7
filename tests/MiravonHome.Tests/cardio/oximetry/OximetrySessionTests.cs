/*
 * Plays one three-phase oximetry run from its first second to its queued records and checks the
 * page, the alerts, the effort ratings and the stored JSON on the way. The test is a single
 * timeline: each block changes the ring's pulse or saturation or answers a rating, and the figures
 * at the end (minimum, maximum, seconds in range, effort list) come from all the blocks before it.
 * Moving or lengthening a step therefore shifts the numbers expected further down. The helpers
 * answer a rating and read the state of a panel or a text of the end panel.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using MiravonHome.Cardio;
using MiravonHome.Store;
using Platform.Scenes;

namespace MiravonHome.Tests.Cardio.Oximetry;

[Fixtures.LongFlow(Seconds = 5)]
public class OximetrySessionTests
{
    /// <summary>
    /// Reads the panel's own flag, not whether its object is active; a missing object or component
    /// ends the test with a null reference.
    /// </summary>
    private static bool Visible(OximetryRig rig, string panel) => rig.Find(panel)!.GetComponent<AlertPanel>()!.isVisible;

    /// <summary>
    /// Waits for the first number to be pressable as well as for the question, then for the
    /// question to close, so that a following call cannot answer the same rating twice.
    /// </summary>
    private static void Rate(OximetryRig rig, int rating)
    {
        Assert.True(rig.Until(() => rig.Effort.askingEffort && rig.Effort.feedbacknumbers[0].interactable, 60), "no rating asked");
        rig.Effort.SelectEffort(rating);
        Assert.True(rig.Until(() => !rig.Effort.askingEffort, 15), "the rating did not close");
    }

    [Fact]
    public void A_session_runs_its_phases_raises_its_alerts_asks_for_effort_and_queues_its_records()
    {
        // Each phase gives seconds, intensity and heart-rate limits: 3 x 60 makes the 180 s and
        // the "3 min" below. Phases two and three share an intensity, so of the two phase changes
        // only the one at 60 s calls for an alert.
        using var rig = new OximetryRig()
            .Phase(60, 1, 70, 110, effortMin: 2, effortMax: 6)
            .Phase(60, 2, 100, 140, effortMin: 3, effortMax: 7)
            .Phase(60, 2, 100, 140, effortMin: 3, effortMax: 7)
            .Load();
        rig.Show();
        var page = rig.Page;
        Assert.Equal(180, page.totalExerciseDuration);
        Assert.Equal("3 min", page.durationTime!.text);
        Assert.Equal(1, page.CurrentIntensity);
        Assert.Matches("^[A-Z0-9]{20}$", page.SessionHash);
        Assert.Equal(3, rig.Find("Phases")!.transform.childCount);

        rig.Run(30);
        Assert.Equal("00:30", page.currentTime!.text);
        // About one sample every two seconds: 30 s make 15, with a little room on both sides.
        Assert.InRange(page.heartRateSamples.samples.Count, 13, 16);
        Assert.All(page.heartRateSamples.samples, v => Assert.Equal(80, v));
        // The first phase runs at its own intensity 1: its samples are work samples.
        Assert.Equal(page.heartRateSamples.samples, page.heartRateSamples.work_samples);
        Assert.True(page.pulsationGraph!.NumPoints() > 10);
        Assert.True(page.saturationGraph!.NumPoints() > 10);
        Assert.Equal("80 BPM", page.bpm!.text);
        Assert.Equal("97 %", page.saturation!.text);
        Assert.False(Visible(rig, "IntensityPanel"));

        // From intensity 1 to 2 at 60 s: the patient is asked to go harder.
        rig.Pulse = 120;
        // The clock stands at about 30 s, so the change at 60 s falls within the 40 s allowed.
        // currentPhase counts from 0.
        Assert.True(rig.Until(() => page.currentPhase == 1, 40));
        Assert.True(Visible(rig, "IntensityPanel"));
        Assert.Equal("AUMENTA L'INTENSITÁ", page.intensityText!.text);

        // Half time: the first required rating, a 4 inside the phase's 3 to 7.
        Rate(rig, 4);
        Assert.Single(page.effortList);
        // The rating keeps the second at which it was given, here inside the second phase (60 to
        // 120 s).
        Assert.InRange(page.effortList[0].seconds_since_start, 100, 110);

        // The saturation drops below 90 for a while, then comes back.
        rig.Saturation = 88;
        Assert.True(rig.Until(() => page.saturationAlert, 5));
        Assert.True(Visible(rig, "SatuAlert"));
        Assert.Equal("CONTROLLA IL PULSOSSIMETRO E L'INTENSITÁ", page.saturationText!.text);
        rig.Saturation = 95;
        Assert.True(rig.Until(() => !page.saturationAlert, 5));
        Assert.False(page.level2Warning);

        // 120 s: the second required rating, a 9 above the phase's maximum effort: go easier. The phase that starts
        // there has the same intensity and raises nothing.
        Assert.True(rig.Until(() => page.exerciseTime > 112, 20));
        // Puts the earlier alert away first, so that the rating of 9 starts from a closed panel
        // and has to set its own text.
        page.SlideOutIntensityPanel();
        Rate(rig, 9);
        Assert.Equal("DIMINUISCI L'INTENSITÁ", page.intensityText!.text);
        Assert.Equal(2, page.currentPhase);
        Assert.Equal(2, page.effortList.Count);

        // The end: the final rating, the end panel's figures, the records queued.
        Assert.True(rig.Until(() => page.exerciseEnded, 80));
        Assert.False(rig.Find(O2RingPage.PauseActivatorName)!.activeSelf);
        Rate(rig, 5);
        Assert.True(rig.Until(() => rig.Find("EndPanel")!.activeSelf, 5));
        Assert.Equal("3 min", TextOf(rig, "EndPanel", "timeText"));
        // 80 comes from the first 30 s, 120 from the rest and 88 from the short dip: the end panel
        // sums up the whole run, not its last phase.
        Assert.Equal("80 BPM", Field(rig, p => p.BPMmin));
        Assert.Equal("120 BPM", Field(rig, p => p.BPMmax));
        Assert.Equal("88 %", Field(rig, p => p.satMin));

        var queue = rig.Queue();
        Assert.Equal(2, queue.Count);
        // Single fails on none and on two, so each kind of record must be queued exactly once.
        var daily = queue.Single(r => r["resource"].EndsWith("results/home_daily_sequence"));
        var oximetry = queue.Single(r => r["resource"].EndsWith("results/home_sanvorix_result?patient_id=57"));
        // The time, the score's and the real duration's last digits, the hash and the token may
        // vary; everything else must match to the letter, field order and spacing included.
        Assert.Matches("^\\{\"patient_id\": \"57\",\"execution_date\": \"2026-12-26T\\d\\d:0[34]:\\d\\dZ\",\"session_id\": \"HASH57\",\"total_score\": 10[0-9.]+," +
                       "\"is_home\": 1,\"duration\": 180,\"has_pain\": 0,\"patient_xp\": 340,\"exercises_todo\": \"0\",\"estimated_duration\": \"180\"," +
                       "\"real_duration\": \"18[0-9.]+\",\"msg_hash\": \"\\d+(\\.\\d+)?\",\"token\": \"[A-Z0-9]{20}\",\"session_notification_hash\": \"" + page.SessionHash +
                       "\",\"simplified\": 1\\}$", BufferedRequestsMgr.ForSending(daily["json"]));
        var e = page.effortList;
        // Written by hand because these entries have a space after each colon, which
        // JsonSerializer leaves out; the heart-rate part has none and can be serialized.
        string effort = "[" + string.Join(",", e.Select(x => "{\"value\": " + x.value + ", \"seconds_since_start\": " + x.seconds_since_start + "}")) + "]";
        Assert.Equal(new[] { 4, 9, 5 }, e.Select(x => x.value));
        string heart = JsonSerializer.Serialize(new { samples = page.heartRateSamples.samples, work_samples = page.heartRateSamples.work_samples,
            seconds_in_range_for_intensity = page.heartRateSamples.seconds_in_range_for_intensity, seconds_out_of_range = 0 });
        var json = BufferedRequestsMgr.ForSending(oximetry["json"]);
        Assert.Matches("^\\{\"results_home\":\\{\"code\": \"ENDURANCE_BIKE\",\"session_id\": \"HASH57\",\"duration\": 180,\"execution_date\": \"2026-12-26\"," +
                       "\"token\": \"[A-Z0-9]{20}\",\"is_home\": 1,\"order\": 1,\"pain_value\": 0,\"set\": 1,\"score\": 2000,\"sequence_code\": \"placeholder\"\\}," +
                       "\"side\": \"none\",\"state\": \"completed\",\"effort\": " + Regex.Escape(effort) + ",\"heart_rate\": " + Regex.Escape(heart) +
                       ",\"oxygen_saturation\": \\{\"samples\":\\[[0-9,]+\\],\"work_samples\":\\[[0-9,]+\\],\"seconds_in_range_for_intensity\":\\[\\],\"seconds_out_of_range\":\\d+\\}\\}$", json);
        // Intensity 1 is 70 to 110: 80 beats were in range for the first 30 s; intensity 2 is 100 to 140: 120 beats for the rest.
        var inRange = page.heartRateSamples.seconds_in_range_for_intensity;
        // Indexed by intensity, 0 to 2. No phase has intensity 0, so its entry stays 0.
        Assert.Equal(3, inRange.Length);
        Assert.Equal(0, inRange[0]);
        Assert.InRange(inRange[1], 29, 32);
        // The 120 beats begin at 30 s, while the first phase still runs, and count for intensity 2
        // at once: 180 - 30 = 150 s, not the 120 s of the two later phases. The pulse picks the
        // range, not the running phase.
        Assert.InRange(inRange[2], 146, 152);
        Assert.InRange(page.oxygenSaturationSamples.seconds_out_of_range, 2, 12);
        // The record's pattern accepts digits alone for this value, so a fraction here would break
        // it.
        Assert.Equal(MathF.Round(page.oxygenSaturationSamples.seconds_out_of_range), page.oxygenSaturationSamples.seconds_out_of_range);

        var stats = Assert.Single(rig.Stats());
        Assert.Equal("57", stats["uid"]);
        Assert.Equal("100", stats["score"]);
        Assert.Equal("HASH57", stats["sequence_id"]);
        Assert.Equal("true", stats["sequence_completed"]);
        Assert.Equal("2026-12-26", stats["date"]);
    }

    /// <summary>
    /// Knows the field timeText; another name yields null and ends in a null reference inside
    /// Field.
    /// </summary>
    private static string TextOf(OximetryRig rig, string panel, string field) =>
        Field(rig, p => field == "timeText" ? p.timeText : null);

    private static string Field(OximetryRig rig, Func<EndPanel, Platform.Ui.Text?> pick) =>
        pick(rig.Find("EndPanel")!.GetComponent<EndPanel>()!)!.text;
}
