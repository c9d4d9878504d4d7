/*
 * Plays Cart in the games scene on a stepped clock and checks its how-to-play, scoring, goal,
 * track, crashes and text fit. CartPlay holds the scene and the shared steps: Choose goes through
 * the card and Direct starts a game without it, and both end in Calibrate, which learns the sign
 * that Frame needs. PlayUntil repeats Frame with the angle that Patient reads from the junction
 * ahead, and SkipToPlay leads past the how-to-play to the start of play. The rules tests set the
 * manager's fields by hand after that start. CartSizeTests builds its own scenes, as size and
 * language must be set before loading.
 */
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Cart;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Cart;

/// <summary>Cart in the games scene as the program builds it, played by an angle trace on the stepped clock.</summary>
public abstract class CartPlay : IDisposable
{
    /// <summary>
    /// One frame of the stepped clock; the time limits of the tests are counted in it.
    /// </summary>
    private protected const float Dt = 1f / 60f;
    private protected readonly GamesSceneHost rig = new();
    private protected readonly List<Activity.NextEvt> ends = new();
    private protected FrameHost host => rig.Host;
    /// <summary>The sign from the emulated sensor's value to the game's angle (the side and sign of the code).</summary>
    private protected float sign = 1;

    protected CartPlay()
    {
        // The end events are gathered in a list, so a test can check that the game has ended, and
        // that it did so once.
        var ear = new GameObject("EndListener").AddComponent<GameRig.EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => ends.Add((Activity.NextEvt)n));
    }

    public void Dispose() => rig.Dispose();

    private protected Base B => Base.instance!;
    private readonly OneInScene<CartGameManager> oneManager = new();
    private protected CartGameManager Manager => oneManager.Value;
    private readonly OneInScene<CartTutorial> oneHowTo = new();
    private protected CartTutorial HowTo => oneHowTo.Value;
    private protected GamesManager Gm => (GamesManager)B.gameMgr.gameLogic!;

    /// <summary>The game chosen by its button on the choice page, its guide passed: the game page runs it.</summary>
    private protected Game Choose(string code = "Cart-J", int seed = 37)
    {
        // The seed is set before the button is pressed, so draws made while the game is built and
        // played repeat from run to run.
        GameRandom.InitState(seed);
        var button = Helper.Find("CartCode" + code)!.GetComponent<Button>()!;
        button.onClick.Invoke();
        host.Rt.Steps(100);
        B.videoEnv!.nextStep();
        host.Rt.Steps(2);
        var g = (Game)B.activityMgr.currActivity!;
        Calibrate(g);
        return g;
    }

    /// <summary>A game started as the session runner starts one (no game page: no stars).</summary>
    private protected Game Direct(float seconds = 200, int seed = 37)
    {
        GameRandom.InitState(seed);
        var g = GameRig.Build("Cart", duration: seconds, restInit: 0);
        // The game is put in as the sole activity, at index 0, so that currActivity, whose logic
        // Frame steps, is this game.
        B.activityMgr.activities = new List<Activity> { g };
        B.activityMgr.currActIndex = 0;
        B.gameMgr.activateGame(g.name);
        g.start(true);
        host.Rt.Step();
        Calibrate(g);
        return g;
    }

    /// <summary>
    /// Feeds a reading of 30 and takes the sign from the angle that the logic reports, so that
    /// Frame can be given game angles. The size is checked too, since the arrow turns at fixed
    /// angles and a scaled reading would make Tilt point at other lanes.
    /// </summary>
    private void Calibrate(Game g)
    {
        SensorEmulator.value = 30;
        g.rtLogic!.stepWorker();
        sign = ((KeyRtLogic)g.rtLogic).lastAngle < 0 ? -1 : 1;
        Assert.Equal(30f, Math.Abs(((KeyRtLogic)g.rtLogic).lastAngle), 1);
    }

    /// <summary>One frame with the game's angle at <paramref name="angle"/>.</summary>
    private protected void Frame(float angle)
    {
        // The sensor and the clock are set before the logic steps, and the scene steps last, so it
        // works with this frame's angle. Once the game has ended and no activity is left, the
        // scene still runs, which lets the recap open.
        SensorEmulator.value = angle * sign;
        rig.Clock.Advance(Dt);
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Dt);
    }

    private protected void Frames(float angle, float seconds)
    {
        // Runs whole frames while the time is below the limit, so a part of a frame is rounded up.
        for (float t = 0; t < seconds; t += Dt) Frame(angle);
    }

    /// <summary>The angle that turns the arrow <paramref name="lanes"/> lanes (−2 … 2) from the cart's lane.</summary>
    private protected static float Tilt(int lanes) => lanes switch { >= 2 => 60, 1 => 30, 0 => 0, -1 => -30, _ => -60 };

    /// <summary>The patient of the trace: points at the exit lane of the junction ahead (<paramref name="miss"/>: at the
    /// nearest lane the junction does not allow), else straight on.</summary>
    private protected float Patient(bool miss = false)
    {
        // The area hangs under its junction piece, whose name tells the lanes: the character at
        // index 3 is the exit lane, and the five from index 5 mark lanes 1 to 5, with 1 for
        // allowed. E4U5_00001zmid leaves on lane 5 and allows lane 5 alone.
        var m = Manager;
        var piece = m.nearestArea?.transform.parent?.gameObject.name;
        // With no junction ahead there is nothing to choose, so the arrow stays straight.
        if (piece == null) return 0;
        // The difference between exit and cart lane gives the tilt: from lane 3 to exit 1 it is
        // −2, so −60 degrees.
        if (!miss) return Tilt(piece[3] - '0' - m.currentSlotOn);
        // The offsets go outwards from the cart's lane, right before left, so the first lane
        // marked 0 is the nearest forbidden one. MapLane turns the sum into a lane number before
        // it serves as an index into the name.
        foreach (int offset in new[] { 0, 1, -1, 2, -2 })
            if (piece[5 + CartGameManager.MapLane(m.currentSlotOn + offset) - 1] == '0') return Tilt(offset);
        // No forbidden lane lies within two lanes of the cart, so even a missing patient goes
        // straight on.
        return 0;
    }

    /// <summary>
    /// The condition is tested before each frame, and the angle is worked out anew for each one,
    /// because the cart's lane and the junction ahead change as the track moves.
    /// </summary>
    private protected void PlayUntil(Func<bool> done, float timeout, bool miss = false)
    {
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, "timed out in game time");
            Frame(Patient(miss));
        }
    }

    /// <summary>The skip control of the how-to-play, then the countdown: play has started.</summary>
    private protected void SkipToPlay(int level = 0)
    {
        // The level is pressed while the card is still up, before the skip takes it away; 0
        // presses none and leaves the choice to the game.
        if (level != 0) Helper.Find("CartDifficulty" + level)!.GetComponent<Button>()!.onClick.Invoke();
        Helper.Find("CartSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
        PlayUntil(() => Manager.initialized, 6);
    }
}

