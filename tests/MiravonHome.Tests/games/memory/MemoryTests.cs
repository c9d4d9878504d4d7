/*
 * Plays the memory game through simulated sensor angles and checks its rules. Choose starts the
 * game from its card; from then on each call of Point feeds one pair of angles and runs one frame.
 * PlayUntil repeats that with the angles Player works out from the board as it stands, so the
 * tests wait on the game's own state and count timeouts in game time. MemoryRulesTests needs no
 * played game: it calls the static rules directly and turns a single card in a bare host.
 * MemorySizeTests opens the same pages at several window sizes and looks for texts that are cut,
 * overlapping or too small.
 */
using System.Numerics;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Memory;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Sensors;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Memory;

/// <summary>Memory in the games scene as the program builds it, played through the sensor's two angles on the stepped clock.</summary>
public abstract class MemoryPlay(Action<FrameHost>? beforeLoad = null) : PointerGamePlay("D4:22:CD:00:10:01", beforeLoad)
{
    private readonly OneInScene<MemoryGameHandler> oneHandler = new();
    private protected MemoryGameHandler Handler => oneHandler.Value;
    private readonly OneInScene<MemoryTutorial> oneHowTo = new();
    private protected MemoryTutorial HowTo => oneHowTo.Value;

    /// <summary>The game chosen on its card's button for <paramref name="code"/>, its guide passed, the pointer's zero set.</summary>
    private protected Game Choose(string code = "Memory-J")
    {
        // Seeded before the start, so that what the game draws from GameRandom repeats from run to
        // run.
        GameRandom.InitState(38);
        return Start("MemoryCode" + code, 90);
    }

    /// <summary>The angles that bring the cursor to a world point (the inverse of the cursor's mapping, tool Joystick).</summary>
    private protected static Vector2 AnglesFor(Vector3 world) => new((world.X + 8) / 16 * 100 - 50, (world.Y + 4.5f) / 8 * 100 - 50);

    /// <summary>
    /// The query is lazy: each use reads the handler's children again, so it follows a newly dealt
    /// board. A test that needs the same card over several frames has to keep the card itself.
    /// </summary>
    private protected IEnumerable<MemoryCard> Board =>
        Handler.transform.Children.Select(c => c.GetComponent<MemoryCard>()).Where(c => c != null && c.gameObject.activeSelf)!;

    /// <summary>A player who remembers every card: the mate of the card turned first, else the first card still face down.</summary>
    private protected Vector2 Player()
    {
        var h = Handler;
        var open = h.alreadyFlippedCard?.GetComponent<MemoryCard>();
        // The mate shares the open card's cardIndex, so the open card has to be excluded by its
        // object or the player would choose it again. The tag narrows both searches to cards still
        // to be found.
        var pick = open != null
            ? Board.FirstOrDefault(c => c.cardIndex == open.cardIndex && c.gameObject != h.alreadyFlippedCard && c.gameObject.tag == MemoryGameHandler.TargetTag)
            : Board.FirstOrDefault(c => c.gameObject.tag == MemoryGameHandler.TargetTag);
        // With nothing to choose, the zero angles put the cursor at (0, -0.5). A card at the
        // world's origin would need the angles 0 and 6.25, since (0 + 4.5) / 8 * 100 - 50 = 6.25.
        return pick == null ? Vector2.Zero : AnglesFor(pick.transform.position);
    }

