/*
 * Checks the claw crane game at two levels: whole runs in the games scene, and the static
 * functions that hold its rules. ClawcranePlay carries the shared driving code: Choose seeds the
 * random numbers and starts the game, SkipToPlay leaves the practice, and PlayUntil feeds the
 * sensor one frame at a time with the angles Player works out from the claw and the target. The
 * frame tests count time in frames, 60 to the second, so 18 frames of pointing stand for 0.3 s.
 * ClawcraneRulesTests needs no scene and calls the manager's functions with plain numbers. The
 * size tests repeat the menu card and the game page at several screen sizes and check that the
 * texts fit.
 */
using System.Numerics;
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Clawcrane;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Sensors;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Clawcrane;

/// <summary>Clawcrane from its bundle in the games scene as the program builds it, played through the sensor's two angles.</summary>
public abstract class ClawcranePlay() : PointerGamePlay("D4:22:CD:00:10:07", h => ClawcraneBundle.Write(h.Data))
{
    private readonly OneInScene<ClawcraneGameManager> oneMgr = new();
    private protected ClawcraneGameManager Mgr => oneMgr.Value;
    private readonly OneInScene<ClawcraneTutorial> oneHowTo = new();
    private protected ClawcraneTutorial HowTo => oneHowTo.Value;
    private protected Vector3 Claw => Mgr.sight!.transform.position;

    /// <summary>
    /// The seed is set before the start, so the layouts drawn afterwards repeat from run to run.
    /// The code picks the button pressed on the game's card: the ending J plays with the joystick,
    /// G with the glass.
    /// </summary>
    private protected Game Choose(string code = "Clawcrane-J", int seed = 43)
    {
        GameRandom.InitState(seed);
        // The content lands 1.5 s after the calibration.
        var game = Start("ClawcraneCode" + code, 150);
        Assert.Single(Base.FindObjectsOfTypeAll<ClawcraneGameManager>());
        return game;
    }

    /// <summary>A player steering the claw to the target: the angle grows with the distance, past the dead zone, and
    /// rests inside it once the claw is over the star.</summary>
    private protected Vector2 Player()
    {
        // With no target, or while a caught star is still flying, the angles are zero and the claw
        // rests.
        var target = Mgr.target;
        if (target == null || Mgr.found) return Vector2.Zero;
        var d = target.transform.position - Claw;
        // Thirty degrees for a unit of distance, held between 10.5 and 40: 0.2 units give 6,
        // raised to 10.5 to pass the dead zone of 10, and 2 units give 60, cut to 40. At 10.5
        // degrees the claw moves about 0.06 units a frame, less than the 0.16 width of the resting
        // band, so it does not jump back and forth across the star.
        static float Axis(float delta) => MathF.Abs(delta) < 0.08f ? 0 : MathF.Sign(delta) * Math.Clamp(MathF.Abs(delta) * 30, 10.5f, 40);
        float up = Axis(d.Y);
        // The glass turns the vertical round in the game, so the player turns it too; otherwise
        // the claw would run away from the star.
        return new Vector2(Axis(d.X), B.activityMgr.currActivity is Game { smartObject: "Glass" } ? -up : up);
    }

    /// <summary>
    /// The condition is asked once before each frame, so a caller can also record what happens in
    /// it. The timeout is in game seconds, added up from Dt, and does not depend on how fast the
    /// machine runs.
    /// </summary>
    private protected void PlayUntil(Func<bool> done, float timeout)
    {
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, $"timed out in game time {Claw} {Mgr.target?.transform.position} {Mgr.repetition} {Logic.lastAngles} {(B.activityMgr.currActivity as Game)?.smartObject}");
            Point(Player());
        }
    }

    private protected void MoveEverywhere()
    {
        // Sixty frames at 40 degrees carry the claw about 14 units (40 × 0.35 for one second), the
        // full width of the field, so a stretch reaches its edge from wherever it began.
        foreach (var way in new[] { new Vector2(40, 0), new Vector2(-40, 0), new Vector2(0, 40), new Vector2(0, -40), new Vector2(40, 0) })
            for (int i = 0; i < 60; i++) Point(way);
    }

    /// <summary>
    /// The level button has to be pressed before the skip, which leads on to the countdown and the
    /// first layout. Level 0 presses none and leaves the game on its default level. The wait is
    /// bounded at 600 frames, so a countdown that never ends fails the assertion instead of
    /// hanging.
    /// </summary>
    private protected void SkipToPlay(int level = 0)
    {
        if (level > 0) Helper.Find("ClawcraneLevel" + level)!.GetComponent<Button>()!.onClick.Invoke();
        Helper.Find("ClawcraneSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
        for (int i = 0; i < 600 && !Mgr.initialized; i++) Point(Vector2.Zero);
        Assert.True(Mgr.initialized);
    }

    /// <summary>
    /// The target is kept apart from the toys, so it is added to their count. Destroyed objects can
    /// still be referenced after a layout is cleared, hence the test for being alive.
    /// </summary>
    private protected int Objects => Mgr.normies.Count(EngineObject.IsAlive) + (Mgr.target is { } t && EngineObject.IsAlive(t) ? 1 : 0);
}

