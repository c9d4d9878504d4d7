/*
 * Plays the Unlocker dial game from its choice button to the recap page and checks its counting,
 * its timing, its rounding, its sums and the fit of its texts. The shared fixture builds the games
 * scene, and Choose has to run before a test reads the game's manager or tutorial. After that each
 * frame is driven by hand: an angle goes to the sensor, then the clock, the game logic and the
 * scene move on. The angles are worked out from the number the game currently wants, so play
 * follows its random combinations. A nested player reuses the same fixture for window sizes and
 * languages.
 */
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Unlocker;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Unlocker;

/// <summary>Unlocker from its bundle in the games scene as the program builds it, played by an angle trace on the stepped clock.</summary>
public abstract class UnlockerPlay : IDisposable
{
    private protected const float Dt = 1f / 60f;
    private protected readonly GamesSceneHost rig;
    private protected readonly List<Activity.NextEvt> ends = new();
    private protected FrameHost host => rig.Host;
    /// <summary>
    /// Factor between a test's game angle and the sensor value that produces it; Choose sets it to
    /// 1 or -1 after seeing how the game reads the sensor.
    /// </summary>
    private protected float sign = 1;

    /// <summary>The games scene with the Unlocker's bundle, in <paramref name="language"/> (none: the store's own).</summary>
    protected UnlockerPlay(string? language = null, System.Numerics.Vector2? screen = null)
    {
        // The callback runs before the scene loads, so bundle, window size and language are in
        // place when the screens are built. Without a language it returns early and leaves the
        // stored one untouched.
        rig = new(beforeLoad: h =>
        {
            UnlockerBundle.Write(h.Data);
            if (screen is { } size) UiSystem.HeadlessScreenSize = size;
            if (language == null) return;
            Assert.True(PackagedTexts.InstallFromProgram() > 0, "no packaged texts beside the program");
            Helper.Data().language = language;
        });
        var ear = new GameObject("EndListener").AddComponent<GameRig.EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => ends.Add((Activity.NextEvt)n));
    }

    public void Dispose() => rig.Dispose();

    private protected Base B => Base.instance!;
    private readonly OneInScene<UnlockerGameManager> oneMgr = new();
    private protected UnlockerGameManager Mgr => oneMgr.Value;
    private readonly OneInScene<UnlockerTutorial> oneHowTo = new();
    private protected UnlockerTutorial HowTo => oneHowTo.Value;
    private protected GamesManager Gm => (GamesManager)B.gameMgr.gameLogic!;

    /// <summary>The game chosen by its button on the choice page, its guide and calibration passed, its content landed.</summary>
    private protected Game Choose(string code = "Unlocker-J", int seed = 41)
    {
        // Seeding comes before the click, so the random draws made while the game starts are
        // repeatable too.
        GameRandom.InitState(seed);
        Helper.Find("UnlockerCode" + code)!.GetComponent<Button>()!.onClick.Invoke();
        host.Rt.Steps(100);
        var g = (Game)B.activityMgr.currActivity!;
        // Calibration is marked done by hand, so nextStep can lead on to the game without a
        // calibration movement.
        B.videoEnv!.calibrationDone = true;
        B.videoEnv.nextStep();
        host.Rt.Steps(2);
        // A probe value of 30 goes through the logic once. A negative lastAngle means that the
        // sensor is read mirrored, and Frame then multiplies by -1, so tests can write plain game
        // angles.
        SensorEmulator.value = 30;
        g.rtLogic!.stepWorker();
        sign = ((KeyRtLogic)g.rtLogic).lastAngle < 0 ? -1 : 1;
        // 120 frames of 1/60 s give the content two seconds to land before the manager is looked
        // up.
        for (int i = 0; i < 120; i++) Frame(0);
        Assert.Single(Base.FindObjectsOfTypeAll<UnlockerGameManager>());
        return g;
    }

    /// <summary>One frame with the game's angle at <paramref name="angle"/>.</summary>
    private protected void Frame(float angle)
    {
        // The sensor is set first, then the logic steps, then the scene, so the scene already
        // works with this frame's angle. The null checks let frames go on after the activity is
        // gone.
        SensorEmulator.value = angle * sign;
        rig.Clock.Advance(Dt);
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Dt);
    }

    private protected void Frames(float angle, float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) Frame(angle);
    }

    /// <summary>The joint angle that brings dial number <paramref name="n"/> (0 … 100) under the pointer.</summary>
    private protected static float AngleFor(float n) => n <= 50 ? -n * 3.6f : 360 - n * 3.6f;

    /// <summary>The number the player is after: the shown one, else the result of the shown sum.</summary>
    private protected int Wanted()
    {
        var m = Mgr;
        // Once currOpenRatio has reached the array's length no number is left to read, and 0 is
        // returned, which AngleFor turns into angle 0.
        return m.currOpenRatio < m.currentNumbers.Length ? m.currentNumbers[m.currOpenRatio] : 0;
    }

    /// <summary>
    /// The condition is tested before each frame and the target is read anew, because it changes as
    /// numbers are found. During a reset the dial is held five numbers off the target; past 100
    /// this wraps, as 105 gives 360 - 378 = -18 degrees, which is number 5. The timeout counts
    /// stepped time, not real time.
    /// </summary>
    private protected void PlayUntil(Func<bool> done, float timeout)
    {
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, "timed out in game time");
            Frame(Mgr.resetting ? AngleFor(Wanted() + 5) : AngleFor(Wanted()));
        }
    }

    private protected WorldText Text(string name) => Mgr.m_Texts!.comps[name];
}

