/*
 * Checks how the voice coach queues spoken messages, picks the next one and spaces them in time.
 * The constructor writes short clips to disk and starts a messenger on a simulated host. A typical
 * test then loads banks, queues intentions with playIntention and moves the clock with Step or
 * Run. Results are read from the plays the host recorded and from the messenger's own queues,
 * gravities and pause. A clip starts in a frame step, not inside playIntention, so a test must
 * advance the clock before it looks at what was spoken.
 */
using MiravonHome.Media;
using Platform.Scenes;
using static MiravonHome.Media.AudioMessenger;

namespace MiravonHome.Tests.Media;

public sealed class AudioMessengerTests : IDisposable
{
    private readonly AudioHost h = new();
    private readonly AudioMessenger coach;

    public AudioMessengerTests()
    {
        // The clips are in place before the messenger is created and initialised, so the file
        // names used by the banks below have something to play.
        var folder = Path.Combine(h.Frame.Data, "LocalAssets", "ExercisesVoices", "en-US");
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { "raf0", "raf1", "raf2", "rep0", "rep1", "cor0", "cor1", "good0" })
            Platform.Tests.Audio.WavFile.Write(Path.Combine(folder, name + ".wav"), 1000, 1000); // 1 s each
        coach = new GameObject("AudioMessenger").AddComponent<AudioMessenger>();
        coach.init();
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The messages are built with NONE, and the bank gives its own copies the intention i, so the
    /// value passed here does not reach the queues.
    /// </summary>
    private static IntentionAudioBank Bank(Intention i, params string[] files) =>
        new(i, files.Select(f => new AudioMessage(f + ".wav", Intention.NONE)).ToArray());

    /// <summary>
    /// File order within a bank is the order of gravity: raf0 is spoken at gravity 0, raf2 at
    /// gravity 2. Intentions without an entry here, such as BAD_DURING_WORK, have nothing to say.
    /// </summary>
    private Dictionary<Intention, IntentionAudioBank> Banks(bool withCorrective = true)
    {
        var banks = new Dictionary<Intention, IntentionAudioBank>
        {
            [Intention.RAFFORZATIVE] = Bank(Intention.RAFFORZATIVE, "raf0", "raf1", "raf2"),
            [Intention.REPAIRING] = Bank(Intention.REPAIRING, "rep0", "rep1"),
            [Intention.GOOD_DURING_REST] = Bank(Intention.GOOD_DURING_REST, "good0"),
        };
        if (withCorrective) banks[Intention.CORRECTIVE] = Bank(Intention.CORRECTIVE, "cor0", "cor1");
        return banks;
    }

    /// <summary>
    /// The filter is the name given to the messenger's GameObject in the constructor; renaming that
    /// object would leave this list empty. Clip names come without the .wav ending.
    /// </summary>
    private string[] Spoken() => h.Sound.Plays.Where(e => e.Source == "AudioMessenger").Select(e => e.Clip!).ToArray();

    private int Pending(Intention i) => coach.messages[i].Count;

    [Fact]
    public void A_bank_copies_its_messages_and_gives_them_its_intention()
    {
        var bank = Bank(Intention.REPAIRING, "a", "b");
        Assert.All(bank.messages, m => Assert.Equal(Intention.REPAIRING, m.intention));
        // AudioMessage compares by value, so a separately built message with the same file name
        // and intention is equal to the bank's copy.
        Assert.Equal(new AudioMessage("a.wav", Intention.REPAIRING), bank.messages[0]);
        Assert.Equal("[AudioMessage: fileName=a.wav, intention=REPAIRING]", bank.messages[0].ToString());
    }

    [Fact]
    public void Repairs_win_over_reinforcements_and_a_later_request_replaces_the_opposite_one()
    {
        // No frame is stepped in this test, so no request leaves a queue by being spoken and the
        // counts show the effect of playIntention alone.
        coach.loadAudioBanks(Banks());
        coach.playIntention(Intention.REPAIRING, false, false);
        coach.playIntention(Intention.RAFFORZATIVE, false, false);
        Assert.Equal(1, Pending(Intention.REPAIRING));
        Assert.Equal(0, Pending(Intention.RAFFORZATIVE));

        // CORRECTIVE empties the REPAIRING queue, and the reinforcement after it empties
        // CORRECTIVE in turn. A waiting REPAIRING therefore blocks a reinforcement, while a
        // waiting CORRECTIVE gives way to it.
        coach.playIntention(Intention.CORRECTIVE, false, false);
        Assert.Equal(0, Pending(Intention.REPAIRING));
        coach.playIntention(Intention.RAFFORZATIVE, false, false);
        Assert.Equal(1, Pending(Intention.RAFFORZATIVE));
        Assert.Equal(0, Pending(Intention.CORRECTIVE));

        coach.playIntention(Intention.REPAIRING, false, false);
        Assert.Equal(1, Pending(Intention.REPAIRING));
        Assert.Equal(0, Pending(Intention.RAFFORZATIVE));
        // Asking again for an intention that is already waiting does not stack a second entry.
        coach.playIntention(Intention.REPAIRING, false, false);
        Assert.Equal(1, Pending(Intention.REPAIRING));
        coach.playIntention(Intention.BAD_DURING_WORK, false, false); // no bank: nothing queued
        Assert.Equal(0, Pending(Intention.BAD_DURING_WORK));
    }