[Fixtures.LongFlow]
public class ClawcraneTests : ClawcranePlay
{
    [Fact]
    public void Played_from_its_card_three_silent_practice_catches_lead_on_and_ten_catches_weighted_by_the_stars_end_the_game()
    {
        var game = Choose();
        var gm = Gm;
        var logic = Logic;
        var m = Mgr;
        Assert.True(logic.onTutorial);
        // The clock is read during the how-to-play and compared after the practice, which must not
        // have moved it.
        float clock = logic.time;
        Assert.Equal(0, Objects);

        MoveEverywhere();
        Assert.True(m.movementDone, $"{Claw} {Logic.lastAngles} {B.guiMgr.currentMenu?.m_CurrPageId} {HowTo.popUpIndex} {m.movementLeft}{m.movementRight}{m.movementUp}{m.movementDown}");
        Assert.Equal(1, HowTo.popUpIndex);
        // The practice layout is looked for one frame after the movement step is done. Its seven
        // objects and scale of 1.1 are those of level 1.
        Point(Vector2.Zero);
        Assert.Equal((7, 1.1f), (Objects, m.targetScaleFactor));
        Assert.Equal(1.1f, m.target!.transform.localScale.X, 3);

        var ticks = HowTo.checkBoxes;
        // The second condition stops the wait if the practice should end early; the second tick
        // would then be on and the assertion below would fail.
        PlayUntil(() => m.repetition == 1 || HowTo.popUpIndex == 2, 10);
        Assert.True(ticks[0]!.activeSelf);
        Assert.False(ticks[1]!.activeSelf);
        PlayUntil(() => HowTo.popUpIndex == 2, 20);
        // The practice scores nothing, plays no catch and uses none of the game's time.
        Assert.Equal(0, gm.score);
        Assert.False(m.catched!.isPlaying);
        Assert.Equal(clock, logic.time);
        Assert.All(ticks, t => Assert.True(t!.activeSelf));
        // One frame after the last practice catch the count is back at zero, so the ten catches of
        // the game are counted from a clean start.
        Point(Vector2.Zero);
        Assert.Equal(0, m.repetition);
        Assert.Equal(0, Objects);

        // The ticks and the card go after 2 s of real time; then the countdown ends and play starts on the medium level.
        for (int i = 0; i < 125; i++) Point(Vector2.Zero);
        Assert.All(ticks, t => Assert.False(t!.activeSelf));
        Assert.False(HowTo.tutorialPanel!.activeSelf);
        Assert.True(m.countdownPanel!.activeSelf);
        PlayUntil(() => m.initialized, 4);
        Assert.False(logic.onTutorial);
        Assert.False(m.countdownPanel.activeSelf);
        Assert.Equal((2, 10, 1f, 10), (m.difficulty, m.objectNumber, m.targetScaleFactor, gm.repetitionsIdealDefault));
        Assert.Equal(10, Objects);

        var catches = new List<int>();
        var layouts = new SortedDictionary<int, int>();
        int before = 0, stars = gm.stars;
        // This runs before each frame. A repetition count ahead of the list means a catch has just
        // happened, and its points are the rise in score since the previous one.
        PlayUntil(() =>
        {
            if (m.repetition != catches.Count)
            {
                catches.Add(gm.score - before);
                // 25 points for the catch and 25 for every star the game page showed at it.
                Assert.Contains(gm.score - before, new[] { 25 * (stars + 1), 25 * (gm.stars + 1) });
                before = gm.score;
                Assert.Equal(gm.score, logic.score);
            }
            // Stored after the check, so at the next catch it still holds the stars of the frame
            // before. Both values are accepted because a star may arrive in the same frame as the
            // catch: going from no star to one allows 25 or 50.
            stars = gm.stars;
            // While a caught star is flying the old toys are still there although the repetition
            // has moved on, so those frames are left out.
            if (!m.found && m.target != null) layouts[m.repetition] = Objects;
            return gm.exitingGame;
        }, 60);
        Assert.Equal(10, catches.Count);
        Assert.All(catches, c => Assert.Contains(c, new[] { 25, 50, 75, 100 }));
        // Each catch is worth 25 for every star shown, plus 25: the points grow as the stars come.
        Assert.Equal(25, catches[0]);
        // 75 points mean at least two stars were showing at the last catch.
        Assert.True(catches[^1] >= 75, string.Join(",", catches));
        Assert.True(catches.Zip(catches.Skip(1)).All(p => p.Second >= p.First), string.Join(",", catches));
        int total = gm.score;
        Assert.Equal(catches.Sum(), total);
        Assert.Equal(1f, gm.repetitionPerc);
        Assert.Equal(game.time - 3, logic.time, 1);
        // The layout holds two objects more after the fourth and the eighth catch.
        Assert.Equal(Enumerable.Range(0, 10).Select(r => r < 4 ? 10 : r < 8 ? 12 : 14), Enumerable.Range(0, 10).Select(r => layouts[r]));

        // The last catch's star stays at the claw: no layout follows the end.
        var last = m.target!;
        for (int i = 0; i < 80; i++) Point(Vector2.Zero);
        Assert.Same(last, m.target);
        Assert.True(EngineObject.IsAlive(last));
        Assert.Equal(Claw.X, last.transform.position.X, 2);
        PlayUntil(() => ends.Count > 0, 4);
        for (int i = 0; i < 120 && B.guiMgr.currentMenu?.m_CurrPageId != "gameRecap"; i++) Point(Vector2.Zero);
        Assert.Equal("gameRecap", B.guiMgr.currentMenu?.m_CurrPageId);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        Assert.Equal(3, game.stars());
        Assert.Empty(Base.FindObjectsOfTypeAll<ClawcraneGameManager>());
    }
}