[Fixtures.LongFlow(Seconds = 7)]
public class UnlockerTests : UnlockerPlay
{
    [Fact]
    public void Played_from_its_card_the_how_to_play_scores_nothing_and_three_medium_combinations_end_the_game_at_full_progress()
    {
        var g = Choose();
        Assert.Equal("Unlocker", g.name);
        var logic = (KeyRtLogic)g.rtLogic!;
        var m = Mgr;
        Assert.True(logic.onTutorial);
        float clock = logic.time;

        // Pop-up 0: the dial follows the angle, its ten numbers placed round it; 4 s later the first combination.
        Frames(-36, 1);
        Assert.Equal(36f, m.radial!.transform.localEulerZ, 3);
        Assert.Equal(10f, m.getCurrentNumber(), 3);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal((i * 10).ToString(), Text((i * 10).ToString()).text);
            var p = Text((i * 10).ToString()).transform.localPosition;
            Assert.Equal(3.9f, MathF.Sqrt(p.X * p.X + p.Y * p.Y), 3);
        }
        Assert.Equal(0, HowTo.popUpIndex);
        // Together with the second already played this makes 4.2 s, just past the 4 s after which
        // the pop-up changes.
        Frames(-36, 3.2f);
        Assert.Equal(1, HowTo.popUpIndex);
        Assert.Equal(1, m.difficulty);
        Assert.Equal(m.currentNumbers[0].ToString(), Text("frontText1").text);
        Assert.Equal(UnlockerGameManager.Green, Text("frontText1").color);

        // Pop-ups 1 and 2: two one-number combinations, then a sum; nothing is scored and the clock stands still.
        PlayUntil(() => HowTo.popUpIndex == 2, 12);
        Assert.True(HowTo.checkBoxes[0]!.activeSelf && HowTo.checkBoxes[1]!.activeSelf);
        PlayUntil(() => HowTo.popUpIndex == 3, 12);
        Assert.True(HowTo.checkBoxes[2]!.activeSelf);
        // Two single numbers and one sum make three combinations of one number each; the manager
        // counts them although the score stays 0.
        Assert.Equal((3, 3), (m.correct, m.correctNumbers));
        Assert.Equal(0, Gm.score);
        Assert.Equal(clock, logic.time);

        Helper.Find("UnlockerLevel2")!.GetComponent<Button>()!.onClick.Invoke();
        Frames(0, 0.5f);
        Assert.True(m.countdownPanel!.activeSelf);
        PlayUntil(() => m.initialized, 6);
        Assert.False(logic.onTutorial);
        // Six numbers at two per combination make the three repetitions. The tutorial's own counts
        // must be back at 0 by now, or the game would end early.
        Assert.Equal((2, 6, 3), (m.difficulty, m.minCorrect, Gm.repetitionsIdealDefault));
        Assert.Equal((0, 0), (m.correct, m.correctNumbers));
        Assert.Equal(2, m.currentNumbers.Length);
        Assert.Equal(-3.3f, m.cylindersWantedPositions[0].X, 3);

