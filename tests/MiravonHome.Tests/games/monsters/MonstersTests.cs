/*
 * Plays the monsters game, loaded from its bundle, through simulated sensor angles and checks its
 * rules. Choose starts it from its card; Player then looks up the monster tagged as the target,
 * turns its place into angles, and PlayUntil feeds these in frame by frame until the awaited state
 * is reached. The tutorial and play map angles to the wall differently, so every conversion has to
 * know which of the two is running. MonstersRulesTests checks the mapping and the levels as static
 * functions, and MonstersSizeTests checks the texts at several window sizes.
 */
using System.Numerics;
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Monsters;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Sensors;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Monsters;

/// <summary>Monsters from its bundle in the games scene as the program builds it, played through the sensor's two angles.</summary>
public abstract class MonstersPlay() : PointerGamePlay("D4:22:CD:00:10:01", h => MonstersBundle.Write(h.Data))
{
    private readonly OneInScene<MonstersGameManager> oneMgr = new();
    private protected MonstersGameManager Mgr => oneMgr.Value;
    private readonly OneInScene<MonstersTutorial> oneHowTo = new();
    private protected MonstersTutorial HowTo => oneHowTo.Value;

    private protected Game Choose(string code = "Monsters-J")
    {
        // Seeded before the start, so that what the game draws from GameRandom is the same in
        // every run.
        GameRandom.InitState(31);
        // The content lands 1.5 s after the calibration.
        var game = Start("MonstersCode" + code, 150);
        Assert.Single(Base.FindObjectsOfTypeAll<MonstersGameManager>());
        return game;
    }

    /// <summary>The angles that bring the light to a world point (tool Joystick).</summary>
    private protected static Vector2 AnglesFor(Vector3 p, bool tutorial) =>
        new((p.X + 12) / 24 * 100 - 50, tutorial ? (p.Y + 8.5f) / 15 * 100 - 50 : (p.Y + 9) / 16 * 100 - 50);

    /// <summary>A player who watched the hint: the light on the monster to find, else on the wall's middle.</summary>
    private protected Vector2 Player()
    {
        var m = Mgr;
        // A shelf can be without a monster, hence the null test before the tag is read. When no
        // shelf holds a target, the light rests at (0, -1).
        var target = m.mensole.Select(s => s.GetComponent<Mensola>()!.currMoster).FirstOrDefault(x => x != null && x.tag == MonstersGameManager.TargetTag);
        // The manager's initialized flag selects the mapping. Both agree at height -1, where the
        // angle is 0, but not at the edges: a monster at 6.5 needs an angle of 50 in the tutorial
        // and 46.875 in play.
        return target == null ? Vector2.Zero : AnglesFor(target.transform.position, !m.initialized);
    }

    /// <summary>
    /// Looks the target up anew on every frame, so the light follows when a find moves the target
    /// or a new wall is built. The timeout counts game seconds.
    /// </summary>
    private protected void PlayUntil(Func<bool> done, float timeout)
    {
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, "timed out in game time");
            Point(Player());
        }
    }
}