public class ClawcraneRulesTests
{
    /// <summary>
    /// The dead zone is a threshold and is not subtracted from the angle: 9.9 gives nothing, while
    /// exactly 10 already gives 10 × 0.35 = 3.5 units a second. The sign of the angle is kept.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 0)]
    [InlineData(-9.9f, 0)]
    [InlineData(0, 0)]
    [InlineData(10, 3.5f)]
    [InlineData(-10, -3.5f)]
    [InlineData(30, 10.5f)]
    public void Past_the_dead_zone_the_claw_moves_at_a_speed_proportional_to_the_angle(float angle, float unitsPerSecond) =>
        Assert.Equal(unitsPerSecond, ClawcraneGameManager.Step(angle, 1, 0.35f), 4);

    /// <summary>
    /// The field runs from -7 to 7 across and from -6 to 4 upwards, and a step past an edge ends on
    /// it: 6.9 + 0.5 stops at 7. The glass changes the sign before the limit applies, so -5.9 with
    /// a step of 0.5 aims at -6.4 and stops at -6.
    /// </summary>
    [Theory]
    [InlineData(6.9f, 0, 0.5f, 0, false, 7, 0)]
    [InlineData(-6.9f, 0, -0.5f, 0, false, -7, 0)]
    [InlineData(0, 3.9f, 0, 0.5f, false, 0, 4)]
    [InlineData(0, -5.9f, 0, -0.5f, false, 0, -6)]
    [InlineData(0, 0, 0, 0.5f, true, 0, -0.5f)]
    [InlineData(0, -5.9f, 0, 0.5f, true, 0, -6)]
    public void The_claw_stays_on_the_field_and_the_glass_turns_the_vertical_round(float x, float y, float hor, float ver, bool glass, float ex, float ey)
    {
        var p = ClawcraneGameManager.Moved(new Vector2(x, y), hor, ver, glass);
        Assert.Equal(ex, p.X, 4);
        Assert.Equal(ey, p.Y, 4);
    }