        // Difficulty 2: each number found moves the bolt to 1.2 / 2 * k - 1.3.
        PlayUntil(() => m.correctNumbers == 1, 5);
        // With k = 1 the bolt stands at 0.6 - 1.3 = -0.7, and with k = 2 at 1.2 - 1.3 = -0.1, its
        // place once the combination is complete.
        Assert.Equal(-0.7f, m.cylindersWantedPositions[0].X, 3);
        Assert.Equal(50, Gm.score);
        Assert.Equal(UnlockerGameManager.Clear, Text("frontText1").color);
        PlayUntil(() => m.correctNumbers == 2, 5);
        Assert.Equal(-0.1f, m.cylindersWantedPositions[0].X, 3);
        Assert.Equal(1, m.correct);
        // A few more frames let the progress catch up with the count before it is read.
        Frames(0, 0.1f);
        Assert.Equal(1 / 3f, Gm.repetitionPerc, 3);

        PlayUntil(() => m.correct == 3, 12);
        // Points are given per number, not per combination: 6 x 50 = 300.
        Assert.Equal((6, 300), (m.correctNumbers, Gm.score));
        Assert.Equal(new[] { -0.1f, -0.1f, -0.1f }, m.cylindersWantedPositions.Select(p => MathF.Round(p.X, 3)));
        Frames(0, 0.1f);
        Assert.Equal(1f, Gm.repetitionPerc, 3);
        // The last combination does not end the game at once: a tenth of a second later it still
        // runs, and two seconds after that it is exiting.
        Assert.False(Gm.exitingGame);
        Frames(0, 2);
        Assert.True(Gm.exitingGame);
        // Finishing early leaves the logic's clock within the last second of the game's length.
        Assert.InRange(logic.time, g.time - 1, g.time - 0.8f);
        Frames(0, 3);
        Assert.Single(ends);
        Assert.True(host.Rt.StepUntil(() => B.guiMgr.currentMenu?.m_CurrPageId == "gameRecap", 5));
    }

    [Fact]
    public void The_dwell_time_adds_up_over_passes_over_the_wanted_number_and_a_start_with_no_level_plays_the_medium_one()
    {
        Choose("Unlocker-P");
        var m = Mgr;
        Helper.Find("UnlockerSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
        Frames(0, 5.4f);
        Assert.True(m.initialized);
        Assert.Equal((2, 6), (m.difficulty, m.minCorrect));

        int wanted = Wanted();
        // Two passes of 0.2 s add up to 0.4 s, which is too short; the third makes about 0.6 s and
        // the number counts. The 0.3 s spent five numbers away after each pass must not clear what
        // was gathered.
        for (int pass = 0; pass < 2; pass++)
        {
            Frames(AngleFor(wanted), 0.2f);
            Frames(AngleFor(wanted + 5), 0.3f);
        }
        Assert.Equal(0, m.correctNumbers);
        Frames(AngleFor(wanted), 0.2f);
        Assert.Equal(1, m.correctNumbers);
    }

    /// <summary>
    /// The rows at .5 fix the rounding rule: halves go to the even number, so 24.5 gives 24 and
    /// 35.5 gives 36. In the tutorial the fraction is dropped, so 29.6 counts as 29.
    /// </summary>
    [Theory]
    [InlineData(29.6f, false, 30)]
    [InlineData(29.6f, true, 29)]
    [InlineData(30.4f, false, 30)]
    [InlineData(30.4f, true, 30)]
    [InlineData(24.5f, false, 24)]
    [InlineData(35.5f, false, 36)]
    public void A_dial_reading_is_rounded_in_play_and_cut_in_the_how_to_play(float reading, bool tutorial, int counted) =>
        Assert.Equal(counted, UnlockerGameManager.Reading(reading, tutorial));

    [Theory]
    [InlineData(10)]
    [InlineData(50)]
    [InlineData(90)]
    public void A_sum_to_work_out_gives_the_wanted_number(int wanted)
    {
        // Collects the operators met over 40 seeds, to prove at the end that both plus and minus
        // are drawn.
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            GameRandom.InitState(seed);
            var sum = UnlockerGameManager.SumFor(wanted);
            var parts = sum.Split(' ');
            Assert.Equal(3, parts.Length);
            int a = int.Parse(parts[0]), b = int.Parse(parts[2]);
            // The second operand stays between 1 and wanted - 1, so an addition for 10 has a first
            // operand of at least 1 and a subtraction starts from at least 11.
            Assert.InRange(b, 1, wanted - 1);
            Assert.Equal(wanted, parts[1] == "+" ? a + b : a - b);
            seen.Add(parts[1]);
        }
        Assert.Equal(2, seen.Count);
        // Zero leaves no room for such an operand and has a fixed text, written without the spaces
        // that the split above relies on.
        Assert.Equal("1-1", UnlockerGameManager.SumFor(0));
    }
}