/// <summary>Cart played through its how-to-play to its goal.</summary>
[Fixtures.LongFlow(Seconds = 14)]
public class CartTests : CartPlay
{
    [Fact]
    public void The_game_played_from_its_card_through_its_how_to_play_scores_50_a_right_choice_and_crystal_and_ends_at_its_goal()
    {
        var g = Choose("Cart-P");
        Assert.Equal("Cart", g.name);
        Assert.Equal(64f + g.rest_initial_time_div, g.time);
        var logic = (KeyRtLogic)g.rtLogic!;
        Assert.True(logic.onTutorial);
        Assert.True(HowTo.popUps[0]!.activeSelf);

        // Pop-up 0: the arrow alone follows the tilt for 5 s; the track stands still.
        Frames(30, 1);
        // An angle of 30 lies between 20 and 45, so the arrow turns one step, to 330; the −50
        // below is past −45 and gives two steps the other way, 60.
        Assert.Equal(330f, Manager.directionPointer!.transform.localEulerZ);
        // The height of a shown piece is kept, to prove below that the track has not moved while
        // the arrow turned.
        float y = Manager.trails.First(t => t.trailObj!.activeSelf).trailObj!.transform.position.Y;
        Frames(-50, 1);
        Assert.Equal(60f, Manager.directionPointer!.transform.localEulerZ);
        Assert.Equal(y, Manager.trails.First(t => t.trailObj!.activeSelf).trailObj!.transform.position.Y);
        PlayUntil(() => HowTo.popUpIndex == 1, 4);

        // Pop-up 1: the cart rides; nothing is scored; the fourth right choice ticks the third box.
        PlayUntil(() => Manager.correct >= 3, 120);
        // The count of right choices starts from −1, so 3 stands for four of them. One more frame
        // lets the ticks be set before they are read.
        Frame(0);
        Assert.All(HowTo.checkBoxes, tick => Assert.True(tick!.activeSelf));
        Assert.Equal(0, Gm.score);
        Assert.Equal(0f, logic.time);
        PlayUntil(() => HowTo.popUpIndex == 2, 5.1f);
        PlayUntil(() => Manager.countdownPanel!.activeSelf, 1);
        Assert.False(HowTo.tutorialPanel!.activeSelf);
        PlayUntil(() => Manager.initialized, 5.2f);
        Assert.False(logic.onTutorial);

        // No difficulty pressed: the medium one, a goal of 20; ten lays of 4 s to counter 21.
        Assert.Equal(2, Manager.difficulty);
        Assert.Equal(20, Gm.repetitionsIdealDefault);
        float start = logic.time;
        // Right choices made in the how-to-play stay in the count, so they are noted here and
        // taken off before the score is worked out.
        int correctAtStart = Manager.correct, crystals = 0;
        // The crystal callback is wrapped, not replaced: the test counts the pick-up and then
        // calls the game's own handler, without which the crystal would go unscored.
        var actor = Manager.cart!.GetComponent<CartActor>()!;
        var pickUp = actor.cristalCollisionCallback!;
        actor.cristalCollisionCallback = c =>
        {
            crystals++;
            pickUp(c);
        };
        // A value of −1 marks a figure that has not been read yet.
        int scoreAtEnd = -1, correctAtEnd = -1, crashesAtEnd = -1;
        float percentAtEnd = -1, timeAtGoal = -1, played = 0, playedAtGoal = -1;
        PlayUntil(() =>
        {
            // The test for a negative time lets this run once, on the first check after the goal,
            // so later frames do not overwrite the moment.
            if (timeAtGoal < 0 && Manager.gameEndForced)
            {
                timeAtGoal = logic.time;
                playedAtGoal = played;
            }
            // Counts play in frames, apart from the logic's clock, which at the goal has to stand
            // 1 s before the game's time.
            played += Dt;
            // Leaving the game page resets the game logic: its figures are read while the game runs.
            if (ends.Count == 0)
            {
                scoreAtEnd = Gm.score;
                percentAtEnd = Gm.repetitionPerc;
                correctAtEnd = Manager.correct;
                crashesAtEnd = Manager.crashesOccurred;
            }
            return ends.Count > 0;
        }, 60);
        Assert.Equal(21, Manager.trailsCounter);
        Assert.True(start < 30, "play started at " + start);
        Assert.InRange(playedAtGoal, 40f - 0.1f, 40f + 0.2f);
        Assert.Equal(g.time - 1, timeAtGoal, 0.01f);
        Assert.Equal(0, crashesAtEnd);
        // The progress is the pieces laid, less the crashes, less one, over the goal: (21 − 0 − 1)
        // / 20 = 1.
        Assert.Equal((21 - 0 - 1) / 20f, percentAtEnd, 4);
        // Every junction went the track's way: each scored 50, as did each crystal picked up.
        int choices = correctAtEnd - correctAtStart;
        Assert.True(choices >= 5 && crystals >= 3, choices + " right choices, " + crystals + " crystals");
        Assert.Equal(50 * (choices + crystals), scoreAtEnd);
        Assert.Equal(scoreAtEnd, logic.score);
        Assert.Single(ends);
        Assert.False(Manager.directionPointer!.activeSelf);

        var recap = Base.FindObjectsOfTypeAll<GameRecapPage>().Single();
        // The recap opens some time after the end event, so frames go on with a flat angle, for at
        // most 10 s.
        for (float t = 0; !recap.gameObject.activeInHierarchy; t += Dt)
        {
            Assert.True(t < 10, "no recap");
            Frame(0);
        }
        Assert.Equal(scoreAtEnd.ToString(System.Globalization.CultureInfo.InvariantCulture), Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        Assert.Equal(3, g.stars());
    }

    /// <summary>
    /// The first row presses nothing and has to give the same level and goal as pressing 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 20)]
    [InlineData(1, 1, 15)]
    [InlineData(2, 2, 20)]
    [InlineData(3, 3, 25)]
    public void The_difficulty_pressed_on_the_card_sets_the_goal_and_none_pressed_plays_the_medium_one(int pressed, int level, int goal)
    {
        Direct();
        SkipToPlay(pressed);
        Assert.Equal(level, Manager.difficulty);
        Assert.Equal(goal, Gm.repetitionsIdealDefault);
        Assert.Contains(Manager.trails, t => t.trailObj!.activeSelf);
    }

    [Fact]
    public void A_patient_who_misses_every_junction_scores_nothing_for_them_and_still_reaches_the_goal()
    {
        var g = Direct();
        SkipToPlay(1);
        var logic = (KeyRtLogic)g.rtLogic!;
        int crystals = 0;
        PlayUntil(() =>
        {
            crystals = Math.Max(crystals, Manager.Load);
            return Manager.gameEndForced;
        }, 60, miss: true);
        Assert.Equal(15, Manager.trailsCounter);
        // This is the count before any right choice, so no junction was taken as one.
        Assert.Equal(-1, Manager.correct);
        Assert.Equal(g.time - 1, logic.time, 0.01f);
        // Even without a crash this is 14 / 15: the game is brought to its end by the pieces laid
        // while the progress is still below 1.
        Assert.Equal((15 - Manager.crashesOccurred - 1) / 15f, Gm.repetitionPerc, 4);
        // Crystals on the way still score, so the score need not be 0; it has to be made of whole
        // fifties.
        Assert.Equal(0, Gm.score % 50);
    }

    [Fact]
    public void A_how_to_play_track_that_runs_out_before_the_third_tick_is_laid_afresh()
    {
        Choose();
        PlayUntil(() => HowTo.popUpIndex == 1, 6);
        // Ten pieces: the practice track runs out after 36 s; never right, the patient keeps on pop-up 1.
        var first = Manager.trails.ToArray();
        PlayUntil(() => !ReferenceEquals(first, Manager.trails) && Manager.trails.Length > 0, 60, miss: true);
        Assert.Equal(1, HowTo.popUpIndex);
        Assert.True(Manager.tutorial);
        Assert.Contains(Manager.trails, t => t.trailObj!.activeSelf);
        // From here the patient points at the exits, and the practice must lead on to the next
        // pop-up.
        PlayUntil(() => HowTo.popUpIndex == 2, 120);
    }

    [Fact]
    public void The_goal_reached_during_a_crash_slow_down_gives_the_time_its_pace_back()
    {
        Direct();
        SkipToPlay(1);
        // With difficulty 1 the goal is 15 pieces, so at 13 the end is near and there is still
        // time to start a slow-down.
        PlayUntil(() => Manager.trailsCounter >= 13, 60);
        // Crash after crash until the goal: a slow-down is running when the goal stops the game's steps.
        for (float t = 0; !Manager.gameEndForced; t += Dt)
        {
            Assert.True(t < 20, "no goal");
            if (!Manager.slowingDown) Manager.StartRoutine(Manager.SlowDown());
            Frame(0);
        }
        Assert.False(Manager.slowingDown);
        // The time scale is shared by the whole engine; left at 0.4 it would slow whatever runs
        // after the goal.
        Assert.Equal(1f, Time.timeScale);
    }
}

/// <summary>The Cart's rules one by one: the arrow, the lanes, the load, the slow-down, the difficulty filter and the builder.</summary>
[Fixtures.LongFlow(Seconds = 9)]
public class CartRulesTests : CartPlay
{
    /// <summary>
    /// Beyond 20 degrees the arrow turns 30, beyond 45 it turns 60, to the right counted down from
    /// 360; below 20 it goes back to 0. At exactly 20, either way, the rotation before is returned,
    /// so 45 stays 45 although it is none of the steps.
    /// </summary>
    [Theory]
    [InlineData(20f, 45f, 45f)]
    [InlineData(20.01f, 0f, 330f)]
    [InlineData(-20f, 330f, 330f)]
    [InlineData(19.9f, 60f, 0f)]
    [InlineData(45f, 0f, 330f)]
    [InlineData(45.01f, 0f, 300f)]
    [InlineData(-45f, 0f, 30f)]
    [InlineData(-45.01f, 0f, 60f)]
    public void The_angle_turns_the_arrow_in_steps_and_exactly_20_degrees_keeps_it(float angle, float before, float after) =>
        Assert.Equal(after, CartGameManager.ArrowRotation(angle, before));

