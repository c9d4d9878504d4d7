/*
 * Tests the spoken feedback of exercises: Reset loads sixteen clips named by database rows, and
 * the play methods choose one from repetition quality, balance or final score. Each test seeds the
 * rows and writes the sound files before Reset, because the clips are loaded there. What was
 * spoken is read from the recording audio backend, in the order played. Game time moves only when
 * the test runs frames, so clip lengths of one second decide whether a voice is still playing.
 */
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Media;
using MiravonHome.Store;
using Platform.Scenes;

namespace MiravonHome.Tests.Media;

public sealed class AudioMessengerNewTests : IDisposable
{
    /// <summary>
    /// Gives the activity a fixed experience value, so no repetitions have to be simulated.
    /// </summary>
    private sealed class FixedXp(float xp) : RepetitionRTLogic(null)
    {
        public override float Xp() => xp;
    }

    private sealed class CurrentActivityMgr : ActivityMgr
    {
        /// <summary>
        /// Makes the given activity the current one; null leaves an empty list and index -1,
        /// meaning no current activity.
        /// </summary>
        public void SetCurrent(Activity? a)
        {
            activities = a == null ? new List<Activity>() : new List<Activity> { a };
            currActIndex = a == null ? -1 : 0;
        }
    }

    private readonly AudioHost h = new();
    private readonly AudioMessengerNew fb;
    private readonly string folder;

    public AudioMessengerNewTests()
    {
        folder = Path.Combine(h.Frame.Data, "LocalAssets", "Voices", "en-US");
        Directory.CreateDirectory(folder);
        fb = new GameObject(AudioMessengerNew.ObjectName).AddComponent<AudioMessengerNew>();
    }

    public void Dispose() => h.Dispose();

    /// <summary>Seeds "generic_audio" with the sixteen codes (files "f_" + code, 1 s each) up to <paramref name="upTo"/>.</summary>
    private void Seed(int upTo = 16, Func<string, string>? nameOf = null)
    {
        var rows = new List<IDictionary<string, string>>();
        foreach (var code in fb.filenames.Take(upTo))
        {
            var name = nameOf?.Invoke(code) ?? "f_" + code.ToLowerInvariant();
            rows.Add(new Dictionary<string, string> { ["code"] = code, ["path_en"] = name, ["path_it"] = "it_" + name });
            // A name with a slash gets a row but no file, since it would point outside the voice
            // folder.
            if (!name.Contains('/')) MakeClip(name);
        }
        DB.Instance.MultipleInsert("generic_audio", rows, true);
    }

    // The clips are WAV data under the ".mp3" names the content uses: the decoder reads what the file holds.
    private void MakeClip(string name) => Platform.Tests.Audio.WavFile.Write(Path.Combine(folder, name + ".mp3"), 1000, 1000);

    /// <summary>
    /// Only the first voice channel counts: that is the source the messenger plays through, so
    /// music is left out.
    /// </summary>
    private string[] Spoken() => h.Sound.Plays.Where(e => e.Source == "Voice1").Select(e => e.Clip!).ToArray();

    [Fact]
    public void Reset_loads_the_sixteen_clips_in_order_into_their_slots_from_the_voice_folder()
    {
        Seed();
        fb.Reset();
        Assert.Equal(16, fb.load_cnt);
        Assert.Equal("f_rep_ok_lev_1", fb.Clip(AudioMsg.ok_lev_1)!.name);
        Assert.Equal("f_bal_ko_lev_3", fb.Clip(AudioMsg.bal_ko_lev_3)!.name);
        Assert.Equal("f_end_xp_85_100", fb.Clip(AudioMsg.xp_ok)!.name);
        Assert.True(h.Frame.Logged("Path file audio " + folder + "/f_bal_ok_lev_1.mp3"));
        // The messenger borrows the first voice channel's source and does not create its own.
        Assert.Same(h.Voice(0).source, fb.audioData);
    }

    [Fact]
    public void A_code_without_a_row_ends_the_chain_and_a_refused_name_leaves_only_its_own_slot_empty()
    {
        // Rows exist for the first eight codes, one of them with a path that climbs out of the
        // folder. Loading goes on past the refused name, which still counts, and stops at the
        // ninth code, so load_cnt ends at 8.
        Seed(upTo: 8, nameOf: c => c == "BAL_OK_LEV_2" ? "../../escape" : "f_" + c.ToLowerInvariant());
        fb.Reset();
        Assert.Equal(8, fb.load_cnt);
        Assert.NotNull(fb.Clip(AudioMsg.bal_ok_lev_1));
        Assert.Null(fb.Clip(AudioMsg.bal_ok_lev_2));
        Assert.NotNull(fb.Clip(AudioMsg.ok_lev_2));
        Assert.Null(fb.Clip(AudioMsg.ok_lev_3));
        Assert.True(h.Frame.LoggedContaining("Media name refused", LogType.Error));
    }

