/*
 * Plays the Colors game one frame at a time from simulated sensor angles and checks its scoring,
 * disks, random sequences, angle mapping and text layout. ColorsPlay holds the shared steps:
 * Choose starts the game and must run before Mgr or HowTo is read, then PlayUntil or direct Point
 * calls feed one pair of angles per frame. Lit and Player read the scene to decide where the hand
 * goes next, and AnglesFor turns that place back into angles. ColorsTests and ColorsSizeTests
 * build on this, while ColorsRulesTests calls the manager's static rules without starting a game.
 */
using System.Numerics;
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Colors;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Sensors;
using Platform.Physics2D;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Colors;

/// <summary>Colors from its bundle in the games scene as the program builds it, played through the sensor's two angles.</summary>
public abstract class ColorsPlay() : PointerGamePlay("D4:22:CD:00:10:02", h =>
{
    ColorsBundle.Write(h.Data);
    /// <summary>
    /// The Monsters bundle is needed by the test that presses a second game's button while Colors
    /// is still starting.
    /// </summary>
    MonstersBundle.Write(h.Data);
})
{
    private readonly OneInScene<ColorsGameManager> oneMgr = new();
    private protected ColorsGameManager Mgr => oneMgr.Value;
    private readonly OneInScene<ColorsTutorial> oneHowTo = new();
    private protected ColorsTutorial HowTo => oneHowTo.Value;

    private protected Game Choose(string code = "Colors-J")
    {
        // The seed is set before the game starts, so that whatever is drawn from GameRandom
        // follows the same course on each run.
        GameRandom.InitState(38);
        // The content lands 1.5 s after the calibration.
        var game = Start("ColorsCode" + code, 150);
        Assert.Single(Base.FindObjectsOfTypeAll<ColorsGameManager>());
        return game;
    }

    /// <summary>The angles that bring the hand to a world point (not turned round).</summary>
    private protected static Vector2 AnglesFor(Vector3 p)
    {
        // This is the inverse of ColorsGameManager.HandFor without inversion, measured from
        // HandRoot. Local x runs from -7.15 to 1.95 and local y from -5.8 to 3.7, each spread over
        // -75 to 75 degrees. For local x = -2.6: (-2.6 + 7.15) / 9.1 * 150 - 75 = 0 degrees. If
        // the mapping in HandFor changes, these numbers must change with it.
        var local = new Vector2(p.X - ColorsKinds.HandRoot.X, p.Y - ColorsKinds.HandRoot.Y);
        return new((local.X + 1.85f + 5.3f) / 9.1f * 150 - 75, (local.Y + 0.8f + 5.0f) / 9.5f * 150 - 75);
    }

    // A button counts as lit when its polygon collider is enabled. The result is null while no
    // button can be pressed, and callers depend on that.
    private protected GameObject? Lit() =>
        Mgr.buttons.FirstOrDefault(b => b.GetComponent<PolygonCollider2D>() is { enabled: true });

    /// <summary>A player who rests the hand on the lit button, else holds it on the board's middle.</summary>
    private protected Vector2 Player() => Lit() is { } b ? AnglesFor(b.transform.position) : AnglesFor(new Vector3(0, -0.2f, 0));

    // The condition is evaluated before each frame, so nothing is played if it already holds, and
    // tests can use it as a per-frame probe. The player function is asked again each frame because
    // the lit button changes. Time is counted in steps of Dt, not by the wall clock.
    private protected void PlayUntil(Func<bool> done, float timeout, Func<Vector2>? player = null)
    {
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, "timed out in game time");
            Point((player ?? Player)());
        }
    }

    // The how-to-play's first step wants movement in all four directions; 60 degrees stays inside
    // the 75 degree limit on either axis.
    private protected void MoveEverywhere()
    {
        foreach (var way in new[] { new Vector2(60, 0), new Vector2(-60, 0), new Vector2(0, 60), new Vector2(0, -60) })
            for (int i = 0; i < 10; i++) Point(way);
    }
}