    /// <summary>
    /// The condition is tested before each frame, so nothing is stepped when it already holds. The
    /// timeout adds up Dt, which makes it independent of how fast the machine runs the test.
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
public class MemoryTests : MemoryPlay
{
    [Fact]
    public void Played_from_its_card_with_no_level_pressed_the_game_scores_its_pairs_and_boards_and_ends_at_the_goal()
    {
        var game = Choose();
        var gm = Gm;
        var logic = Logic;
        Assert.True(logic.onTutorial);
        Assert.Equal(8, gm.repetitionsIdealDefault);
        Assert.True(HowTo.popUps[0]!.activeSelf);
        float clock = logic.time;

        // Step 0: the four sides.
        foreach (var way in new[] { new Vector2(40, 0), new Vector2(-40, 0), new Vector2(0, 42), new Vector2(0, -45) })
            for (int i = 0; i < 20; i++) Point(way);
        // By the cursor's mapping the four angles lead to x 6.4 and -6.4 and to y 2.86 and -4.1,
        // all inside the frame that the tutorial keeps the cursor in.
        Assert.True(Handler.movementPhase);
        Assert.Equal(1, HowTo.popUpIndex);

        // Step 1: a 2 × 2 board, two pairs found, nothing scored, the game's clock still.
        PlayUntil(() => HowTo.popUpIndex == 2, 30);
        Assert.Equal(2, Handler.cardFound);
        Assert.True(HowTo.checkBoxes[0]!.activeSelf && HowTo.checkBoxes[1]!.activeSelf);
        Assert.Equal(0, gm.score);
        Assert.Equal(clock, logic.time);
        Assert.True(logic.onTutorial);

        // The countdown; at its end the level nobody chose (2) ends the tutorial mode and deals 3 columns × 2 rows.
        PlayUntil(() => Handler.countdownPanel!.activeSelf, 4);
        Assert.Empty(Board);
        PlayUntil(() => Handler.initialized, 6);
        Assert.False(logic.onTutorial);
        Assert.Equal(2, Handler.difficulty);
        Assert.Equal(6, Board.Count());
        // Sorting takes the shuffle out of the comparison: what counts is that each index from 0
        // to 2 lies on the board exactly twice.
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2 }, Board.Select(c => c.cardIndex).Order());
        // One more frame runs before the check, so the panel may be put away a frame after play
        // has begun.
        Point(Vector2.Zero);
        Assert.False(HowTo.howToPlay!.activeSelf);

        // Holds each rise of the score on its own. The condition below runs once per frame, so two
        // awards falling in one frame would show up as a single 100 and fail the comparison with
        // eight times 50.
        var gains = new List<int>();
        int last = 0;
        PlayUntil(() =>
        {
            if (gm.score != last)
            {
                gains.Add(gm.score - last);
                last = gm.score;
                Assert.Equal(gm.score, logic.score);
            }
            return gm.exitingGame;
        }, 62);
        // Three pairs and a board bonus, twice: one star after the first board keeps the second at 3 × 2; two stars
        // by the end of the second bring a board of 4 × 4, dealt as the goal is reached.
        Assert.Equal(Enumerable.Repeat(50, 8), gains);
        Assert.Equal((400, 1f), (gm.score, gm.repetitionPerc));
        Assert.True(Handler.gameEndForced);
        Assert.Equal(game.time - 3, logic.time, 1);
        // All 16 cards of the new board still carry the target tag: it was dealt, but no pair on
        // it has been found.
        Assert.Equal(16, Board.Count(c => c.gameObject.tag == MemoryGameHandler.TargetTag));

        PlayUntil(() => ends.Count > 0, 4);
        // Gives the recap page up to 120 frames to open. If it doesn't, the loop just ends and the
        // next assertion reports the page that is open instead.
        for (int i = 0; i < 120 && B.guiMgr.currentMenu?.m_CurrPageId != "gameRecap"; i++) Point(Vector2.Zero);
        Assert.Equal("gameRecap", B.guiMgr.currentMenu?.m_CurrPageId);
        Assert.Equal("400", Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        Assert.Equal(3, game.stars());
    }

