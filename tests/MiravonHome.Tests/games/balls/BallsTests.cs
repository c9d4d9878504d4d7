using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Balls;
using Platform.Physics2D;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Balls;

[Fixtures.LongFlow]
public class BallsTests : BallsPlay
{
    [Fact]
    public void Played_from_its_card_the_how_to_play_scores_nothing_and_fifteen_right_balls_end_the_game_at_full_progress()
    {
        var g = Choose();
        Assert.Equal("Balls", g.name);
        var m = Mgr;
        var logic = Logic;
        Assert.True(logic.onTutorial);
        Assert.Equal(15, Gm.repetitionsIdealDefault);
        float clock = logic.time;

        // Pop-up 0: the paddle follows the angle, held at ±75°; both ways past 50° lead on to sorting.
        Frames(120, 0.5f);
        Assert.Equal(105f, m.divider!.transform.localEulerZ, 2);
        Assert.Equal(75f, logic.lastAngle, 3);
        Assert.Equal(0, HowTo.popUpIndex);
        Frames(-60, 0.5f);
        Assert.Equal(240f, (m.divider.transform.localEulerZ + 360) % 360, 2);
        Assert.Equal(1, HowTo.popUpIndex);

        // Pop-up 1: one ball at a time, three sorted, each ticked; nothing scored, the clock standing still.
        Frame(0);
        Assert.Single(Flying());
        PlayUntil(() => m.rightBalls == 1, 12);
        Assert.True(HowTo.checkBoxes[0]!.activeSelf);
        PlayUntil(() => HowTo.popUpIndex == 2, 30);
        Assert.Equal(3, m.rightBalls);
        Assert.All(HowTo.checkBoxes, c => Assert.True(c!.activeSelf));
        Frames(0, 2.1f);
        Assert.All(HowTo.checkBoxes, c => Assert.False(c!.activeSelf));

        // Pop-up 2: a swap of one pair, three more balls.
        PlayUntil(() => HowTo.popUpIndex == 3, 40);
        Assert.Equal(6, m.rightBalls);
        var wanted = m.ballcheckers.Select(b => b!.wantedTag).ToArray();
        Assert.True(wanted.SequenceEqual(new[] { "basket", "football", "basket", "football" }) || wanted.SequenceEqual(new[] { "football", "basket", "football", "basket" }),
            string.Join(",", wanted));

        // Pop-up 3: the first basket turns to want the volleyball, and a volleyball comes; sent into a wrong basket,
        // another volleyball follows at once.
        Frames(0, 2.1f);
        Assert.Equal("volleyball", Assert.Single(Flying()).tag);
        int wrong = m.wrongBalls;
        PlayUntil(() => m.wrongBalls > wrong, 12, wrong: true);
        Frame(0);
        Assert.Equal("volleyball", Assert.Single(Flying()).tag);
        PlayUntil(() => HowTo.popUpIndex == 4, 40);
        Assert.Equal(7, m.rightBalls);
        Assert.Equal("volleyball", m.ballcheckers[0]!.wantedTag);
        Assert.Equal(0, Gm.score);
        Assert.Equal(clock, logic.time);

        // Pop-up 4 then the countdown; play starts with the baskets as at first and a first ball at once.
        Frames(0, 2.1f);
        Assert.False(HowTo.tutorialPanel!.activeSelf);
        Frames(0, 0.3f);
        Assert.True(m.countdownPanel!.activeSelf);
        PlayUntil(() => m.initialized, 6);
        Assert.False(m.countdownPanel.activeSelf);
        Assert.False(logic.onTutorial);
        Assert.Equal(new[] { "football", "football", "basket", "basket" }, m.ballcheckers.Select(b => b!.wantedTag));
        Assert.Equal((2, 6f, 20, 0), (m.difficulty, m.ballDelay, m.swapProbability, m.rightBalls));
        Assert.Single(Flying());

        // Play: each right ball 50 points, progress right balls / 15; the fifteenth ends the game 3 s before its time.
        int scoredFrames = 0, seen = 0;
        for (float t = 0; !m.gameEndForced; t += Dt)
        {
            Assert.True(t < 110, "the goal was not reached in time");
            PlayFrame();
            if (m.rightBalls > seen)
            {
                scoredFrames++;
                seen = m.rightBalls;
                Assert.Equal(seen / 15f, Gm.repetitionPerc, 4);
            }
        }
        Assert.Equal(15, m.rightBalls);
        Assert.Equal(50 * scoredFrames, Gm.score);
        Assert.Equal(Gm.score, logic.score);
        Assert.Equal(1f, Gm.repetitionPerc, 4);
        Assert.True(Gm.exitingGame);
        Assert.InRange(logic.time, g.time - 3, g.time - 2.9f);
        Assert.Contains("swap", m.thrown);
        Frame(0);
        Assert.Empty(m.balls);
        Frames(0, 4);
        Assert.Single(ends);
        Assert.True(host.Rt.StepUntil(() => B.guiMgr.currentMenu?.m_CurrPageId == "gameRecap", 5));
    }