    [Fact]
    public void Reinforcing_raises_its_gravity_and_the_pause_up_to_the_top_of_the_bank()
    {
        coach.loadAudioBanks(Banks());
        coach.playIntention(Intention.RAFFORZATIVE, true, false);
        h.Rt.Step(0.05f);
        // The clip is picked with the gravity held before the request, 0, hence raf0. The gravity
        // then rises to 1 and the pause to 10 + 1.5 x 1 = 11.5.
        Assert.Equal(new[] { "raf0" }, Spoken());
        Assert.Equal(1, coach.gravities[Intention.RAFFORZATIVE]);
        Assert.Equal(0, coach.gravities[Intention.CORRECTIVE]);
        Assert.Equal(11.5f, coach.messageDelay);

        // Each 1.2 s run outlasts the rest of the current 1 s clip, so the waiting request starts
        // within it. The gravity reaches 2 after raf1 and stays there, the last index of a bank of
        // three, so raf2 is said twice and the pause stops at 10 + 1.5 x 2 = 13.
        for (int i = 0; i < 3; i++)
        {
            coach.playIntention(Intention.RAFFORZATIVE, true, false);
            h.Run(1.2f);
        }
        Assert.Equal(new[] { "raf0", "raf1", "raf2", "raf2" }, Spoken());
        Assert.Equal(2, coach.gravities[Intention.RAFFORZATIVE]);
        Assert.Equal(13f, coach.messageDelay);

        // A repair takes the reinforcement gravity back one step, from 2 to 1, and the pause
        // follows from 13 to 11.5.
        coach.playIntention(Intention.REPAIRING, true, false);
        h.Run(1.2f);
        Assert.Equal(1, coach.gravities[Intention.RAFFORZATIVE]);
        Assert.Equal(11.5f, coach.messageDelay);
    }

    [Fact]
    public void Without_one_of_the_three_banks_the_gravities_stop_at_it_and_the_pause_is_kept()
    {
        coach.loadAudioBanks(Banks(withCorrective: false));
        coach.playIntention(Intention.RAFFORZATIVE, true, false);
        h.Rt.Step(0.05f);
        Assert.Equal(new[] { "raf0" }, Spoken());
        // The reinforcement gravity has already risen when the missing CORRECTIVE bank ends the
        // update, so the pause keeps its starting 0 instead of becoming 11.5.
        Assert.Equal(1, coach.gravities[Intention.RAFFORZATIVE]);
        Assert.Equal(0f, coach.messageDelay);
    }

    [Fact]
    public void The_pause_after_a_clip_holds_the_next_message_back_and_the_priority_picks_it()
    {
        coach.loadAudioBanks(Banks());
        coach.playIntention(Intention.GOOD_DURING_REST, true, false);
        h.Rt.Step(0.05f);
        Assert.Equal(new[] { "good0" }, Spoken());
        Assert.Equal(0f, coach.messageDelay); // another intention leaves the pause as it was
        // Set by hand, because GOOD_DURING_REST left the pause at 0 and nothing would then hold
        // the next message back.
        coach.messageDelay = 10f;
        coach.playIntention(Intention.GOOD_DURING_REST, false, false);
        coach.playIntention(Intention.CORRECTIVE, false, false);
        h.Run(1.1f); // the clip ended
        float ended = coach.lastMessageTime;
        Assert.InRange(ended, 1f, 1.2f);
        // The pause counts from the end of the clip, at about 1 s, not from its start. The clock
        // is now near 10.95 s, just short of the 11 s mark that the next 0.4 s crosses.
        h.Run(9.8f);
        Assert.Single(Spoken());
        h.Run(0.4f);
        // CORRECTIVE was asked for last but is spoken first; the earlier request stays in its
        // queue.
        Assert.Equal(new[] { "good0", "cor0" }, Spoken());
        Assert.Equal(1, Pending(Intention.GOOD_DURING_REST));
    }