    [Fact]
    public void Chosen_with_the_glass_raising_the_angle_moves_the_cursor_down()
    {
        Choose("Memory-G");
        Assert.Equal("Glass", ((Game)B.activityMgr.currActivity!).smartObject);
        HowTo.Skip();
        PlayUntil(() => Handler.initialized, 6);
        for (int i = 0; i < 3; i++) Point(new Vector2(0, 5));
        // Read back from the logic instead of being taken as 5, then held to ±75 as CursorFor
        // does, so the expected height rests on the angle the game really used. An angle of 50,
        // for instance, gives 3.5 unturned and -3.5 with the Glass.
        float up = Math.Clamp(Logic.lastAngles.Y, -75, 75);
        Assert.NotEqual(0f, up);
        Assert.Equal(-((up + 50) / 100 * 8 - 4.5f), Handler.cursor!.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 4, 4)]
    public void The_level_pressed_on_the_how_to_play_card_sets_the_first_board(int level, int columns, int rows)
    {
        Choose();
        Helper.Find("MemoryLevel" + level)!.GetComponent<Button>()!.onClick.Invoke();
        Helper.Find("MemorySkip")!.GetComponent<Button>()!.onClick.Invoke();
        // Pressing skip doesn't end the tutorial mode at once: it lasts until the first board is
        // dealt, which is what initialized reports.
        Assert.True(Logic.onTutorial);
        PlayUntil(() => Handler.initialized, 6);
        Assert.False(Logic.onTutorial);
        Assert.Equal(columns * rows, Board.Count());
        // Counting distinct positions gives the shape as well as the size, so a 2 × 3 board can't
        // pass for 3 × 2. It relies on cards of one column having exactly the same X, and those of
        // one row the same Y.
        Assert.Equal(columns, Board.Select(c => c.transform.position.X).Distinct().Count());
        Assert.Equal(rows, Board.Select(c => c.transform.position.Y).Distinct().Count());
    }

    [Fact]
    public void A_card_turns_after_2_s_of_dwell_the_ring_filling_from_half_a_second_and_a_frame_away_starts_the_wait_again()
    {
        Choose();
        HowTo.Skip();
        PlayUntil(() => Handler.initialized, 6);
        var h = Handler;
        var card = Board.First();
        var on = AnglesFor(card.transform.position);
        var ring = h.selectionProgress!;
        for (int i = 0; i < 60; i++) Point(on);
        // The 60 frames make 1 s of dwell. The ring stays empty for the first 0.5 s and fills over
        // the remaining 1.5 s, so it stands at a third here.
        Assert.Equal((1f - 0.5f) / 1.5f, ring.fillAmount, 2);
        Assert.Equal(0, card.flipping);
        // Between the cards: no card under the cursor for one frame.
        Point(AnglesFor(card.transform.position + new Vector3(0, (h.offset + 7.5f) / 3 / 2, 0)));
        // The single frame off the card clears the time as well as the ring, so the second already
        // spent on the card is lost.
        Assert.Equal(0f, h.hitTime);
        Assert.Equal(0f, ring.fillAmount);
        int frames = 0;
        while (card.flipping == 0 && frames < 200) { Point(on); frames++; }
        // The full 2 s are needed again, about 120 frames. Had the first second been kept, some 60
        // would have been enough.
        Assert.InRange(frames, 120, 122);
        Assert.Same(card.gameObject, h.alreadyFlippedCard);
        // The card turned first can't be chosen again.
        for (int i = 0; i < 180; i++) Point(on);
        // Three seconds on the open card, longer than a choice takes, don't even start the dwell
        // time.
        Assert.Equal(0f, h.hitTime);
    }

    [Fact]
    public void Two_different_cards_turn_back_after_4_s_and_no_card_can_be_chosen_meanwhile()
    {
        Choose();
        HowTo.Skip();
        PlayUntil(() => Handler.initialized, 6);
        var h = Handler;
        var first = Board.First();
        var other = Board.First(c => c.cardIndex != first.cardIndex);
        // The third card may well be the mate of one of the other two. That doesn't matter,
        // because it is only used to show that it can't be turned.
        var third = Board.First(c => c != first && c != other);
        while (h.alreadyFlippedCard == null) Point(AnglesFor(first.transform.position));
        while (other.flipping == 0) Point(AnglesFor(other.transform.position));
        Assert.False(h.flippEnabled);
        // 150 frames are 2.5 s: longer than the 2 s that would normally turn a card, yet short of
        // the 4 s after which the two cards turn back.
        for (int i = 0; i < 150; i++) Point(AnglesFor(third.transform.position));
        Assert.Equal(0f, h.hitTime);
        Assert.Equal(0, third.flipping);
        PlayUntil(() => h.flippEnabled, 3);
        // A value of -1 means that the card is on its way back, 1 that it is turning over, and 0
        // that it is at rest.
        Assert.Equal(-1, first.flipping);
        Assert.Equal(-1, other.flipping);
        Assert.Equal(0, Gm.score);
        for (int i = 0; i < 180; i++) Point(Vector2.Zero);
        Assert.Equal(0, first.flipping);
        Assert.InRange(first.Yaw, 0.001f, 3f);
        Assert.True(first.cover!.activeSelf);
    }
}