    /// <summary>
    /// Red stays at 1 while green and blue rise together as the time divided by 0.5, capped at 1:
    /// 0.25 s gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0.25f, 1, 0.5f)]
    [InlineData(0.5f, 1, 1)]
    [InlineData(2, 1, 1)]
    public void The_claw_turns_from_red_to_white_over_half_a_second_of_pointing(float pointing, float red, float green)
    {
        var c = ClawcraneGameManager.SightColor(pointing);
        Assert.Equal((red, green, green), (c.r, c.g, c.b));
    }

    /// <summary>
    /// Numbers outside 1 to 3 fall back to the medium level. Zero is the case met when no level
    /// button was pressed.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 1.1f, 2)]
    [InlineData(2, 10, 1f, 1)]
    [InlineData(3, 15, 0.9f, 1)]
    [InlineData(0, 10, 1f, 1)]
    [InlineData(7, 10, 1f, 1)]
    public void A_level_sets_the_objects_the_targets_scale_and_its_spacing(int level, int objects, float scale, float spacing) =>
        Assert.Equal((objects, scale, spacing), ClawcraneGameManager.LevelOf(level));

    /// <summary>
    /// The last spot is the target's and the ones before it are the toys', so the two spacings are
    /// checked in separate loops. Forty seeds per row make a layout that breaks the rule by chance
    /// far likelier to show.
    /// </summary>
    [Theory]
    [InlineData(7, 2f, 1)]
    [InlineData(10, 1f, 2)]
    [InlineData(15, 1f, 3)]
    [InlineData(20, 1f, 4)]
    [InlineData(12, 2f, 5)]
    public void A_layout_keeps_toys_half_a_unit_from_those_before_them_and_the_target_apart_from_all(int count, float spacing, int seed)
    {
        var x = new Vector2(-6.5f, 6.5f);
        var y = new Vector2(-5.5f, 3.5f);
        for (int layout = 0; layout < 40; layout++)
        {
            GameRandom.InitState(seed * 100 + layout);
            var spots = ClawcraneGameManager.Layout(count, spacing, x, y);
            Assert.Equal(count, spots.Count);
            Assert.All(spots, p => Assert.True(p.X >= x.X && p.X <= x.Y && p.Y >= y.X && p.Y <= y.Y));
            for (int i = 1; i < count - 1; i++)
                for (int j = 0; j < i; j++) Assert.True(Vector2.Distance(spots[i], spots[j]) >= 0.5f);
            for (int j = 0; j < count - 1; j++) Assert.True(Vector2.Distance(spots[^1], spots[j]) >= spacing);
        }
    }

    /// <summary>
    /// The spacing gives way to the count: the full number comes back even where it cannot be kept.
    /// The target's two units exceed the square's diagonal of about 1.41, so it has no valid spot
    /// either. A count of zero gives an empty list.
    /// </summary>
    [Fact]
    public void A_layout_that_cannot_keep_its_spacing_still_ends_with_every_object()
    {
        GameRandom.InitState(5);
        // Twenty objects half a unit apart cannot fit in a square of one unit.
        var spots = ClawcraneGameManager.Layout(20, 2, new Vector2(0, 1), new Vector2(0, 1));
        Assert.Equal(20, spots.Count);
        Assert.Empty(ClawcraneGameManager.Layout(0, 1, new Vector2(0, 1), new Vector2(0, 1)));
    }
}