    /// <summary>Play started, a junction piece of the given name in the list, the arrow's target on it.</summary>
    private GameObject Junction(string name, int cartLane)
    {
        // Play has to be running before the piece is added, so that the start of play does not lay
        // its track over this set-up.
        Direct();
        SkipToPlay(1);
        var piece = new GameObject(name);
        piece.transform.SetParent(Manager.trailsContiner!.transform, false);
        var area = new GameObject(CartGameManager.AreaName);
        area.transform.SetParent(piece.transform, false);
        var t = new CartGameManager.cartTrail { trailObj = piece };
        // Parse fills the entry's lanes from the name and must accept it, or the checks would run
        // on an empty entry.
        Assert.True(CartGameManager.Parse(name, t));
        Manager.trails = Manager.trails.Append(t).ToArray();
        // The cart's lane and the arrow's target are set last and no frame follows, so the tests
        // find them as they were given.
        Manager.currentSlotOn = cartLane;
        Manager.nearestArea = area;
        return area;
    }

    [Fact]
    public void An_arrow_two_lanes_right_from_lane_4_counts_as_lane_5_for_its_colour_and_the_move()
    {
        // Lane 4 and two to the right make 6, beyond the five lanes. The wanted direction keeps
        // the 6, while the colour and the move take it as 5, the one lane this piece allows.
        Junction("E4U5_00001zmid", 4);
        Manager.directionPointer!.transform.localEulerZ = 300;
        Manager.PointerColor();
        Assert.Equal(6, Manager.wantedDirection);
        Assert.Equal(CartGameManager.Green, Manager.ArrowColor);
        int before = Gm.score;
        Assert.Equal(5, Manager.checkLane("E4U5_00001zmid", 6));
        Assert.Equal(before + 50, Gm.score);
        Assert.Equal(5, Manager.getNearestAvailableLane("E4U5_00001zmid", 7));
    }