    [Fact]
    public void With_no_level_pressed_a_ball_comes_every_six_seconds_and_the_short_game_ends_on_its_time()
    {
        var g = Choose("Balls-G");
        Assert.InRange(g.time, 64, 65);
        Skip();
        var m = Mgr;
        Assert.Equal((2, 6f), (m.difficulty, m.ballDelay));
        // The paddle held flat sends the balls back up: none scores, and a ball is taken off after 10 s on the field.
        int before = m.thrown.Count;
        Frames(0, 5.9f);
        Assert.Equal(before, m.thrown.Count);
        Frames(0, 0.2f);
        Assert.Equal(before + 1, m.thrown.Count);
        Assert.All(m.balls, b => Assert.True(b.GetComponent<BallFlight>()!.age < BallFlight.Lifetime));
        Frames(0, g.time - 1 - 6.1f);
        Assert.Empty(ends);
        Frames(0, 2);
        Assert.Single(ends);
        Assert.False(m.gameEndForced);
    }

    [Fact]
    public void The_hard_level_pressed_on_the_how_to_play_card_plays_hard_after_a_skip()
    {
        Choose("Balls-G");
        Helper.Find("BallsLevel3")!.GetComponent<Button>()!.onClick.Invoke();
        Skip();
        var m = Mgr;
        Assert.Equal((3, 5f, 13), (m.difficulty, m.ballDelay, m.swapProbability));
        int before = m.thrown.Count;
        Frames(0, 5.1f);
        Assert.Equal(before + 1, m.thrown.Count);
    }

    [Fact]
    public void Two_right_balls_in_one_frame_score_fifty_once_and_both_count_in_the_progress()
    {
        Choose();
        Skip();
        var m = Mgr;
        int score = Gm.score;
        var first = MadeBall("football");
        var second = MadeBall("basket");
        m.ballcheckers[0]!.OnTriggerEnter2D(first.GetComponent<Collider2D>()!);
        m.ballcheckers[2]!.OnTriggerEnter2D(second.GetComponent<Collider2D>()!);
        Frame(0);
        Assert.Equal(score + 50, Gm.score);
        Assert.Equal(2 / 15f, Gm.repetitionPerc, 4);
    }

    /// <summary>A ball of <paramref name="kind"/> made from the game's own template, resting on the field.</summary>
    private protected GameObject MadeBall(string kind)
    {
        var m = Mgr;
        var b = EngineObject.Instantiate(m.ballsPrefabs[Array.IndexOf(BallsGameManager.Kinds, kind)]!, m.transform);
        b.SetActive(true);
        b.transform.position = new System.Numerics.Vector3(0, -3, 0);
        return b;
    }

    [Fact]
    public void A_how_to_play_ball_in_a_wrong_basket_or_lost_on_the_field_is_sent_again_of_the_same_kind()
    {
        Choose();
        Frames(60, 0.3f);
        Frames(-60, 0.3f);
        var m = Mgr;
        Assert.Equal(1, HowTo.popUpIndex);
        Frame(0);
        var ball = Assert.Single(Flying());
        // A ball stopped on the field: after its ten seconds it is taken off and another is thrown.
        ball.GetComponent<Rigidbody2D>()!.velocity = System.Numerics.Vector2.Zero;
        ball.transform.position = new System.Numerics.Vector3(0, -3.6f, 0);
        Frames(0, BallFlight.Lifetime - 0.5f);
        Assert.Same(ball, Assert.Single(Flying()));
        Frames(0, 0.6f);
        Assert.False(EngineObject.IsAlive(ball));
        var again = Assert.Single(Flying());
        Assert.True(m.tutorialFail);

        // Into a wrong basket: another ball at once.
        int wrong = m.wrongBalls;
        PlayUntil(() => m.wrongBalls > wrong, 10, wrong: true);
        Frame(0);
        Assert.Single(Flying());
        Assert.Equal(0, m.rightBalls);

    }
}