    [Fact]
    public void An_ignore_delay_request_starts_on_the_first_frame_after_the_clip()
    {
        coach.loadAudioBanks(Banks());
        coach.playIntention(Intention.RAFFORZATIVE, true, false);
        h.Rt.Step(0.05f);
        coach.playIntention(Intention.REPAIRING, true, false);
        // Ignoring the delay skips the pause, 11.5 s by now, but does not cut off the clip being
        // spoken: at 1.0 s rep0 still waits.
        h.Run(0.95f);
        Assert.Single(Spoken());
        h.Run(0.1f);
        Assert.Equal(new[] { "raf0", "rep0" }, Spoken());
    }

    [Fact]
    public void A_one_shot_intention_is_spoken_once_until_another_one_shot_comes()
    {
        coach.loadAudioBanks(Banks());
        coach.playIntention(Intention.GOOD_DURING_REST, true, true);
        h.Run(1.2f);
        // The first clip has ended by now, so it is the remembered one-shot intention that refuses
        // this request, not a busy voice.
        coach.playIntention(Intention.GOOD_DURING_REST, true, true);
        h.Run(1.2f);
        Assert.Single(Spoken());
        coach.playIntention(Intention.RAFFORZATIVE, true, true);
        h.Run(1.2f);
        coach.playIntention(Intention.GOOD_DURING_REST, true, true);
        h.Run(1.2f);
        Assert.Equal(new[] { "good0", "raf0", "good0" }, Spoken());
    }

    [Fact]
    public void After_a_reset_nothing_is_spoken_until_banks_come_again()
    {
        coach.loadAudioBanks(Banks());
        coach.playIntention(Intention.RAFFORZATIVE, true, false);
        coach.reset();
        Assert.Equal(Intention.NONE, coach.lastOneShotIntention);
        Assert.Equal(10f, coach.messageDelay);
        Assert.False(coach.enabled);
        coach.playIntention(Intention.RAFFORZATIVE, true, false);
        h.Run(2f);
        Assert.Empty(Spoken());
        coach.loadAudioBanks(Banks());
        // No request follows the second load, so raf0 comes from one that was still waiting.
        h.Rt.Step(0.05f);
        Assert.Equal(new[] { "raf0" }, Spoken());
    }

    [Fact]
    public void A_clip_name_with_folders_is_refused_and_the_coach_goes_on()
    {
        coach.loadAudioBanks(new Dictionary<Intention, IntentionAudioBank>
        {
            [Intention.GOOD_DURING_WORK] = Bank(Intention.GOOD_DURING_WORK, "../../secret"),
            [Intention.GOOD_DURING_REST] = Bank(Intention.GOOD_DURING_REST, "good0"),
        });
        coach.playIntention(Intention.GOOD_DURING_WORK, true, false);
        h.Rt.Step(0.05f);
        Assert.Empty(Spoken());
        Assert.True(h.Frame.LoggedContaining("Media name refused", LogType.Error));
        // The refused message does not block the voice: the next request is spoken one frame
        // later.
        coach.playIntention(Intention.GOOD_DURING_REST, true, false);
        h.Rt.Step(0.05f);
        Assert.Equal(new[] { "good0" }, Spoken());
    }

    [Fact]
    public void Requests_from_worker_threads_and_the_per_frame_step_share_the_queues_safely()
    {
        coach.loadAudioBanks(Banks());
        using var stop = new CancellationTokenSource();
        // Each worker starts at a different intention, k, and walks through the whole enum, so the
        // four threads ask for opposing intentions while the frame step takes messages out.
        var workers = Enumerable.Range(0, 4).Select(k => new Thread(() =>
        {
            var all = Enum.GetValues<Intention>();
            int n = 0;
            while (!stop.IsCancellationRequested) coach.playIntention(all[(n++ + k) % all.Length], n % 7 == 0, n % 5 == 0);
        })).ToArray();
        foreach (var w in workers) w.Start();
        h.Run(30f);
        // The workers are stopped and joined before the queues are read, so the counts can no
        // longer change under the assertions.
        stop.Cancel();
        foreach (var w in workers) w.Join();
        Assert.NotEmpty(Spoken());
        Assert.All(coach.messages.Values, q => Assert.InRange(q.Count, 0, 1));
    }

    [Fact]
    public void The_movement_logics_speak_through_the_scenes_coach()
    {
        var container = new GameObject("Base");
        // Base is added to an inactive object; the test needs just audioMex and the static
        // instance, and sets both by hand.
        container.SetActive(false);
        var b = container.AddComponent<MiravonHome.Frame.Base>();
        b.audioMex = coach;
        MiravonHome.Frame.Base.instance = b;
        Assert.Same(coach, MiravonHome.Engine.MovementRTLogic.coach);
        coach.loadAudioBanks(Banks());
        MiravonHome.Engine.MovementRTLogic.coach!.playIntention(Intention.RAFFORZATIVE, true, false);
        h.Rt.Step(0.05f);
        Assert.Equal(new[] { "raf0" }, Spoken());
    }
}