    [Theory]
    [InlineData("E3U3_01110zw", 3, 3, 3, 50)]
    [InlineData("E3U1_10000zdiff", 3, 2, 3, 0)]
    [InlineData("E3U1_10000zdiff", 3, 1, 1, 50)]
    [InlineData("E2U4_00010zdiff", 2, 3, 2, 0)]
    [InlineData("E2U4_00010zdiff", 2, 5, 4, 0)]
    public void A_lane_the_junction_allows_scores_and_another_moves_the_cart_to_the_nearest_allowed_one_or_keeps_its_lane(string piece, int cart, int wanted, int lane, int points)
    {
        // A wanted lane marked 1 in the name scores 50. E2U4_00010zdiff allows lane 4 alone:
        // asking for 5 moves the cart to 4 without points, while asking for 3 leaves it on 2.
        Junction(piece, cart);
        int before = Gm.score;
        Assert.Equal(lane, Manager.checkLane(piece, wanted));
        Assert.Equal(before + points, Gm.score);
    }

    [Fact]
    public void A_junction_allowing_no_lane_leaves_the_cart_on_its_own_and_the_random_lane_search_ends()
    {
        Junction("E3U3_00000zw", 2);
        // With no lane marked 1 both searches must come to an end: the nearest falls back on the
        // cart's lane 2, not the wanted 4, and the random one gives 3.
        Assert.Equal(2, Manager.getNearestAvailableLane("E3U3_00000zw", 4));
        Assert.Equal(3, Manager.getRandomAvailableLane("E3U3_00000zw"));
        Assert.Equal(CartGameManager.Yellow, Colour(Manager));
    }