/// <summary>The Unlocker's screens at every window size, each in another language.</summary>
public class UnlockerSizeTests
{
    /// <summary>
    /// The fixture's members can be reached only from a derived class, so the steps of the size
    /// tests live in this player.
    /// </summary>
    private sealed class Sized : UnlockerPlay
    {
        public Sized(string language, int width, int height) : base(language, new System.Numerics.Vector2(width, height)) { }
        public void Run()
        {
            var g = Choose(Unlocker());
            Assert.Equal("Unlocker", g.name);
            var tutorial = HowTo;
            string shown = "";
            for (int pop = 0; pop < tutorial.popUps.Length; pop++)
            {
                // The fourth pop-up is shown with the index kept at 2, since in the played test
                // the countdown follows once the index is 3.
                tutorial.popUpIndex = pop == 3 ? 2 : pop;
                for (int i = 0; i < tutorial.popUps.Length; i++) tutorial.popUps[i]!.SetActive(i == pop);
                host.Rt.Steps(1);
                // The tutorial may switch pop-ups itself during the step, so the choice is
                // repeated before the texts are measured.
                for (int i = 0; i < tutorial.popUps.Length; i++) tutorial.popUps[i]!.SetActive(i == pop);
                Assert.Equal(Array.Empty<string>(), TextFit.Problems());
                Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
                shown += tutorial.popUps[pop]!.GetComponent<Text>()!.text;
            }
            // An English phrase in a translated card betrays a missing translation; English
            // locales are left out because the phrase belongs there.
            if (!I18nMgr.instance.currentLocale!.StartsWith("en")) Assert.DoesNotContain("the dial", shown);
            Helper.Find("UnlockerSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
            Frames(0, 0.5f);
            Assert.True(Mgr.countdownPanel!.activeSelf);
            Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        }

        private static string Unlocker() => "Unlocker-J";

        public void Steps() => host.Rt.Steps(2);
    }

    /// <summary>
    /// Each language appears once, paired with one window size, among them a window higher than it
    /// is wide; the rows are not the full product of sizes and languages.
    /// </summary>
    [Theory]
    [InlineData(1024, 600, "en")]
    [InlineData(1366, 768, "de")]
    [InlineData(1920, 1080, "el")]
    [InlineData(2560, 1440, "zh")]
    [InlineData(800, 1000, "fr")]
    [InlineData(1024, 600, "sl")]
    [InlineData(1366, 768, "es")]
    [InlineData(1920, 1080, "it")]
    public void The_how_to_play_card_and_the_countdown_keep_their_texts_whole_and_apart(int width, int height, string language)
    {
        using var play = new Sized(language, width, height);
        play.Run();
    }

    [Theory]
    [InlineData(1366, 768, "el")]
    [InlineData(1024, 600, "zh")]
    [InlineData(800, 1000, "de")]
    public void The_games_choice_with_the_unlocker_card_keeps_its_texts_whole(int width, int height, string language)
    {
        using var play = new Sized(language, width, height);
        // No game is chosen here, so the steps run on the choice page itself and its layout is
        // what gets measured.
        play.Steps();
        Assert.True(Helper.Find("UnlockerCodeUnlocker-P")!.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
    }
}