public class ClawcranePlayRulesTests : ClawcranePlay
{
    [Fact]
    public void Pointing_adds_up_within_a_layout_so_two_stretches_of_three_tenths_catch_and_the_count_starts_again()
    {
        Choose();
        SkipToPlay();
        var m = Mgr;
        var target = m.target!;
        // The top corner on the side away from the star, just inside the limits so that the claw
        // is not pushed back from it.
        var aside = new Vector3(target.transform.position.X > 0 ? -6.9f : 6.9f, 3.9f, 0);
        // The claw is put in place again before each frame, and zero angles keep it there. The X
        // of yLimits serves here as the claw's depth.
        void Hold(Vector3 at, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                m.sight!.transform.localPosition = new Vector3(at.X, at.Y, m.yLimits.X);
                Point(Vector2.Zero);
            }
        }
        // Nothing is under the far corner: the aside is checked, then the star is pointed at twice.
        Assert.False(Platform.Physics3D.Physics3D.Raycast(new Vector3(aside.X, aside.Y, m.yLimits.X), Vector3.UnitZ, out var hit) && hit.collider.gameObject == target);
        Hold(target.transform.position, 18);
        Assert.Equal(0.3f, m.accumulator, 2);
        Assert.False(m.found);
        // Half a second off the star neither adds to the pointing time nor clears it.
        Hold(aside, 30);
        Assert.Equal(0.3f, m.accumulator, 2);
        // Thirteen more frames bring the total to 31, about 0.52 s, past the half second a catch
        // takes.
        Hold(target.transform.position, 13);
        Assert.True(m.found);
        Assert.Equal(1, m.repetition);
        Assert.Equal(25, Gm.score);
        Assert.True(m.catched!.isPlaying);
        Assert.Equal(0, m.accumulator);
        // The points rise from the claw.
        Assert.Equal("+25", m.scorePop!.text);
        Assert.True(m.scorePop.color.a > 0.9f);
        Assert.True(m.scorePop.transform.position.Y > target.transform.position.Y + 1);
        // The star flies up to the claw growing, and a second later the toys are laid anew.
        var caught = target.transform.localScale.X;
        var from = target.transform.position;
        // The claw is held far from where the star was caught, so the star's flight towards it can
        // be measured.
        Hold(aside, 30);
        Assert.Equal(caught + 1, target.transform.localScale.X, 1);
        // Half-way up after half the second.
        Assert.InRange((target.transform.position.X - from.X) / (aside.X - from.X), 0.45f, 0.6f);
        // With the 30 frames before, this makes 62, just past the second between a catch and the
        // next layout.
        Hold(aside, 32);
        Assert.False(m.found);
        Assert.False(EngineObject.IsAlive(target));
        Assert.Equal(10, Objects);
        Assert.Equal(0.1f, Gm.repetitionPerc, 3);
    }

    [Theory]
    [InlineData(0, 10, 1f, 1f)]
    [InlineData(1, 7, 1.1f, 2f)]
    [InlineData(3, 15, 0.9f, 1f)]
    public void The_level_pressed_or_none_sets_the_first_layout_even_when_the_practice_is_skipped(int level, int objects, float scale, float spacing)
    {
        Choose();
        SkipToPlay(level);
        var m = Mgr;
        Assert.Equal(objects, Objects);
        Assert.Equal(scale, m.target!.transform.localScale.X, 3);
        // Distances are taken without the depth, since the star lies behind the toys and the depth
        // would make them look further apart than they are on screen.
        var star = new Vector2(m.target.transform.position.X, m.target.transform.position.Y);
        Assert.All(m.normies, n => Assert.True(Vector2.Distance(star, new Vector2(n.transform.position.X, n.transform.position.Y)) >= spacing));
        // Depths: the target lies behind every toy, the claw in front of all.
        Assert.All(m.normies, n => Assert.True(n.transform.position.Z < m.target.transform.position.Z));
        Assert.All(m.normies, n => Assert.True(n.transform.position.Z > Claw.Z));
    }

    /// <summary>
    /// Guards against the how-to-play and the game both moving the claw in the same frame, which
    /// would double the distance. Ten frames at 20 degrees must give 10 × 20 × 0.35 / 60, about
    /// 1.17 units.
    /// </summary>
    [Fact]
    public void The_claw_moves_one_step_a_frame_in_the_countdown_while_the_how_to_play_still_steps_and_in_play()
    {
        Choose();
        MoveEverywhere();
        PlayUntil(() => HowTo.popUpIndex == 2, 20);
        Point(Vector2.Zero);
        var m = Mgr;
        // Starting in the middle keeps both ways clear of the edges, where the limits would
        // shorten the move.
        m.sight!.transform.localPosition = new Vector3(0, 0, m.yLimits.X);
        for (int phase = 0; phase < 2; phase++)
        {
            var at = Claw;
            for (int i = 0; i < 10; i++) Point(new Vector2(20, 20));
            Assert.Equal(at.X + 10 * 20 * Dt * 0.35f, Claw.X, 2);
            Assert.Equal(at.Y + 10 * 20 * Dt * 0.35f, Claw.Y, 2);
            for (int i = 0; i < 10; i++) Point(new Vector2(-20, -20));
            Assert.Equal(at.X, Claw.X, 2);
            Assert.Equal(at.Y, Claw.Y, 2);
            // The first pass runs in the countdown, the second in play; between them the claw
            // rests until the game is initialized.
            if (phase == 0)
            {
                Assert.False(m.initialized);
                for (int i = 0; i < 600 && !m.initialized; i++) Point(Vector2.Zero);
                Assert.True(m.initialized);
            }
        }
    }

    [Theory]
    [InlineData("Clawcrane-J", 1)]
    [InlineData("Clawcrane-G", -1)]
    public void Chosen_with_the_glass_the_claw_goes_down_for_the_angle_that_raises_it_with_the_joystick(string code, int way)
    {
        Choose(code);
        SkipToPlay();
        var m = Mgr;
        m.sight!.transform.localPosition = new Vector3(0, 0, m.yLimits.X);
        Point(new Vector2(0, 15));
        // The expected move is worked out from the angle the logic holds, not from the 15 degrees
        // sent. It must be past the dead zone, or the step would be zero and both directions would
        // pass.
        float up = Logic.lastAngles.Y;
        Assert.True(MathF.Abs(up) >= ClawcraneGameManager.DeadZone);
        Assert.Equal(way * ClawcraneGameManager.Step(up, Dt, 0.35f), Claw.Y, 3);
    }

    [Fact]
    public void A_pause_holds_the_claw_the_pointing_and_the_catch()
    {
        Choose();
        SkipToPlay();
        var m = Mgr;
        var star = m.target!.transform.position;
        // Twelve frames give about 0.2 s of pointing: enough to see it kept, too little for a
        // catch.
        for (int i = 0; i < 12; i++)
        {
            m.sight!.transform.localPosition = new Vector3(star.X, star.Y, m.yLimits.X);
            Point(Vector2.Zero);
        }
        float pointed = m.accumulator;
        Assert.True(pointed > 0.15f);
        var at = Claw;
        Time.timeScale = 0;
        // Two seconds of frames at full angles would carry the claw to the edge if the pause did
        // not hold it.
        for (int i = 0; i < 120; i++) Point(new Vector2(40, 40));
        Assert.Equal(at, Claw);
        Assert.Equal(pointed, m.accumulator);
        Assert.False(m.found);
        Time.timeScale = 1;
        for (int i = 0; i < 30 && !m.found; i++)
        {
            m.sight!.transform.localPosition = new Vector3(star.X, star.Y, m.yLimits.X);
            Point(Vector2.Zero);
        }
        Assert.True(m.found);
    }
}