[Fixtures.LongFlow]
public class ColorsTests : ColorsPlay
{
    [Fact]
    public void Played_from_its_card_the_practice_gives_nothing_and_three_sequences_of_the_medium_level_make_900_and_the_end()
    {
        var game = Choose();
        var gm = Gm;
        var logic = Logic;
        var m = Mgr;
        Assert.True(logic.onTutorial);
        // Kept to show later that the practice does not use up any game time.
        float clock = logic.time;

        MoveEverywhere();
        Assert.True(m.movementDone);
        Assert.Equal(1, HowTo.popUpIndex);
        PlayUntil(() => HowTo.popUpIndex == 2, 10);
        // The practice: three presses on the small disk alone, no points, no second sequence.
        Assert.Equal(3, m.buttons.Count);
        Assert.Equal(3, m.currActiveButtonIDCounter);
        Assert.Equal(0, gm.score);
        Assert.Equal(clock, logic.time);
        Assert.Null(Lit());

        PlayUntil(() => m.initialized, 8);
        Assert.False(logic.onTutorial);
        Assert.Equal(new[] { 5, 7, 8 }, m.colorsToBeSwitched);
        Assert.Equal(2, m.currDiskLevel);
        Assert.Equal(3, gm.repetitionsIdealDefault);
        Assert.Equal(9, m.buttons.Count);
        Assert.Equal(5, m.cells.Count(c => c.activeSelf));
        Assert.False(HowTo.tutorialPanel!.activeInHierarchy);

        var seen = new List<(int step, int pressed, int score)>();
        int presses = 0;
        PlayUntil(() =>
        {
            // A sample is taken only when the press count has changed and a button is lit, which
            // skips the frames between sequences when nothing can be pressed. A count that has
            // gone back to 0 is recorded too, and the score check below leaves it out.
            if (m.currStepLevel < 3 && m.currActiveButtonIDCounter != presses && Lit() != null)
            {
                presses = m.currActiveButtonIDCounter;
                seen.Add((m.currStepLevel, presses, gm.score));
            }
            return gm.exitingGame;
        }, 60);
        // 25 a press within a sequence, settling at 300 a completed sequence.
        Assert.All(seen.Where(s => s.pressed > 0), s => Assert.Equal(300 * s.step + 25 * s.pressed, s.score));
        // Proves that the check above had samples to work on, well into the second sequence: there
        // the sixth press must show 300 * 1 + 25 * 6 = 450.
        Assert.Contains(seen, s => s.step == 1 && s.pressed == 6);
        Assert.Equal(900, gm.score);
        Assert.Equal(900, logic.score);
        Assert.Equal(1f, gm.repetitionPerc);
        Assert.Equal(game.time - 3, logic.time, 1);
        Assert.Equal(3, m.currDiskLevel);

        PlayUntil(() => ends.Count > 0, 4);
        // The recap page may take up to 120 frames to open; the loop stops as soon as it does, and
        // the next assertion fails if it never did.
        for (int i = 0; i < 120 && B.guiMgr.currentMenu?.m_CurrPageId != "gameRecap"; i++) Point(Vector2.Zero);
        Assert.Equal("gameRecap", B.guiMgr.currentMenu?.m_CurrPageId);
        Assert.Equal("900", Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        Assert.Equal(3, game.stars());
        Assert.Empty(Base.FindObjectsOfTypeAll<ColorsGameManager>());
    }

    [Fact]
    public void A_hand_resting_on_the_lit_button_presses_it_once_and_an_unlit_button_cannot_be_pressed()
    {
        Choose("Colors-P");
        Helper.Find("ColorsSkip")!.GetComponent<Button>()!.onClick.Invoke();
        PlayUntil(() => Mgr.initialized, 8, () => Vector2.Zero);
        var m = Mgr;
        // Lit is read again for each candidate, so this finds a button whose collider is off at
        // that moment.
        var unlit = m.buttons.First(b => b != Lit());
        for (int i = 0; i < 60; i++) Point(AnglesFor(unlit.transform.position));
        Assert.Equal(0, Gm.score);

        var first = Lit()!;
        // Stopping at the first point leaves the hand exactly where it pressed, which the second
        // half of the test needs.
        for (int i = 0; i < 20 && Gm.score == 0; i++) Point(AnglesFor(first.transform.position));
        Assert.Equal(25, Gm.score);
        // The next button lit elsewhere: the hand held where it pressed presses nothing more.
        Assert.NotSame(first, Lit());
        for (int i = 0; i < 60; i++) Point(AnglesFor(first.transform.position));
        Assert.Equal(25, Gm.score);
        Assert.Equal(1, m.currActiveButtonIDCounter);
    }

    [Fact]
    public void The_disks_turn_once_over_the_playback_of_the_sequence_just_done_and_come_back_to_rest()
    {
        Choose();
        Helper.Find("ColorsLevel1")!.GetComponent<Button>()!.onClick.Invoke();
        Helper.Find("ColorsSkip")!.GetComponent<Button>()!.onClick.Invoke();
        PlayUntil(() => Mgr.initialized, 8, () => Vector2.Zero);
        var m = Mgr;
        Assert.Equal(new[] { 3, 4, 5 }, m.colorsToBeSwitched);
        PlayUntil(() => m.currStepLevel == 1, 20);
        var disks = m.disks!.transform;
        int turning = 0;
        float most = 0;
        for (int i = 0; i < 240; i++)
        {
            Point(Vector2.Zero);
            // Counts the frames in which the disks are off their rest angle; at 60 frames a
            // second, 0.9 s makes 54 of them.
            if (disks.localEulerZ != 0) turning++;
            most = MathF.Max(most, disks.localEulerZ);
        }
        // Three notes of 0.3 s: 0.9 s of turning, a whole turn.
        Assert.InRange(turning, 52, 56);
        Assert.InRange(most, 340, 370);
        Assert.Equal(0, disks.localEulerZ);
        Assert.Equal(2, m.currDiskLevel);
        // The second entry of the easy level's lengths 3, 4, 5 is now in play.
        Assert.Equal(4, m.buttonsSequence.Length);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(8, 3)]
    [InlineData(12, 3)]
    [InlineData(3, 1)]
    public void A_sequence_drawn_on_a_clock_that_stands_still_ends_and_keeps_its_rules(int length, int diskLevel)
    {
        Choose();
        var m = Mgr;
        // The manager's steps are called by hand with no frame between them, so the clock does not
        // advance while the sequence is drawn. The order matters: the disk level decides which
        // disks are set, and the buttons are collected from those before the draw.
        m.init();
        m.currDiskLevel = diskLevel;
        m.setDisks();
        m.retrieveAllActiveButtons();
        m.generateNewColorSequence(length);
        Assert.Equal(length, m.buttonsSequence.Length);
        // At most six colours are used: length 3 allows 0 to 2, while lengths 8 and 12 both allow
        // 0 to 5.
        Assert.All(m.colorsSequence, c => Assert.InRange(c, 0, Math.Min(length, 6) - 1));
        Assert.All(m.buttonsSequence, b => Assert.InRange(b, 0, m.buttons.Count - 1));
        for (int i = 1; i < length; i++) Assert.NotEqual(m.buttonsSequence[i - 1], m.buttonsSequence[i]);
        // Button and colour must match one to one. Buttons 0, 1, 0 with colours 2, 1, 2 give two
        // pairs, two buttons and two colours; if button 0 also came with colour 0 there would be
        // three pairs for two buttons, and the check would fail.
        var pairs = m.buttonsSequence.Zip(m.colorsSequence).Distinct().ToList();
        Assert.Equal(pairs.Count, pairs.Select(p => p.First).Distinct().Count());
        Assert.Equal(pairs.Count, pairs.Select(p => p.Second).Distinct().Count());
    }

    [Fact]
    public void Two_game_buttons_pressed_within_the_wait_start_one_game()
    {
        Helper.Find("ColorsCodeColors-J")!.GetComponent<Button>()!.onClick.Invoke();
        // Half a second passes, so the second press falls after the first was accepted but before
        // its game has opened.
        host.Rt.Steps(30);
        Helper.Find("MonstersCodeMonsters-J")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(host.Rt.StepUntil(() => B.guiMgr.currentMenu?.m_CurrPageId == "videoEnv", 5));
        host.Rt.Steps(180);
        Assert.Equal("Colors", ((Game)B.activityMgr.currActivity!).name);
        Assert.Equal("Joystick", ((Game)B.activityMgr.currActivity!).smartObject);
        Assert.Single(B.activityMgr.activities);
    }
}

public class ColorsRulesTests
{
    /// <summary>
    /// Angles beyond 75 degrees are held at the limit, so -90 gives the same x as -75. Inverted, y
    /// is mirrored about -0.8: 75 degrees gives 3.7 upright and -1.6 - 3.7 = -5.3 inverted.
    /// </summary>
    [Theory]
    [InlineData(-75, 0, false, -7.15f, -1.05f)]
    [InlineData(75, 0, false, 1.95f, -1.05f)]
    [InlineData(-90, -75, false, -7.15f, -5.8f)]
    [InlineData(90, 75, false, 1.95f, 3.7f)]
    [InlineData(0, -75, true, -2.6f, 4.2f)]
    [InlineData(0, 90, true, -2.6f, -5.3f)]
    public void The_two_angles_place_the_hand(float across, float up, bool inverted, float x, float y)
    {
        var p = ColorsGameManager.HandFor(new Vector2(across, up), inverted);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Theory]
    [InlineData(1, new[] { 3, 4, 5 }, 1)]
    [InlineData(2, new[] { 5, 7, 8 }, 2)]
    [InlineData(3, new[] { 6, 8, 12 }, 3)]
    public void A_difficulty_sets_the_sequence_lengths_and_the_disks_at_the_start(int level, int[] lengths, int disks)
    {
        var (l, d) = ColorsGameManager.LevelOf(level);
        Assert.Equal(lengths, l);
        Assert.Equal(disks, d);
    }
}

public class ColorsSizeTests : ColorsPlay
{
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    public void The_how_to_play_card_and_the_game_page_keep_their_texts_whole_and_apart(int width, int height)
    {
        // The size is set before the game starts, so that its pages are laid out for it from the
        // beginning.
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        Choose();
        Assert.True(HowTo.tutorialPanel!.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
        HowTo.Skip();
        PlayUntil(() => Mgr.countdownPanel!.activeSelf, 2, () => Vector2.Zero);
        // One more frame runs with the countdown panel up before its texts are measured.
        Point(Vector2.Zero);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
    }
}