    /// <summary>
    /// PointerColor has to run before the colour is read, as the junction has only just been set
    /// and no frame has passed.
    /// </summary>
    private static Color Colour(CartGameManager m)
    {
        m.PointerColor();
        return m.ArrowColor;
    }

    [Fact]
    public void The_load_stays_between_none_and_five_crystals()
    {
        Direct();
        SkipToPlay();
        // Tries both ends: one off an empty cart leaves 0, and seven more stop at 5. Taking one
        // off then gives 4, which shows that the two beyond five were not counted.
        Manager.setCartCristals(-1);
        Assert.Equal(0, Manager.Load);
        for (int i = 0; i < 7; i++) Manager.setCartCristals(1);
        Assert.Equal(5, Manager.Load);
        Manager.setCartCristals(-1);
        Assert.Equal(4, Manager.Load);
    }

    [Fact]
    public void A_second_crash_during_a_slow_down_does_not_start_another_or_lengthen_it()
    {
        Direct();
        SkipToPlay();
        Manager.StartRoutine(Manager.SlowDown());
        // The routine runs up to its first wait as soon as it is started, so the time is slow
        // before any frame has passed.
        Assert.Equal(0.4f, Time.timeScale);
        // The second crash comes at 0.6 s and the check at 1.3 s, just past the 1.25 s of the
        // first slow-down. One begun anew at 0.6 s would last until 1.85 s and fail it.
        Frames(0, 0.6f);
        Manager.StartRoutine(Manager.SlowDown());
        // 0.5 s of game time at 0.4: 1.25 s of real time from the first crash.
        Frames(0, 0.7f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Manager.slowingDown);
    }