public class ClawcraneSizeTests : ClawcranePlay
{
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    public void The_card_scrolled_into_view_offers_a_button_per_tool_and_keeps_its_texts_whole(int width, int height)
    {
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        host.Rt.Steps(2);
        // Zero is the bottom of the scrolled list, which brings the card into view; the steps
        // after it let the new position take effect before the texts are measured.
        Helper.Find("GamesView")!.GetComponent<ScrollRect>()!.verticalNormalizedPosition = 0;
        host.Rt.Steps(2);
        Assert.True(Helper.Find("GameClawcrane")!.GetComponent<Button>()!.interactable);
        Assert.Equal(I18nMgr.instance._("GAME_CLAWCRANE_ACTION"), Helper.Find("ClawcraneTool")!.GetComponent<Text>()!.text);
        Assert.Equal(new[] { I18nMgr.instance._("JOYSTICK"), I18nMgr.instance._("GLASS") },
            new[] { "Clawcrane-J", "Clawcrane-G" }.Select(c => Helper.Find("ClawcraneCode" + c)!.GetComponentInChildren<Text>(true)!.text));
        // Comparing with an empty array makes a failure print the entries that were reported.
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    public void The_how_to_play_card_the_toy_to_catch_and_the_game_page_keep_their_texts_whole_and_apart(int width, int height)
    {
        // The size is set before the game is chosen, so its page opens at that size.
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        Choose();
        Assert.True(HowTo.tutorialPanel!.activeInHierarchy);
        // The toy to catch is hidden while the how-to-play card is up and shown once play has
        // begun, so the texts are measured in both states.
        Assert.False(Helper.Find("ClawcraneGoal")!.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
        SkipToPlay();
        Point(Vector2.Zero);
        Assert.True(Helper.Find("ClawcraneGoal")!.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
    }
}