[Fixtures.LongFlow]
public class MonstersTests : MonstersPlay
{
    [Fact]
    public void Played_from_its_card_the_tutorials_two_finds_count_and_ten_more_reach_the_goal_of_the_medium_level()
    {
        var game = Choose();
        var gm = Gm;
        var logic = Logic;
        var m = Mgr;
        Assert.True(logic.onTutorial);
        float clock = logic.time;

        foreach (var way in new[] { new Vector2(30, 0), new Vector2(-30, 0), new Vector2(0, 30), new Vector2(0, -30) })
            for (int i = 0; i < 10; i++) Point(way);
        // In the tutorial's mapping the four angles of 30 lead to x 7.2 and -7.2 and to y 3.5 and
        // -5.5, ten frames each.
        Assert.True(m.movementPhase);
        Assert.Equal(1, HowTo.popUpIndex);

        PlayUntil(() => HowTo.popUpIndex == 2, 10);
        // Counted through IsAlive, so that entries whose object has been destroyed don't count as
        // shelves.
        Assert.Equal(4, m.mensole.Count(EngineObject.IsAlive));
        PlayUntil(() => HowTo.popUpIndex == 3, 15);
        // The tutorial's two finds go into totalMonsters but earn no points. That is why the goal
        // of 12 leaves ten finds for play, and why the score is (12 - 2) * 50 = 500 at the end.
        Assert.Equal(2, m.totalMonsters);
        Assert.Equal(0, gm.score);
        Assert.Equal(clock, logic.time);

        PlayUntil(() => m.initialized, 8);
        Assert.False(logic.onTutorial);
        Assert.Equal((2, 12, 2f), (m.difficulty, gm.repetitionsIdealDefault, m.hintTime));
        Assert.Equal(16, m.mensole.Count);
        Assert.False(HowTo.tutorialPanel!.activeInHierarchy);

        // Each entry packs the wall's size and the finds so far into one number: 2008 is a wall of
        // 20 shelves at 8 finds. This can be taken apart again because the finds stay below 100.
        var boards = new List<int>();
        int finds = m.totalMonsters;
        PlayUntil(() =>
        {
            if (m.totalMonsters != finds)
            {
                finds = m.totalMonsters;
                Assert.Equal((finds - 2) * 50, gm.score);
                Assert.Equal(gm.score, logic.score);
            }
            // Recorded only while monsterFound is 0, when nothing has been found on the present
            // wall, and only when the entry differs from the last one, so that the frames in
            // between don't repeat it.
            if (m.monsterFound == 0 && m.mensole.Count > 0 && (boards.Count == 0 || boards[^1] != m.mensole.Count * 100 + finds)) boards.Add(m.mensole.Count * 100 + finds);
            return gm.exitingGame;
        }, 60);
        Assert.Equal(12, m.totalMonsters);
        Assert.Equal(500, gm.score);
        Assert.Equal(1f, gm.repetitionPerc);
        Assert.Equal(game.time - 3, logic.time, 1);
        // The wall grew by a row after the eighth find counted since the start: the sixth of play.
        Assert.Contains(boards, b => b / 100 == 20 && b % 100 == 8);
        // Together with the line above this pins the moment: the larger wall is there at 8 finds
        // and at no smaller count.
        Assert.DoesNotContain(boards, b => b / 100 == 20 && b % 100 < 8);
        // The shelves are gone only after a further frame, so one is run before the list is
        // checked.
        Point(Vector2.Zero);
        Assert.Empty(m.mensole);

        PlayUntil(() => ends.Count > 0, 4);
        for (int i = 0; i < 120 && B.guiMgr.currentMenu?.m_CurrPageId != "gameRecap"; i++) Point(Vector2.Zero);
        Assert.Equal("gameRecap", B.guiMgr.currentMenu?.m_CurrPageId);
        Assert.Equal("500", Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        Assert.Equal(3, game.stars());
        // The content left with the game.
        Assert.Empty(Base.FindObjectsOfTypeAll<MonstersGameManager>());
    }

    [Fact]
    public void The_ghost_caught_in_the_light_costs_50_to_87_points_and_half_a_second_of_dwell_and_cannot_be_caught_again_at_once()
    {
        Choose();
        var m = Mgr;
        foreach (var way in new[] { new Vector2(30, 0), new Vector2(-30, 0), new Vector2(0, 30), new Vector2(0, -30) })
            for (int i = 0; i < 10; i++) Point(way);
        PlayUntil(() => HowTo.popUpIndex == 2, 10);
        var ghost = m.ghost!;
        // The ghost comes and goes by itself, so the test waits up to 90 frames with the light at
        // rest until it shows.
        for (int i = 0; i < 90 && !ghost.activeSelf; i++) Point(Vector2.Zero);
        Assert.True(ghost.activeSelf);
        int before = Gm.score;
        float dwell = m.accumulator;
        int frames = 0;
        while (Gm.score == before && frames++ < 120) Point(AnglesFor(ghost.transform.position, true));
        Assert.InRange(before - Gm.score, 50, 87);
        // The loss is exact to three decimals, so the dwell time must not have grown while the
        // light was moving to the ghost.
        Assert.Equal(dwell - 0.5f, m.accumulator, 3);
        // Losing its tag is what protects the player from a second catch: the half second of light
        // that follows costs nothing more.
        Assert.Equal(MonstersGameManager.Untagged, ghost.tag);
        int after = Gm.score;
        for (int i = 0; i < 30; i++) Point(AnglesFor(ghost.transform.position, true));
        Assert.Equal(after, Gm.score);
    }

    [Fact]
    public void While_a_board_shows_its_target_the_target_alone_is_in_full_light_and_then_only_the_pool_of_light_is()
    {
        Choose();
        Helper.Find("MonstersSkip")!.GetComponent<Button>()!.onClick.Invoke();
        PlayUntil(() => Mgr.initialized, 8);
        Point(Vector2.Zero);
        var m = Mgr;
        Assert.False(m.pointLight!.gameObject.activeSelf);
        // Kept as a list, so that the later checks look at the same monsters after the light has
        // moved.
        var monsters = m.mensole.Select(s => s.GetComponent<Mensola>()!.currMoster!).ToList();
        // Single also proves that the wall has exactly one target; none or two would throw.
        var target = monsters.Single(x => x.tag == MonstersGameManager.TargetTag);
        Assert.Equal(1f, target.GetComponent<SpriteRenderer>()!.color.r);
        Assert.All(monsters.Where(x => x != target), x => Assert.Equal(MonstersSpot.Dark, x.GetComponent<SpriteRenderer>()!.color.r));
        // After the hint the light is back: its pool is lit, the target as dark as the rest when the light is away.
        for (int i = 0; i < 130; i++) Point(new Vector2(60, 60));
        // The 130 frames last about 2.2 s and so outlast the 2 s hint of this level. The angles of
        // 60 would reach beyond the wall, so the light is held in its upper right corner at (12,
        // 6.5).
        Assert.True(m.pointLight.gameObject.activeSelf);
        Assert.Equal(MonstersSpot.Dark, target.GetComponent<SpriteRenderer>()!.color.r);
        for (int i = 0; i < 5; i++) Point(AnglesFor(target.transform.position, false));
        Assert.Equal(1f, target.GetComponent<SpriteRenderer>()!.color.r);
    }

    [Fact]
    public void Chosen_with_the_glass_raising_the_angle_moves_the_light_down()
    {
        Choose("Monsters-G");
        Helper.Find("MonstersSkip")!.GetComponent<Button>()!.onClick.Invoke();
        PlayUntil(() => Mgr.initialized, 8);
        for (int i = 0; i < 3; i++) Point(new Vector2(0, 5));
        // The angle the logic measured is used for the expected height, not the 5 that was asked
        // for.
        float up = Logic.lastAngles.Y;
        Assert.NotEqual(0f, up);
        // Turned round, then held to the wall: unturned, the same angle would hold it at the top clamp instead.
        Assert.Equal(Math.Clamp(-((up + 50) / 100 * 16 - 9), -8.5f, 6.5f), Mgr.pointLight!.transform.position.Y, 3);
        // Makes sure that the case can tell the two directions apart: if turned and unturned
        // heights were equal, the assertion above would prove nothing.
        Assert.NotEqual(Math.Clamp((up + 50) / 100 * 16 - 9, -8.5f, 6.5f), Mgr.pointLight.transform.position.Y);
    }

    /// <summary>
    /// Levels 1 and 3 start on square walls of 9 and 25 shelves. Only level 1 lowers the goal, to 6
    /// finds.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(3, 5, 5)]
    public void The_level_pressed_on_the_how_to_play_card_sets_the_first_wall(int level, int side, int _)
    {
        Choose();
        Helper.Find("MonstersLevel" + level)!.GetComponent<Button>()!.onClick.Invoke();
        Helper.Find("MonstersSkip")!.GetComponent<Button>()!.onClick.Invoke();
        PlayUntil(() => Mgr.initialized, 8);
        Assert.Equal(side * side, Mgr.mensole.Count);
        Assert.Equal(level == 1 ? 6 : 12, Gm.repetitionsIdealDefault);
    }
}

public class MonstersRulesTests
{
    /// <summary>
    /// In play x is (across + 50) / 100 * 24 - 12 and y is (up + 50) / 100 * 16 - 9, held to ±12
    /// and to -8.5 and 6.5. So 90 would give 21.6 and is held at 12, while 46.875 gives exactly
    /// 6.5. The tutorial uses 15 and 8.5 for the height instead, so that ±50 reaches the two edges
    /// precisely.
    /// </summary>
    [Theory]
    [InlineData(50, 0, false, false, 12, -1)]
    [InlineData(-50, 0, false, false, -12, -1)]
    [InlineData(90, 46.875f, false, false, 12, 6.5f)]
    [InlineData(0, -46.875f, false, false, 0, -8.5f)]
    [InlineData(0, 20, true, false, 0, -2.2f)]
    [InlineData(50, 50, false, true, 12, 6.5f)]
    [InlineData(0, -50, false, true, 0, -8.5f)]
    public void The_two_angles_place_the_spotlight(float across, float up, bool glass, bool tutorial, float x, float y)
    {
        var p = MonstersGameManager.LightFor(new Vector2(across, up), glass, tutorial);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    /// <summary>
    /// A choice of 0, no level pressed, gives the same as 2. A choice of 3 keeps level 2 with its
    /// goal and hint, and only starts on a larger wall.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 4, 12, 2f)]
    [InlineData(1, 1, 3, 6, 1f)]
    [InlineData(2, 2, 4, 12, 2f)]
    [InlineData(3, 2, 5, 12, 2f)]
    public void A_level_chosen_sets_the_level_the_first_wall_the_goal_and_the_hint(int chosen, int level, int board, int goal, float hint) =>
        Assert.Equal((level, board, goal, hint), MonstersGameManager.LevelOf(chosen));
}

public class MonstersSizeTests : MonstersPlay
{
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    public void The_how_to_play_card_and_the_game_page_keep_their_texts_whole_and_apart(int width, int height)
    {
        // Has to come before Choose, so that the card and the page open at this size.
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        Choose();
        Assert.True(HowTo.tutorialPanel!.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
        HowTo.Skip();
        PlayUntil(() => Mgr.countdownPanel!.activeSelf, 2);
        Point(Vector2.Zero);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
    }
}