    /// <summary>
    /// At difficulty 3 one star drops the easy pieces and two leave the hard ones alone; at
    /// difficulty 2 one star adds the hard ones. Difficulty 0 is given the same pieces as 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "EASY MEDIUM")]
    [InlineData(1, 3, "EASY MEDIUM")]
    [InlineData(2, 0, "EASY MEDIUM")]
    [InlineData(2, 1, "EASY MEDIUM HARD")]
    [InlineData(3, 1, "MEDIUM HARD")]
    [InlineData(3, 2, "HARD")]
    [InlineData(0, 0, "EASY MEDIUM")]
    public void The_difficulty_and_the_stars_decide_the_pieces_laid(int difficulty, int stars, string allowed)
    {
        Direct();
        Manager.difficulty = difficulty;
        Gm.stars = stars;
        // GetValues gives the kinds in the order of their numbers, so the expected texts have to
        // name them in that order.
        var kinds = Enum.GetValues<CartGameManager.trailDifficultyEnum>().Where(Manager.Allowed).Select(k => k.ToString());
        Assert.Equal(allowed, string.Join(" ", kinds));
    }

    [Fact]
    public void The_percentage_is_the_pieces_laid_less_the_crashes_over_the_goal()
    {
        Direct();
        SkipToPlay(1);
        // Difficulty 1 has a goal of 15, so the progress is (5 − 1 − 1) / 15 = 0.2. The frame lets
        // the manager work it out from the counters set here.
        Manager.trailsCounter = 5;
        Manager.crashesOccurred = 1;
        Frame(0);
        Assert.Equal(0.2f, Gm.repetitionPerc, 4);
    }

    [Fact]
    public void The_builder_ends_for_every_difficulty_star_count_and_seed_and_joins_each_piece_to_the_one_before()
    {
        Direct();
        var m = Manager;
        // The manager's own routines are stopped, so that none of them lays pieces beside the
        // builder run by hand below.
        m.StopAllRoutines();
        foreach (int difficulty in new[] { 0, 1, 2, 3 })
            foreach (int stars in new[] { 0, 1, 2, 3 })
                foreach (int seed in new[] { 1, 2, 3, 37 })
                {
                    GameRandom.InitState(seed);
                    m.clearAllAndReset();
                    m.SetTrails();
                    // The values under test are set after the reset and before the builder takes
                    // its first step, so they are the ones it works with.
                    m.difficulty = difficulty;
                    Gm.stars = stars;
                    Gm.repetitionsIdealDefault = 25;
                    // The track does not flow here: the copies of a kind run out, and the builder must still end.
                    var laying = m.SetupTrailTrack();
                    // The builder is stepped by hand with no frames between, so its waits take no
                    // time. The limit of 100 steps turns a builder that waits for ever into a
                    // failure.
                    int steps = 0;
                    while (laying.MoveNext()) Assert.True(++steps < 100, "the builder did not end");
                    var shown = m.trails.Where(t => t.trailObj!.activeSelf).ToList();
                    Assert.True(shown.Count >= 3, difficulty + "/" + stars + "/" + seed + ": " + shown.Count + " pieces");
                }
    }

    [Fact]
    public void Each_laid_piece_enters_on_the_lane_the_piece_before_leaves_on()
    {
        Direct();
        SkipToPlay(3);
        Gm.stars = 2;
        var laid = new List<CartGameManager.cartTrail>();
        for (float t = 0; t < 30; t += Dt)
        {
            Frame(Patient());
            foreach (var p in Manager.trails)
                if (p.trailObj!.activeSelf && !laid.Contains(p) && p.trailObj.transform.localPosition.Y > 2 * CartGameManager.TrailSlotSize - 1) laid.Add(p);
                else if (!p.trailObj.activeSelf) laid.Remove(p);
        }
        // The pieces are sorted from the lowest up, the order in which the cart meets them, so
        // each one must enter on the exit lane of the one below.
        var order = Manager.trails.Where(p => p.trailObj!.activeSelf).OrderBy(p => p.trailObj!.transform.position.Y).ToList();
        for (int i = 1; i < order.Count; i++) Assert.Equal(order[i - 1].exitIndex, order[i].entryIndex);
        // From two stars at difficulty 3 only hard pieces are laid.
        Assert.All(order.Skip(2), p => Assert.Equal(CartGameManager.trailDifficultyEnum.HARD, p.trailDifficulty));
    }
}

/// <summary>The Cart's how-to-play, difficulty card and countdown keep their texts whole and apart, in every language.</summary>
public class CartSizeTests
{
    /// <summary>
    /// Size, texts and language are set before the scene loads, so its pages are built with them.
    /// Without packaged texts the fit would be measured on something other than the translations,
    /// so their absence fails the test at once.
    /// </summary>
    private static GamesSceneHost Scene(int width, int height, string language) => new(beforeLoad: h =>
    {
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        Assert.True(PackagedTexts.InstallFromProgram() > 0, "no packaged texts beside the program");
        Helper.Data().language = language;
    });

