/*
 * Tests the rules of BallsGameManager and its BallChecker baskets without the bundle: ball
 * intervals, swap chances, the arrival of new ball kinds and the counting of catches. The
 * constructor builds a games manager and four baskets by hand, and Start then picks a level and
 * begins the game. Rules that depend on chance are driven by calling Tick directly under a fixed
 * seed, while marker changes run as routines and need the runtime to be stepped.
 */
using MiravonHome.Games;
using MiravonHome.Games.Balls;
using Platform.Graphics;
using Platform.Physics2D;
using Platform.Scenes;

namespace MiravonHome.Tests.Games.Balls;

/// <summary>The manager's rules on a bare field: four baskets, no spawn points, a game logic of its own.</summary>
public class BallsRulesTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists by the time the
    /// first object is created.
    /// </summary>
    private readonly Runtime rt = Runtime.CreateHeadless();
    private readonly GamesManager gm;
    private readonly BallsGameManager m;

    public BallsRulesTests()
    {
        var controller = new GameObject("Balls") { tag = GamesManager.Tag };
        gm = controller.AddComponent<GamesManager>();
        var root = new GameObject("BallsContent");
        // The root stays inactive while it is filled, so the manager and the checkers wake only
        // once the baskets, tags and markers are all in place.
        root.SetActive(false);
        m = root.AddComponent<BallsGameManager>();
        // Baskets 0 and 1 want one kind, 2 and 3 the other, so both swap pairs, 0 with 3 and 1
        // with 2, begin with different kinds.
        string[] start = { "football", "football", "basket", "basket" };
        for (int i = 0; i < 4; i++)
        {
            var basket = new GameObject("Basket" + i);
            basket.transform.SetParent(root.transform, false);
            var marker = new GameObject("Marker" + i);
            marker.transform.SetParent(basket.transform, false);
            marker.transform.localScale = new System.Numerics.Vector3(0.45f, 0.45f, 1);
            var look = marker.AddComponent<SpriteRenderer>();
            // Being the marker's only child, this object can be reached by index; it is the one
            // shown after a wrong ball.
            new GameObject("Wrong" + i).transform.SetParent(marker.transform, false);
            var checker = basket.AddComponent<BallChecker>();
            checker.DefaultTag = start[i];
            checker.ballMarker = look;
            m.ballcheckers[i] = checker;
        }
        root.SetActive(true);
    }

    /// <summary>
    /// The level has to be chosen before the start, which otherwise falls back to the medium
    /// values. Clearing the record afterwards leaves only what the test's own ticks add.
    /// </summary>
    private void Start(int level)
    {
        m.SelectDifficulty(level);
        m.StartGame();
        m.thrown.Clear();
    }

    [Theory]
    [InlineData(1, 0, 0f, 7f)]
    [InlineData(1, 2, 0.7f, 5f)]
    [InlineData(1, 3, 0.9f, 5f)]
    [InlineData(2, 0, 0f, 6f)]
    [InlineData(2, 1, 0.4f, 5f)]
    [InlineData(2, 3, 0.9f, 4f)]
    [InlineData(3, 0, 0f, 5f)]
    [InlineData(3, 3, 1f, 3f)]
    [InlineData(3, 3, 1.5f, 2f)]
    [InlineData(3, 3, 1.75f, 1.5f)]
    [InlineData(3, 3, 2.5f, 1.5f)]
    public void The_time_between_balls_follows_the_level_the_stars_and_at_hard_the_progress_never_under_one_and_a_half_seconds(int level, int stars, float progress, float interval)
    {
        // At level 3 with three stars, progress beyond 1 shortens the interval by two seconds per
        // unit: 3 s at 1, 2 s at 1.5 and 1.5 s at 1.75. There the floor is reached, so 2.5 gives
        // 1.5 s as well.
        Start(level);
        gm.stars = stars;
        gm.SetRepPerc(progress);
        Assert.Equal(interval, m.Interval(), 4);
    }

    [Theory]
    [InlineData(0, 5f)]
    [InlineData(7, 5f)]
    public void A_level_other_than_one_to_three_gives_a_ball_every_five_seconds_and_keeps_the_level(int level, float delay)
    {
        // Level 1 is set first with its 7 s, so the result shows that an unknown level changes the
        // delay to 5 s but leaves the difficulty at 1.
        m.SelectDifficulty(1);
        m.SelectDifficulty(level);
        Assert.Equal((1, delay), (m.difficulty, m.ballDelay));
    }

    [Theory]
    [InlineData(1, 40, 7f)]
    [InlineData(2, 20, 6f)]
    [InlineData(3, 13, 5f)]
    [InlineData(0, 20, 6f)]
    public void The_level_pressed_before_the_start_sets_the_swap_counter_and_the_ball_time_none_pressed_the_medium_ones(int pressed, int counter, float delay)
    {
        // A 0 stands for no level pressed, and the start must then give the counter of 20 and the
        // 6 s of level 2.
        if (pressed != 0) m.SelectDifficulty(pressed);
        m.StartGame();
        Assert.Equal((counter, counter, delay), (m.swapProbability, m.swapCurrentProbability, m.ballDelay));
    }

    [Fact]
    public void At_the_easy_level_three_balls_at_least_separate_two_swaps_and_the_swap_is_certain_when_the_counter_reaches_one()
    {
        var gaps = new List<int>();
        for (int seed = 0; seed < 60; seed++)
        {
            GameRandom.InitState(seed);
            Start(1);
            Assert.Equal(40, m.swapProbability);
            int balls = 0;
            for (int tick = 0; tick < 200; tick++)
            {
                m.Tick();
                // The last record of a tick tells whether it threw a ball or swapped. A swap puts
                // the counter back to 40 and the timer to -0.5, and the balls since the previous
                // swap are noted as one gap.
                if (m.thrown[^1] != "swap") { balls++; continue; }
                Assert.Equal(-0.5f, m.time);
                Assert.Equal(40, m.swapCurrentProbability);
                gaps.Add(balls);
                balls = 0;
            }
        }
        Assert.True(gaps.Min() >= 3, "a swap after " + gaps.Min() + " balls");
        // No swap drawn from 40 down to 2: the 40th tick is a certain swap after 39 balls.
        Assert.Equal(39, gaps.Max());
        // Together with the minimum above, this shows that a gap of exactly three does occur, so
        // the lower bound is tight.
        Assert.Contains(3, gaps);
    }

    [Fact]
    public void At_medium_two_stars_bring_the_third_kind_at_the_next_tick_and_no_fourth_three_stars_the_fourth_one_tick_later()
    {
        GameRandom.InitState(5);
        Start(2);
        gm.stars = 1;
        // One star is not enough for a new kind, so the first tick leaves two.
        m.Tick();
        Assert.Equal(2, m.currentBalls);
        gm.stars = 2;
        m.Tick();
        Assert.Equal(3, m.currentBalls);
        // The first basket wanting the basketball turns to the volleyball.
        Assert.True(m.ballcheckers[2]!.swaping);
        // More ticks at two stars must not bring the fourth kind; only the third star does.
        for (int i = 0; i < 5; i++) m.Tick();
        Assert.Equal(3, m.currentBalls);
        gm.stars = 3;
        m.Tick();
        Assert.Equal(4, m.currentBalls);
        Assert.True(m.ballcheckers[0]!.swaping);
        rt.Steps(200, 1 / 60f);
        // Starting from football, football, basket, basket, the third kind turned basket 2 to
        // volleyball and the fourth turned basket 0 to bowling. The new tags are read after 200
        // steps, once both marker changes have ended.
        Assert.Equal(new[] { "bowling", "football", "volleyball", "basket" }, m.ballcheckers.Select(b => b!.wantedTag));
        Assert.All(m.ballcheckers, b => Assert.False(b!.swaping));
    }

    [Fact]
    public void A_swap_exchanges_the_kinds_of_a_pair_and_balls_arriving_while_a_marker_changes_count_against_the_old_kind()
    {
        GameRandom.InitState(2);
        Start(2);
        var first = m.ballcheckers[0]!;
        first.StartRoutine(first.Swap("volleyball"));
        // Half a second in, the marker is still changing, so football counts as right and
        // volleyball as wrong although the basket is on its way to volleyball.
        rt.Steps(30, 1 / 60f);
        Assert.True(first.swaping);
        first.OnTriggerEnter2D(Ball("football"));
        first.OnTriggerEnter2D(Ball("volleyball"));
        Assert.Equal((1, 1), (first.rightBalls, first.wrongBalls));
        Assert.True(first.transform.GetChild(0).GetChild(0).gameObject.activeSelf);
        rt.Steps(120, 1 / 60f);
        Assert.False(first.swaping);
        Assert.False(first.transform.GetChild(0).GetChild(0).gameObject.activeSelf);
        // The marker has to be back near its full size of 0.45 after the change; the range leaves
        // some room below it.
        Assert.InRange(first.ballMarker!.transform.localScale.X, 0.4f, 0.45f);
        first.OnTriggerEnter2D(Ball("volleyball"));
        Assert.Equal(2, first.rightBalls);

        // The manager's swap: a pair (0 with 3 or 1 with 2) trades what it wants.
        var before = m.ballcheckers.Select(b => b!.wantedTag).ToArray();
        m.StartRoutine(m.Swap());
        rt.Steps(300, 1 / 60f);
        var after = m.ballcheckers.Select(b => b!.wantedTag).ToArray();
        var changed = Enumerable.Range(0, 4).Where(i => before[i] != after[i]).ToArray();
        Assert.Equal(2, changed.Length);
        // Two different indices from 0 to 3 add up to 3 only as 0 with 3 or 1 with 2, so the sum
        // proves that a proper pair was chosen.
        Assert.Equal(3, changed[0] + changed[1]);
        Assert.Equal((before[changed[0]], before[changed[1]]), (after[changed[1]], after[changed[0]]));
    }

    /// <summary>
    /// A ball without gravity stays where it is, so only the test's direct trigger calls bring it
    /// to a basket. The tag is its kind, and BallFlight carries the caught flag.
    /// </summary>
    private static Collider2D Ball(string kind)
    {
        var go = new GameObject("Ball") { tag = kind };
        go.AddComponent<Rigidbody2D>().gravityScale = 0;
        var c = go.AddComponent<CircleCollider2D>();
        go.AddComponent<BallFlight>();
        return c;
    }

    [Fact]
    public void A_caught_ball_counts_once_even_when_it_touches_the_basket_again()
    {
        Start(2);
        var ball = Ball("football");
        m.ballcheckers[0]!.OnTriggerEnter2D(ball);
        // The second touch comes before the ball is removed, so the count must stay at one. Half a
        // second later the object itself has to be gone.
        m.ballcheckers[0]!.OnTriggerEnter2D(ball);
        Assert.Equal((1, 0), (m.rightBalls, m.wrongBalls));
        rt.Steps(30, 1 / 60f);
        Assert.False(EngineObject.IsAlive(ball.gameObject));
    }

    /// <summary>
    /// An unknown tag gives 0, the same as football, so the index alone cannot tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("football", 0)]
    [InlineData("bowling", 3)]
    [InlineData("tennis", 0)]
    public void A_tag_gives_its_marker_index_and_an_unknown_one_the_first(string tag, int index) =>
        Assert.Equal(index, BallChecker.GetTagSpriteIndex(tag));
}