    [Fact]
    public void Ten_good_repetitions_speak_at_1_2_4_and_7_with_rising_levels()
    {
        Seed();
        fb.Reset();
        // Each clip lasts 1 s and each round 1.1 s, so no voice overlaps the next. Only counts 1,
        // 2, 4 and 7 speak, and the level stops at 3, so the last two clips are the same.
        for (int i = 0; i < 10; i++)
        {
            fb.PlayIsoRep(0.9f, false);
            h.Run(1.1f);
        }
        Assert.Equal(new[] { "f_rep_ok_lev_1", "f_rep_ok_lev_2", "f_rep_ok_lev_3", "f_rep_ok_lev_3" }, Spoken());
        Assert.True(h.Frame.Logged("About playing msg ok_lev_1 path"));
        Assert.True(h.Frame.Logged("playing msg ok_lev_3"));
    }

    [Fact]
    public void A_bad_repetition_after_a_good_one_lowers_the_good_level_and_exactly_0_6_counts_as_good()
    {
        Seed();
        fb.Reset();
        fb.PlayIsoRep(0.9f, false); // count 1, level 0 → 1
        fb.PlayIsoRep(0.1f, false); // bad after good: good level back to 0
        Assert.Equal(0, fb.ok_level_cnt);
        fb.PlayIsoRep(0.6f, false); // good, count 2 (a milestone) at level 0
        // The bad repetition resets the level but not the count. The third call is therefore good
        // repetition 2, a milestone, and speaks the level 1 clip again.
        Assert.Equal(2, fb.ok_cnt);
        // No time passes between the three calls, so a repetition clip starts even while the
        // previous one is playing.
        Assert.Equal(new[] { "f_rep_ok_lev_1", "f_rep_ko_lev_1", "f_rep_ok_lev_1" }, Spoken());
    }

    [Fact]
    public void A_balance_minute_passes_five_marks_and_a_mark_reached_while_speaking_only_moves_the_levels()
    {
        Seed();
        fb.Reset();
        var times = new[] { 5f, 13f, 13.5f, 23f, 23.5f, 35f, 50f, 59f };
        // 23 s comes 0.5 s after nothing; the voice of 13 s is still playing at 13.5 s (no mark there).
        foreach (var t in times)
        {
            fb.PlayBal(t == 35f ? 8.0f : t == 50f ? 12f : 3f, t);
            if (t == 23f) h.Run(0.1f); else h.Run(1.2f);
        }
        Assert.DoesNotContain(fb.bal_times, m => m <= 59);
        Assert.Equal(50f, fb.bal_sector_start);
        // Time within the sector is counted from the last mark passed: 59 - 50 = 9.
        Assert.Equal(9f, fb.thisSectorTime(59f));
        Assert.Equal(new[] { "f_bal_ok_lev_1", "f_bal_ok_lev_2", "f_bal_ok_lev_3", "f_bal_ok_lev_3", "f_bal_ko_lev_1" }, Spoken());

        var busy = new GameObject("other").AddComponent<Platform.Audio.AudioSource>();
        // 1000 samples at 100 per second last 10 s, so this clip is still playing when the next
        // mark is reached.
        fb.audioData!.clip = Platform.Audio.AudioClip.Create("long", 1000, 1, 100);
        fb.audioData.Play();
        int before = fb.ko_level_cnt;
        fb.PlayBal(20f, 65f);
        // The bad level goes up although nothing is spoken; the check below shows that "long" was
        // not replaced.
        Assert.Equal(before + 1, fb.ko_level_cnt);
        Assert.Equal("long", h.Sound.Plays.Last(e => e.Source == "Voice1").Clip);
    }