    [Theory]
    [InlineData(1024, 600, "en")]
    [InlineData(1366, 768, "de")]
    [InlineData(1920, 1080, "el")]
    [InlineData(2560, 1440, "zh")]
    [InlineData(800, 1000, "fr")]
    [InlineData(1024, 600, "sl")]
    [InlineData(1366, 768, "es")]
    [InlineData(1920, 1080, "it")]
    public void The_cart_screens_keep_their_texts_whole_and_apart(int width, int height, string language)
    {
        using var rig = Scene(width, height, language);
        var b = Base.instance!;
        var g = GameRig.Build("Cart", duration: 200, restInit: 0);
        b.activityMgr.activities = new List<Activity> { g };
        b.activityMgr.currActIndex = 0;
        b.gameMgr.activateGame(g.name);
        g.start(true);
        rig.Host.Rt.Steps(3);
        Assert.StartsWith(language, I18nMgr.instance.currentLocale);
        // The menu is hidden so that its texts are not measured together with those of the game.
        Helper.Find("MainMenu")!.SetActive(false);
        var tutorial = Base.FindObjectsOfTypeAll<CartTutorial>().Single();
        string english = "";
        foreach (int pop in new[] { 0, 1, 2 })
        {
            // The last pop-up is shown with the index kept at 1, because in play index 2 leads on
            // to the countdown, which would take the card away.
            tutorial.popUpIndex = pop == 2 ? 1 : pop;
            for (int i = 0; i < tutorial.popUps.Length; i++) tutorial.popUps[i]!.SetActive(i == pop);
            rig.Host.Rt.Steps(1);
            // The step may let the how-to-play show the pop-up of its own index again, so the
            // wanted one is put back before measuring.
            for (int i = 0; i < tutorial.popUps.Length; i++) tutorial.popUps[i]!.SetActive(i == pop);
            Assert.Equal(Array.Empty<string>(), TextFit.Problems());
            Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
            english += tutorial.popUps[pop]!.GetComponent<Text>()!.text;
        }
        // A CART_ in the gathered text would be a key shown in place of its words, and the English
        // phrase below would be a text left untranslated.
        Assert.DoesNotContain("CART_", english);
        if (language != "en") Assert.DoesNotContain("the arrow", english);
        var m = Base.FindObjectsOfTypeAll<CartGameManager>().Single();
        // The panel is switched on by hand, which spares playing up to the countdown; the step
        // lays it out before it is measured.
        m.countdownPanel!.SetActive(true);
        rig.Host.Rt.Steps(1);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
    }