public class MemoryRulesTests
{
    /// <summary>
    /// The cursor's x is (across + 50) / 100 * 16 - 8 and its y is (up + 50) / 100 * 8 - 4.5, with
    /// both angles first held to ±75. So 120 counts as 75 and gives 12, and -90 counts as -75 and
    /// gives -6.5. In the last row -75 gives -6.5, the Glass makes it 6.5, and the tutorial's frame
    /// holds it at 3.5.
    /// </summary>
    [Theory]
    // across, up → cursor x, y; the Glass turns the vertical round; the tutorial holds the cursor inside its frame
    [InlineData(50, 0, false, false, 8, -0.5f)]
    [InlineData(-50, 0, false, false, -8, -0.5f)]
    [InlineData(75, 75, false, false, 12, 5.5f)]
    [InlineData(120, -90, false, false, 12, -6.5f)]
    [InlineData(0, 50, true, false, 0, -3.5f)]
    [InlineData(75, 75, false, true, 8, 3.5f)]
    [InlineData(-75, -75, true, true, -8, 3.5f)]
    public void The_two_angles_place_the_cursor(float across, float up, bool glass, bool tutorial, float x, float y)
    {
        var p = MemoryGameHandler.CursorFor(new Vector2(across, up), glass, tutorial);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    /// <summary>
    /// Below two stars the level's own board comes again: 2 × 2, 3 × 2 or 4 × 4. From two stars on
    /// the next size follows, and level 3 goes on to 5 × 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, 2)]
    [InlineData(1, 2, 3, 2)]
    [InlineData(2, 1, 3, 2)]
    [InlineData(2, 2, 4, 4)]
    [InlineData(3, 1, 4, 4)]
    [InlineData(3, 3, 5, 4)]
    public void A_cleared_board_is_followed_by_one_a_column_larger_from_two_stars(int level, int stars, int columns, int rows) =>
        Assert.Equal((columns, rows), MemoryGameHandler.NextBoard(level, stars));

    [Fact]
    public void The_largest_board_has_a_picture_for_each_pair_and_a_card_turns_under_3_degrees_a_frame_at_30_frames_a_second()
    {
        // The 5 × 4 board that follows level 3 is the largest and needs 10 different pictures. The
        // turning speed is bounded because a card turning back stops inside a window of 3 degrees,
        // which a larger step could jump over.
        Assert.True(MemoryArt.PictureCount >= 5 * 4 / 2);
        Assert.True(MemoryScene.TurnSpeed / 30 < 3);
    }

    /// <summary>
    /// At 60 frames a second, 85 moves the card about 1.4 degrees a frame, so it lands inside the
    /// window. 230 moves it about 3.8 degrees and can pass over the whole window in one step, yet
    /// the card must still come to rest.
    /// </summary>
    [Theory]
    [InlineData(85f)]
    [InlineData(230f)]
    public void A_card_turned_back_stops_within_3_degrees_of_its_start_even_when_a_frame_steps_over_the_window(float speed)
    {
        using var host = new FrameHost();
        var go = new GameObject("Card");
        var card = go.AddComponent<MemoryCard>();
        card.RotationSpeed = speed;
        card.flipping = 1;
        int frames = 0;
        while (card.flipping != 0 && frames++ < 2000) host.Rt.Step(1f / 60);
        Assert.True(card.Yaw > 180);
        card.flipping = -1;
        while (card.flipping != 0 && frames++ < 20000) host.Rt.Step(1f / 60);
        Assert.Equal(0, card.flipping);
        // The lower bound matters too: a stop at exactly 0, or just short of a full turn, would
        // fail.
        Assert.InRange(card.Yaw, 0.001f, 3f);
    }
}

public class MemorySizeTests() : MemoryPlay
{
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    public void The_how_to_play_card_and_the_game_page_keep_their_texts_whole_and_apart(int width, int height)
    {
        // Set before the game is chosen, so that its card and its page open at this size.
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        Choose();
        Assert.True(HowTo.tutorialPanel!.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
        HowTo.Skip();
        PlayUntil(() => Handler.countdownPanel!.activeSelf, 2);
        Point(Vector2.Zero);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
    }
}
