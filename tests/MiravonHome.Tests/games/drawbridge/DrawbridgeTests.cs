using System.Globalization;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Drawbridge;
using Platform.Animation;
using Platform.Physics2D;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Drawbridge;

/// <summary>The Drawbridge played by its name through its how-to-play to its goal and its recap.</summary>
[Fixtures.LongFlow(Seconds = 17)]
public class DrawbridgeTests : DrawbridgePlay
{
    [Fact]
    public void The_game_started_by_its_name_teaches_the_bridge_then_scores_50_a_right_walker_and_ends_3_s_after_its_goal()
    {
        var g = Start();
        Assert.Equal(DrawbridgeScene.GameName, g.name);
        Assert.Equal(120f + g.rest_initial_time_div, g.time);
        Assert.True(Logic.onTutorial);
        Assert.True(HowTo.popUps[0]!.activeInHierarchy);

        // Pop-up 0: the bridge up and down once; the rod's local height crosses −2.5 and −6.
        Frames(10, 1.5f);
        Assert.True(Handler.moveUp);
        Assert.False(Handler.movementPhase);
        Frames(-60, 2);
        Assert.True(Handler.movementPhase);
        Frame(-60);
        Assert.Equal(1, HowTo.popUpIndex);

        // Pop-up 1: walkers at 5 to 9 s; three right outcomes tick the three boxes and score nothing.
        Frame(5);
        Assert.Equal((5f, 9f), (Handler.spawner!.minTime, Handler.spawner.maxTime));
        Assert.True(Handler.spawner.tutorialSteps);
        PlayUntil(() => HowTo.popUpIndex == 2, 60);
        Assert.Equal(3, Handler.correct);
        Assert.All(HowTo.checkBoxes, tick => Assert.True(tick!.activeSelf));
        Assert.Equal(0, Gm.score);
        Assert.Equal(0, Logic.score);
        Assert.Equal(0f, Logic.time);
        Assert.True(HowTo.wait);

        // 2 s later the ticks go, the countdown begins and the how-to-play's walkers are removed.
        PlayUntil(() => Handler.countdownPanel!.activeSelf, 2.5f);
        Assert.All(HowTo.checkBoxes, tick => Assert.False(tick!.activeSelf));
        Assert.False(HowTo.howToPlay!.activeSelf);
        Assert.Empty(Walkers());
        Assert.False(Handler.spawner.tutorialSteps);
        PlayUntil(() => Handler.initialized, 5.2f);
        Assert.False(Handler.countdownPanel!.activeSelf);
        Assert.False(Logic.onTutorial);
        // No level pressed: the walkers keep the how-to-play's pace.
        Assert.Equal((5f, 9f), (Handler.spawner.minTime, Handler.spawner.maxTime));
        // The how-to-play's control is over: −35° reached from above 0 lowers the bridge half-way.
        Frames(5, 0.1f);
        Frame(-35);
        Assert.Equal(-7f, Handler.TargetY, 3);

        int correctAtStart = Handler.correct, scoreAtGoal = -1;
        float timeAtGoal = -1;
        var yes = Handler.trumpetYesAudio!;
        bool fanfare = false;
        PlayUntil(() =>
        {
            fanfare |= yes.isPlaying;
            if (timeAtGoal < 0 && Handler.gameEndForced)
            {
                timeAtGoal = Logic.time;
                scoreAtGoal = Gm.score;
            }
            return Handler.gameEndForced;
        }, 100);
        Assert.True(fanfare);
        Assert.Equal(DrawbridgeScene.Goal, Handler.correct - correctAtStart);
        Assert.Equal(50 * DrawbridgeScene.Goal, scoreAtGoal);
        Assert.Equal(scoreAtGoal, Logic.score);
        Assert.Equal(1f, Gm.repetitionPerc, 4);
        Assert.Equal(g.time - 3, timeAtGoal, 0.05f);
        Assert.True(Gm.exitingGame);

        // Exiting: walkers sent out now are removed at once; one end, then the recap with the points.
        var recap = Base.FindObjectsOfTypeAll<GameRecapPage>().Single();
        for (float t = 0; !recap.gameObject.activeInHierarchy; t += Dt)
        {
            Assert.True(t < 10, "no recap");
            // A walker sent out this frame is gone the next: none gets along the road.
            if (ends.Count == 0) Assert.All(Walkers(), w => Assert.True(w.transform.position.X < DrawbridgeScene.SpawnAt.X + 0.1f));
            Frame(0);
        }
        Assert.Single(ends);
        Assert.Equal(scoreAtGoal.ToString(CultureInfo.InvariantCulture), Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_patient_who_gets_every_walker_wrong_loses_50_each_and_plays_to_the_end_of_the_time()
    {
        var g = Start();
        Press("DrawbridgeDifficulty3");
        Press("DrawbridgeSkipTutorial");
        PlayUntil(() => Handler.initialized, 6);
        Assert.Equal((3f, 7f), (Handler.spawner!.minTime, Handler.spawner.maxTime));
        var no = Handler.trumpetNoAudio!;
        bool sounded = false;
        int scoreBefore = 0;
        PlayUntil(() =>
        {
            sounded |= no.isPlaying;
            if (ends.Count == 0) scoreBefore = Gm.score;
            return ends.Count > 0;
        }, 130, wrong: true);
        Assert.True(sounded);
        Assert.True(scoreBefore <= -50 * 10, "score " + scoreBefore);
        Assert.Equal(0, scoreBefore % 50);
        Assert.False(Handler.gameEndForced);
        Assert.True(Logic.time >= g.time - 0.1f);
        Assert.Equal(0, Handler.correct);
    }
}

/// <summary>The Drawbridge's rules one by one: the bridge's control, the outcomes, the walkers' pace and kinds, the landing.</summary>
[Fixtures.LongFlow(Seconds = 14)]
public class DrawbridgeRulesTests : DrawbridgePlay
{
    private void ToPlay(int level = 0)
    {
        Start();
        if (level != 0) Press("DrawbridgeDifficulty" + level);
        Press("DrawbridgeSkipTutorial");
        PlayUntil(() => Handler.initialized, 6);
    }

    [Theory]
    [InlineData(10, -3)]
    [InlineData(0, -3)]
    [InlineData(-35, -7)]
    [InlineData(-70, -11)]
    [InlineData(-90, -11)]
    public void In_play_the_angle_moves_the_tie_rods_target_from_minus_3_up_to_minus_11_down(float angle, float y)
    {
        ToPlay();
        // Reached from above 0, as the how-to-play's control would have kept it up.
        Frames(10, 0.2f);
        Frame(angle);
        Assert.Equal(y, Handler.TargetY, 3);
        Assert.Equal(Math.Clamp(angle, -70, 0), Handler.angValue);
    }

    [Fact]
    public void In_the_how_to_play_the_bridge_moves_only_when_the_angle_leaves_the_band_from_minus_50_to_0()
    {
        Start();
        var steps = new (float angle, float y)[] { (10, -3), (-30, -3), (-49, -3), (-55, -11), (-30, -11), (-1, -11), (5, -3) };
        foreach (var (angle, y) in steps)
        {
            Frame(angle);
            Assert.True(Math.Abs(y - Handler.TargetY) < 1e-3, "angle " + angle + ": target " + Handler.TargetY);
        }
    }

    [Theory]
    [InlineData(true, true, -50, 0, true)]
    [InlineData(true, false, 50, 1, true)]
    [InlineData(false, true, 50, 1, false)]
    [InlineData(false, false, -50, 0, false)]
    public void A_walker_ends_at_the_moat_or_the_gate_with_its_points_its_fanfare_and_its_fall(bool moat, bool friend, int points, int correct, bool falls)
    {
        ToPlay();
        var walker = Walker(friend);
        var trigger = Base.FindObjectsOfTypeAll<checkFall>().Single(c => c.fall == moat);
        int score = Gm.score, before = Handler.correct;
        trigger.OnTriggerEnter2D(walker.GetComponent<Collider2D>()!);
        Assert.Equal(score + points, Gm.score);
        Assert.Equal(Gm.score, Logic.score);
        Assert.Equal(before + correct, Handler.correct);
        Assert.Equal(falls, walker.GetComponent<Animator>()!.GetBool(checkFall.FallingParameter));
        Assert.True((points > 0 ? Handler.trumpetYesAudio : Handler.trumpetNoAudio)!.isPlaying);
        Assert.False((points > 0 ? Handler.trumpetNoAudio : Handler.trumpetYesAudio)!.isPlaying);

        // A walker is judged once, however often it touches a trigger again.
        trigger.OnTriggerEnter2D(walker.GetComponent<Collider2D>()!);
        Assert.Equal(score + points, Gm.score);
    }

    [Fact]
    public void In_the_how_to_play_an_outcome_sounds_and_counts_but_scores_nothing()
    {
        Start();
        var moat = Base.FindObjectsOfTypeAll<checkFall>().Single(c => c.fall);
        Frame(0);
        moat.OnTriggerEnter2D(Walker(false).GetComponent<Collider2D>()!);
        Assert.Equal(1, Handler.correct);
        Assert.True(Handler.trumpetYesAudio!.isPlaying);
        Assert.Equal(0, Gm.score);
    }

    private GameObject Walker(bool friend)
    {
        var template = Handler.spawner!.Spawnable.First(t => t!.CompareTag(friend ? DrawbridgeGameHandler.FriendTag : DrawbridgeGameHandler.EnemyTag))!;
        var w = UnityLikeInstantiate(template);
        return w;
    }

    private GameObject UnityLikeInstantiate(GameObject template)
    {
        var w = Component.Instantiate(template, Handler.spawner!.transform);
        w.SetActive(true);
        Frame(0);
        return w;
    }

    [Theory]
    [InlineData(0, false, 4, 8)]
    [InlineData(0, true, 5, 9)]
    [InlineData(1, false, 5, 9)]
    [InlineData(2, true, 4, 8)]
    [InlineData(3, false, 3, 7)]
    public void The_walkers_pace_follows_the_level_and_with_none_pressed_keeps_the_one_before(int level, bool afterPracticeWalkers, float min, float max)
    {
        Start();
        if (afterPracticeWalkers)
        {
            Frames(10, 1);
            Frames(-60, 2);
            PlayUntil(() => Handler.spawner!.tutorialSteps, 1);
        }
        if (level != 0) Press("DrawbridgeDifficulty" + level);
        Press("DrawbridgeSkipTutorial");
        PlayUntil(() => Handler.initialized, 6);
        Assert.Equal((min, max), (Handler.spawner!.minTime, Handler.spawner.maxTime));
        // The first walker of play comes in the second frame; each interval lies in the range.
        var spawner = Handler.spawner;
        int seen = 0;
        for (float t = 0; t < 30; t += Dt)
        {
            float before = spawner.waitTime;
            Frame(5);
            if (spawner.waitTime != before)
            {
                Assert.InRange(spawner.waitTime, min, max);
                seen++;
            }
        }
        Assert.True(seen >= 3, seen + " walkers");
    }

    [Fact]
    public void A_kind_drawn_again_is_kept_for_the_second_walker_and_drawn_afresh_half_the_time_for_the_third()
    {
        ToPlay();
        var spawner = Handler.spawner!;
        Assert.Equal(4, spawner.Spawnable.Length);
        GameRandom.InitState(5);
        spawner.lastIndex = -1;
        // Of the walkers that follow one of the same kind (a run of 1, then of 2), how many are of that kind again.
        var repeats = new int[3];
        var runs = new int[3];
        int prev = spawner.NextIndex(), run = 1;
        for (int i = 0; i < 200_000; i++)
        {
            int next = spawner.NextIndex();
            if (run <= 2)
            {
                runs[run]++;
                if (next == prev) repeats[run]++;
            }
            run = next == prev ? run + 1 : 1;
            prev = next;
            Assert.Equal(run, spawner.indexCount);
        }
        // Four kinds: a repeat after one comes 1 time in 4 (never drawn afresh), after two 1/4 × (1/2 + 1/2 × 1/4).
        Assert.Equal(0.25, repeats[1] / (double)runs[1], 2);
        Assert.Equal(5.0 / 32, repeats[2] / (double)runs[2], 2);
    }

    [Fact]
    public void Every_landing_after_a_raise_past_the_threshold_gives_one_soil_puff_and_slam()
    {
        ToPlay();
        Frames(-70, 2);
        int puffs = Bridge.puffs;
        for (int i = 0; i < 3; i++)
        {
            Frames(0, 2);
            Assert.True(Bridge.canPuffSoil);
            Frames(-70, 2);
            Assert.False(Bridge.canPuffSoil);
            Assert.True(Bridge.slamAudio!.isPlaying || Bridge.puffs == puffs + i + 1);
        }
        Assert.Equal(puffs + 3, Bridge.puffs);
        // Held down, or lifted below the threshold, it throws up nothing more.
        Frames(-70, 2);
        Frames(-64, 2);
        Frames(-70, 2);
        Assert.Equal(puffs + 3, Bridge.puffs);
    }
}