    /// <summary>
    /// A value on an edge belongs to the higher band: 0.29 is still in the lowest, 0.3 already in
    /// the next.
    /// </summary>
    [Theory]
    [InlineData(0.29f, "f_end_xp_0_30")]
    [InlineData(0.3f, "f_end_xp_30_60")]
    [InlineData(0.6f, "f_end_xp_60_85")]
    [InlineData(0.85f, "f_end_xp_85_100")]
    public void The_score_clip_follows_the_activitys_experience_and_band_edges_go_up(float xp, string clip)
    {
        Seed();
        fb.Reset();
        var container = new GameObject("Base");
        // Switched off before Base and the manager are added, and left off, as only their data is
        // needed here.
        container.SetActive(false);
        var b = container.AddComponent<Base>();
        var mgr = container.AddComponent<CurrentActivityMgr>();
        // Only the experience matters for the clip, so the other arguments stay null or default.
        mgr.SetCurrent(new RepetitionExercise("EX", "easy", null, default, default, default, new FixedXp(xp)));
        b.activityMgr = mgr;
        Base.instance = b;
        fb.PlayIsoRepResult();
        Assert.Equal(new[] { clip }, Spoken());
        Assert.Equal(0.8f, fb.audioData!.volume);
        // Balance takes its score from the argument, not from the current activity: 0.1 gives the
        // lowest clip in all four cases.
        fb.PlayBalResult(0.1f);
        Assert.Equal("f_end_xp_0_30", Spoken().Last());
    }

    [Fact]
    public void While_the_screen_is_shared_at_reset_every_clip_plays_silently()
    {
        Seed();
        // Sharing is on before Reset, so the clips must be silent from the first one.
        h.Audio.IsInShareScreenMode(true);
        fb.Reset();
        fb.PlayIsoRep(0.9f, false);
        Assert.Equal(0f, fb.audioData!.volume);
        Assert.Equal(0f, h.Sound.GainOf(fb.audioData));
        h.Run(1.2f);
        fb.PlayBalResult(0.9f);
        // Checked again on a score clip, which is normally played at 0.8, so it must not bring the
        // volume back.
        Assert.Equal(0f, fb.audioData.volume);
    }

    [Fact]
    public void A_feedback_clip_pauses_listening_for_its_length_when_voice_commands_are_on()
    {
        Seed();
        fb.Reset();
        var bridge = h.Bridge;
        bridge.Enable();
        // Runs the calls that Enable posted, so that clearing the list leaves only those caused by
        // the feedback clip.
        h.HostCalls();
        Platform.Speech.SpeechHost.ClearCalls();
        fb.PlayIsoRep(0.9f, false);
        Assert.Equal(new[] { "StopListening" }, h.HostCalls());
        // Past the half-second unmute but still inside the 1 s clip, so listening has not resumed.
        h.Run(0.6f);
        Assert.Equal(new[] { "StopListening", "UnMuteAudio" }, h.HostCalls());
        // Now 1.1 s in total: the clip is over, so the output is muted and listening starts again.
        h.Run(0.5f);
        Assert.Equal(new[] { "StopListening", "UnMuteAudio", "MuteAudio", "StartListening" }, h.HostCalls());
        Platform.Speech.SpeechHost.ClearCalls();
        fb.PlayBalResult(0.5f); // score clips do not pause listening
        Assert.Empty(h.HostCalls());
    }

    [Fact]
    public void Two_loads_at_once_each_get_their_own_clip_in_their_own_callback()
    {
        MakeClip("tutorial_a");
        MakeClip("tutorial_b");
        // Without synchronous loading both requests are open at the same time. They share the
        // loadedClip field, so it must hold the right clip at the moment each callback runs.
        Platform.Audio.AudioResources.Synchronous = false;
        var got = new List<string?>();
        fb.LoadAudioClip(folder + "/tutorial_a.mp3", () => got.Add("a:" + fb.loadedClip?.name));
        fb.LoadAudioClip(folder + "/tutorial_b.mp3", () => got.Add("b:" + fb.loadedClip?.name));
        Assert.True(Fixtures.NetworkStepping.StepUntilAnswered(h.Rt, () => got.Count == 2));
        // Either load may finish first, so the results are sorted before comparing.
        Assert.Equal(new[] { "a:tutorial_a", "b:tutorial_b" }, got.OrderBy(x => x));
    }

    [Fact]
    public void A_load_of_a_file_outside_the_media_folders_gives_no_clip()
    {
        // The file exists and holds valid sound, so the missing clip can only be due to its place
        // outside the data folder.
        var outside = Path.Combine(h.Frame.Root, "outside.mp3");
        Platform.Tests.Audio.WavFile.Write(outside, 1000, 100);
        bool called = false;
        fb.LoadAudioClip(outside, () => called = true);
        // The callback runs even after a refusal, so a caller waiting for it is not left hanging;
        // it has to check loadedClip for null.
        Assert.True(called);
        Assert.Null(fb.loadedClip);
        Assert.True(h.Frame.LoggedContaining("Media name refused", LogType.Error));
    }
}