    [Theory]
    [InlineData(1366, 768, "el")]
    [InlineData(1024, 600, "de")]
    [InlineData(1920, 1080, "fr")]
    [InlineData(2560, 1440, "sl")]
    [InlineData(800, 1000, "es")]
    [InlineData(1366, 768, "zh")]
    [InlineData(1024, 600, "en")]
    [InlineData(1366, 768, "it")]
    public void The_games_choice_with_the_cart_card_keeps_its_texts_whole_in_every_language(int width, int height, string language)
    {
        using var rig = Scene(width, height, language);
        rig.Host.Rt.Steps(2);
        // The card has to be showing, or the two checks after it would pass without having
        // measured it.
        Assert.True(Helper.Find("CartCodeCart-J")!.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
    }


}

/// <summary>The track joined piece to piece on a window's uneven frames.</summary>
public class CartTrackTests : CartPlay
{
    [Fact]
    public void On_uneven_frames_each_shown_piece_still_enters_where_the_one_below_leaves_and_no_seam_opens()
    {
        Direct();
        SkipToPlay(2);
        // A fixed seed gives the same uneven frames on each run, so a seam that opens can be found
        // again.
        var random = new System.Random(3);
        for (int i = 0; i < 900; i++)
        {
            // Frames last from 1/60 s to about 0.137 s, some eight times as long, so the track
            // moves in steps of very different size.
            float dt = 1f / 60 + (float)random.NextDouble() * 0.12f;
            SensorEmulator.value = 0;
            // Frame always steps by Dt, so its order of sensor, clock, logic and scene is repeated
            // here with the uneven time.
            rig.Clock.Advance(dt);
            B.activityMgr.currActivity?.rtLogic?.stepWorker();
            host.Rt.Step(dt);
            if (Manager.gameEndForced) break;
            var shown = Manager.trails.Where(p => p.trailObj!.activeSelf).OrderBy(p => p.trailObj!.transform.position.Y).ToList();
            for (int k = 1; k < shown.Count; k++)
            {
                Assert.Equal(shown[k - 1].exitIndex, shown[k].entryIndex);
                // Neighbours must lie one slot apart to two decimals; more would be an open seam,
                // less an overlap.
                float gap = shown[k].trailObj!.transform.localPosition.Y - shown[k - 1].trailObj!.transform.localPosition.Y;
                Assert.Equal(CartGameManager.TrailSlotSize, gap, 2);
            }
        }
    }
}

/// <summary>A barricade met on the track.</summary>
public class CartCrashTests : CartPlay
{
    [Fact]
    public void A_cart_meeting_a_barricade_crashes_loses_a_crystal_slows_the_time_and_jumps_back_onto_the_track()
    {
        Direct();
        SkipToPlay(1);
        // Two crystals are loaded, so that losing one shows as 1 and is not hidden by the lower
        // limit of 0.
        Manager.setCartCristals(1);
        Manager.setCartCristals(1);
        var cart = Manager.cart!.transform;
        // The next piece ahead whose barricades stand above the cart.
        var piece = Manager.trails.Where(t => t.trailObj!.activeSelf && t.trailObj.transform.position.Y - 1.5f > cart.position.Y)
            .OrderBy(t => t.trailObj!.transform.position.Y).First();
        // Picks an outer lane at least two lanes from the exit: exits 1 and 2 give lane 5, the
        // others lane 1.
        int blocked = piece.exitIndex <= 2 ? 5 : 1;
        // The present and the next lane are set together, so no move is left to carry out. Lane 3
        // lies at X 0, so lane 1 is two spacings to its left and lane 5 two to its right.
        Manager.currentSlotOn = Manager.nextSlot = blocked;
        cart.position = cart.position with { X = (blocked - 3) * CartGameManager.LaneSpacing };
        float before = piece.trailObj!.transform.position.Y;
        for (float t = 0; Manager.crashesOccurred == 0; t += Dt)
        {
            Assert.True(t < 8, "no crash");
            // The patient keeps the arrow straight, and any junction passed on the way leaves the cart where it is.
            Manager.nearestArea = null;
            Frame(0);
            // If the cart has been moved to another lane it is put back, so that it still meets
            // the barricade. After the crash this must not happen, as it would undo the jump onto
            // the track.
            if (Manager.currentSlotOn != blocked && Manager.crashesOccurred == 0)
            {
                Manager.currentSlotOn = Manager.nextSlot = blocked;
                cart.position = cart.position with { X = (blocked - 3) * CartGameManager.LaneSpacing };
            }
        }
        // The piece has come down towards the cart, so the crash came from the moving track.
        Assert.True(piece.trailObj.transform.position.Y < before);
        Assert.Equal(1, Manager.crashesOccurred);
        Assert.Equal(1, Manager.Load);
        Assert.Equal(0.4f, Time.timeScale);
        Assert.True(Manager.slowingDown);
        // The jump back shows one frame after the crash: lane and position then both match the
        // exit lane of the piece.
        Frame(0);
        Assert.Equal(piece.exitIndex, Manager.currentSlotOn);
        Assert.Equal((piece.exitIndex - 3) * CartGameManager.LaneSpacing, cart.position.X, 3);
        Assert.Equal(0, Gm.score);
        // The fire of the crash burns on the barricade for 5 s.
        Assert.Contains(piece.trailObj.GetComponentsInChildren<SpriteRenderer>(), r => r.gameObject.name.StartsWith("CrashFire", StringComparison.Ordinal));
        // The slow-down lasts 0.5 s of game time at 0.4, which is 1.25 s of real time, so 1.3 s is
        // enough to see it end.
        Frames(0, 1.3f);
        Assert.Equal(1f, Time.timeScale);
    }
}
