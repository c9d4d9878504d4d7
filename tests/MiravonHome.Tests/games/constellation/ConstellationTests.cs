/*
 * Plays the Constellation game one frame at a time from simulated sensor angles and checks how the
 * sight is held on a star, how stars are linked and scored, and how constellations follow one
 * another. ConstellationPlay holds the shared steps: Choose starts the game and must come before
 * Mgr, HowTo or Sight is read, then PlayUntil or direct Point calls feed one pair of angles per
 * frame. Tests that don't need the practice go through SkipToPlay, which returns once the manager
 * is initialized. Some tests set currConstellationActive and call init to jump to a given
 * constellation. ConstellationRulesTests checks the static rules and the bundle's star data
 * without playing.
 */
using System.Numerics;
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Constellation;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Sensors;
using Platform.Graphics;
using Platform.Physics2D;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Constellation;

/// <summary>Constellation from its bundle in the games scene as the program builds it, played through the sensor's two angles.</summary>
public abstract class ConstellationPlay() : PointerGamePlay("D4:22:CD:00:10:05", h => ConstellationBundle.Write(h.Data))
{
    private readonly OneInScene<ConstellationGameManager> oneMgr = new();
    private protected ConstellationGameManager Mgr => oneMgr.Value;
    private readonly OneInScene<ConstellationTutorial> oneHowTo = new();
    private protected ConstellationTutorial HowTo => oneHowTo.Value;
    private protected ShootingStar Sight => Mgr.sight!.GetComponent<ShootingStar>()!;

    private protected Game Choose()
    {
        // The content lands 1.5 s after the calibration.
        var game = Start("GameConstellation", 150);
        Assert.Single(Base.FindObjectsOfTypeAll<ConstellationGameManager>());
        return game;
    }

    /// <summary>The angles that bring the sight to a world point (not turned round).</summary>
    private protected static Vector2 AnglesFor(Vector3 p) => new((p.X + 7) / 14 * 80 - 40, (p.Y + 5.5f) / 10 * 80 - 40);

    /// <summary>
    /// Takes the first active marker of the current constellation, or null when none is active, as
    /// after the last star of the last constellation.
    /// </summary>
    private protected GameObject? Shown() => Mgr.currConstMarkers.FirstOrDefault(s => s.activeSelf);

    /// <summary>A player who holds the sight on the star shown, else at the sky's middle.</summary>
    private protected Vector2 Player() => Shown() is { } s ? AnglesFor(s.transform.position) : Vector2.Zero;

    /// <summary>
    /// The condition is evaluated before each frame, so it also serves tests as a per-frame probe,
    /// and nothing is played if it already holds. The player function is asked again each frame
    /// because the star shown changes.
    /// </summary>
    private protected void PlayUntil(Func<bool> done, float timeout, Func<Vector2>? player = null)
    {
        for (float t = 0; !done(); t += Dt)
        {
            // The message searches the scene: it is written only when the time is up.
            if (t >= timeout)
                Assert.Fail($"timed out in game time: pop-up {Base.FindObjectsOfTypeAll<ConstellationTutorial>().FirstOrDefault()?.popUpIndex}, done {Base.FindObjectsOfTypeAll<ConstellationGameManager>().FirstOrDefault()?.markersDone}, {Base.FindObjectsOfTypeAll<ConstellationGameManager>().FirstOrDefault()?.currConstellationActive}");
            Point((player ?? Player)());
        }
    }

    /// <summary>
    /// The practice first waits for movement in all four directions; these angles stay well inside
    /// the 40 degrees that reach the edges.
    /// </summary>
    private protected void MoveEverywhere()
    {
        foreach (var way in new[] { new Vector2(20, 0), new Vector2(-20, 0), new Vector2(0, 25), new Vector2(0, -25) })
            for (int i = 0; i < 10; i++) Point(way);
    }
}

[Fixtures.LongFlow(Seconds = 10)]
public class ConstellationTests : ConstellationPlay
{
    [Fact]
    public void Played_from_its_card_the_practice_scores_nothing_and_six_constellations_from_Draco_fill_the_progress_and_end_the_game()
    {
        var game = Choose();
        var gm = Gm;
        var logic = Logic;
        var m = Mgr;
        Assert.True(logic.onTutorial);
        Assert.Equal(6, gm.repetitionsIdealDefault);
        float clock = logic.time;

        MoveEverywhere();
        Assert.True(m.movementDone);
        Assert.Equal(1, HowTo.popUpIndex);
        Assert.Equal(CONSTELLATIONS.Aquila, m.currConstellationActive);
        // The practice: a hint circle round each star of Aquila in turn, no points.
        var circles = HowTo.circleMarkes;
        // The highest star index seen by the probe below. Without it the hint checks could pass
        // without having run; a final value of 5 shows they went on to the sixth star.
        int k = 0;
        PlayUntil(() =>
        {
            if (HowTo.popUpIndex == 1 && m.markersDone < 6)
            {
                // Exactly one circle may be active, and its index must equal the number of stars
                // already linked.
                Assert.Equal(new[] { m.markersDone }, Enumerable.Range(0, 6).Where(i => circles[i]!.activeSelf));
                Assert.Equal(circles[m.markersDone]!.transform.position.X, Shown()!.transform.position.X, 3);
                k = Math.Max(k, m.markersDone);
            }
            return HowTo.popUpIndex == 2;
        }, 15);
        Assert.Equal(5, k);
        Assert.All(circles, c => Assert.False(c!.activeSelf));
        Assert.Equal(6, m.markersDone);
        PlayUntil(() => HowTo.popUpIndex == 3, 20);
        // The count runs on over both practice constellations, 6 + 6, and goes back to 0 one frame
        // later.
        Assert.Equal(12, m.markersDone);
        Point(Vector2.Zero);
        Assert.Equal(0, m.markersDone);
        Assert.True(m.countdownPanel!.activeSelf || !m.initialized);
        Assert.Equal(0, gm.score);
        Assert.Equal(clock, logic.time);

        PlayUntil(() => m.initialized, 8);
        Assert.False(logic.onTutorial);
        Assert.Equal(CONSTELLATIONS.Draco, m.currConstellationActive);
        Assert.Equal(7, m.currConstMarkers.Length);
        Assert.Same(m.currConstMarkers[0], Shown());
        Assert.All(m.linesRenderers, l => Assert.Equal(0, l.GetComponent<WorldLine>()!.Length()));
        // The card closes 4 s (real time) after the last step opened.
        Point(Player());
        Assert.False(HowTo.tutorialPanel!.activeInHierarchy);
        Assert.False(HowTo.howToPlay!.activeSelf);

        // The probe below notes each constellation as it first appears; the opening one has to be
        // put in by hand, since only changes are added.
        var order = new List<CONSTELLATIONS> { m.currConstellationActive };
        float last = 0;
        int links = 0, score = 0;
        PlayUntil(() =>
        {
            Assert.True(gm.repetitionPerc >= last, "the progress fell back");
            last = gm.repetitionPerc;
            if (m.currConstellationActive != order[^1]) order.Add(m.currConstellationActive);
            if (gm.score != score)
            {
                // The score is compared each frame, so two links in one frame, or a link worth
                // anything but 50, fail here and not just in the final sum.
                Assert.Equal(score + 50, gm.score);
                score = gm.score;
                links++;
                Assert.Equal(gm.score, logic.score);
            }
            return gm.exitingGame;
        }, 62);
        Assert.Equal(new[] { CONSTELLATIONS.Draco, CONSTELLATIONS.Orion1, CONSTELLATIONS.Cancer, CONSTELLATIONS.Pisces1, CONSTELLATIONS.Leo, CONSTELLATIONS.Scorpius }, order);
        // One link is scored per star, the first star of a constellation included: 35 links at 50
        // points make 1750.
        Assert.Equal(7 + 6 + 5 + 5 + 6 + 6, links);
        Assert.Equal(links * 50, gm.score);
        Assert.Equal(1f, gm.repetitionPerc);
        Assert.Equal(game.time - 3, logic.time, 1);
        // Once the game is ending nothing moves the sight any more, the how-to-play's steps included.
        var still = m.sight!.transform.position;
        // These angles would take the sight to the top right corner if it still followed them.
        for (int i = 0; i < 10; i++) Point(new Vector2(40, 40));
        Assert.Equal(still, m.sight.transform.position);
        // Each linked star stays as a larger copy without a collider; Scorpius's figure is fading in.
        var marked = m.ConstellationObject(CONSTELLATIONS.Scorpius)!.transform.Find("markedStars")!.Children.Select(c => c.gameObject).ToList();
        Assert.Equal(6, marked.Count);
        Assert.All(marked, c => Assert.False(c.GetComponent<BoxCollider2D>()!.enabled));
        Assert.All(marked, c => Assert.Equal(2f, c.transform.localScale.X, 3));

        PlayUntil(() => ends.Count > 0, 4, () => Vector2.Zero);
        for (int i = 0; i < 120 && B.guiMgr.currentMenu?.m_CurrPageId != "gameRecap"; i++) Point(Vector2.Zero);
        Assert.Equal("gameRecap", B.guiMgr.currentMenu?.m_CurrPageId);
        Assert.Equal((links * 50).ToString(System.Globalization.CultureInfo.InvariantCulture), Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        Assert.Equal(3, game.stars());
        Assert.Empty(Base.FindObjectsOfTypeAll<ConstellationGameManager>());
    }

    /// <summary>
    /// Level 0 presses no level button, which leaves the game on its default start, Draco. A level
    /// is pressed before the skip, while the how-to-play card is still open. The sight rests near
    /// the middle until play begins.
    /// </summary>
    private void SkipToPlay(int level = 0)
    {
        Choose();
        if (level > 0) Helper.Find("ConstellationLevel" + level)!.GetComponent<Button>()!.onClick.Invoke();
        Helper.Find("ConstellationSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
        PlayUntil(() => Mgr.initialized, 8, () => Vector2.Zero);
    }

    [Fact]
    public void The_sight_on_a_star_is_held_there_whatever_the_angles_until_a_second_links_it_and_then_follows_the_angles_again()
    {
        SkipToPlay();
        var m = Mgr;
        var star = Shown()!;
        var at = star.transform.position;
        // Onto the star's edge: the sight snaps to its middle.
        var edge = at + new Vector3(0.4f, 0.3f, 0);
        // The offset of 0.4 and 0.3 puts the aim half a unit from the star's middle, so an exact
        // match with the star's position can only come from the snap.
        for (int i = 0; i < 6; i++) Point(AnglesFor(edge));
        Assert.True(Sight.inMarker);
        Assert.Equal(at.X, Mgr.sight!.transform.position.X, 3);
        Assert.Equal(at.Y, Mgr.sight.transform.position.Y, 3);
        // Starts at 6 because the frames above already count toward the dwell.
        int frames = 6;
        // If no link ever comes, the loop leaves the count at 91, which the range check below
        // rejects.
        while (Gm.score == 0 && frames++ < 90)
        {
            // Aims at the bottom left corner, far from the star, to show that the hold ignores the
            // angles.
            Point(new Vector2(-40, -40));
            // Checked only while there is no score, because the link that brings the points also
            // lets the sight go.
            if (Gm.score == 0) Assert.Equal(at.X, Mgr.sight.transform.position.X, 3);
        }
        // A second of dwell, whatever the angles did meanwhile.
        Assert.InRange(frames, 58, 66);
        Assert.Equal(50, Gm.score);
        Assert.Same(m.currConstMarkers[1], Shown());
        for (int i = 0; i < 3; i++) Point(new Vector2(-40, -40));
        // The corner that -40, -40 stands for, reached within three frames of the release.
        Assert.Equal(-7f, Mgr.sight.transform.position.X, 3);
        Assert.Equal(-5.5f, Mgr.sight.transform.position.Y, 3);
    }

    [Fact]
    public void The_line_to_the_next_star_shoots_out_after_a_link_shrinks_back_then_grows_with_the_dwell_and_keeps_its_whole_length_once_linked()
    {
        SkipToPlay();
        var m = Mgr;
        PlayUntil(() => Gm.score == 50, 3);
        var first = m.currConstMarkers[0].transform.position;
        var second = m.currConstMarkers[1].transform.position;
        float whole = Vector2.Distance(new Vector2(first.X, first.Y), new Vector2(second.X, second.Y));
        var line = m.linesRenderers[0].GetComponent<WorldLine>()!;
        // Right after the link the line reaches out toward the next star and falls back slowly for half a second.
        Point(new Vector2(-40, -40));
        Assert.InRange(line.Length(), whole * 0.9f, whole);
        // Fifteen of the thirty frames of the fall have now passed, so about half the length is
        // left.
        for (int i = 0; i < 14; i++) Point(new Vector2(-40, -40));
        Assert.InRange(line.Length(), whole * 0.45f, whole * 0.55f);
        // Forty frames in all, past the half second, so the line must be gone.
        for (int i = 0; i < 25; i++) Point(new Vector2(-40, -40));
        Assert.Equal(0f, line.Length(), 3);
        // On the star the line grows with the dwell; turned away meanwhile the sight stays held and it grows on.
        for (int i = 0; i < 30; i++) Point(AnglesFor(second));
        Assert.InRange(line.Length(), whole * 0.4f, whole * 0.6f);
        // With 42 of about 60 dwell frames done, the line should stand near 0.7 of its length.
        for (int i = 0; i < 12; i++) Point(new Vector2(40, 40));
        Assert.InRange(line.Length(), whole * 0.6f, whole * 0.8f);
        Assert.Equal(50, Gm.score);
        PlayUntil(() => Gm.score == 100, 1, () => new Vector2(40, 40));
        Assert.Equal(whole, line.Length(), 3);
        // A further second, longer than the half-second fall seen earlier, shows that a linked
        // line does not shrink back.
        for (int i = 0; i < 60; i++) Point(new Vector2(40, 40));
        Assert.Equal(whole, line.Length(), 3);
    }

    [Theory]
    [InlineData(1, CONSTELLATIONS.Aquila)]
    [InlineData(2, CONSTELLATIONS.Draco)]
    [InlineData(3, CONSTELLATIONS.Cancer)]
    public void The_level_pressed_on_the_how_to_play_card_chooses_the_first_constellation(int level, CONSTELLATIONS first)
    {
        SkipToPlay(level);
        Assert.Equal(first, Mgr.currConstellationActive);
        Assert.True(Mgr.ConstellationObject(first)!.activeSelf);
        Assert.Single(Mgr.constellations!.transform.Children, c => c.gameObject.activeSelf);
    }

    [Fact]
    public void A_level_pressed_during_the_practice_keeps_the_practice_on_its_two_constellations_and_it_ends()
    {
        Choose();
        var m = Mgr;
        MoveEverywhere();
        // Halfway through Aquila's six stars, so a change of constellation would show at once.
        PlayUntil(() => m.markersDone == 3, 10);
        Helper.Find("ConstellationLevel3")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(CONSTELLATIONS.Aquila, m.currConstellationActive);
        PlayUntil(() => HowTo.popUpIndex == 2, 10);
        // Waits for the second practice constellation to have its markers, not just for Aquila to
        // end.
        PlayUntil(() => m.currConstMarkers.Length > 0 && m.currConstellationActive != CONSTELLATIONS.Aquila, 6);
        Assert.Equal(CONSTELLATIONS.Camelopardalis, m.currConstellationActive);
        PlayUntil(() => m.initialized, 30);
        // The level pressed during the practice takes effect only now, when real play starts.
        Assert.Equal(CONSTELLATIONS.Cancer, m.currConstellationActive);
        Assert.Equal(0, Gm.score);
    }

    /// <summary>
    /// The easy level begins on the same two constellations the practice has just used, so any
    /// link, line or fading figure not cleared would show up here.
    /// </summary>
    [Fact]
    public void On_the_easy_level_Camelopardalis_comes_after_Aquila_with_no_line_and_no_figure_left_from_the_practice()
    {
        Choose();
        var m = Mgr;
        Helper.Find("ConstellationLevel1")!.GetComponent<Button>()!.onClick.Invoke();
        MoveEverywhere();
        PlayUntil(() => m.initialized, 40);
        Assert.Equal(CONSTELLATIONS.Aquila, m.currConstellationActive);
        var aquila = m.ConstellationObject(CONSTELLATIONS.Aquila)!;
        // The figure is faded by its alpha: 0 is hidden, 1 is fully lit.
        Assert.Equal(0f, aquila.GetComponent<SpriteRenderer>()!.color.a);
        Assert.Empty(aquila.transform.Find("markedStars")!.Children);
        PlayUntil(() => m.currConstellationActive == CONSTELLATIONS.Camelopardalis, 15);
        // Six stars at 50 points each.
        Assert.Equal(300, Gm.score);
        var camel = m.ConstellationObject(CONSTELLATIONS.Camelopardalis)!;
        Assert.Equal(0f, camel.GetComponent<SpriteRenderer>()!.color.a);
        Assert.All(m.linesRenderers, l => Assert.Equal(0f, l.GetComponent<WorldLine>()!.Length()));
        Assert.Empty(camel.transform.Find("markedStars")!.Children);
        Assert.Same(m.currConstMarkers[0], Shown());
        // One constellation of six done: a sixth of the progress, kept at the new one.
        Assert.Equal(1 / 6f, Gm.repetitionPerc, 3);
    }

    [Fact]
    public void The_last_star_of_the_twelfth_constellation_lights_it_up_and_no_further_constellation_comes()
    {
        SkipToPlay();
        var m = Mgr;
        // init sets up whichever constellation this field names, so the field must be set first.
        m.currConstellationActive = CONSTELLATIONS.Orion2;
        m.init();
        var figure = m.ConstellationObject(CONSTELLATIONS.Orion2)!.GetComponent<SpriteRenderer>()!;
        PlayUntil(() => Shown() == null, 10);
        Assert.Equal(300, Gm.score);
        // Five seconds with no star shown, during which Player holds the sight at the middle; time
        // enough for the figure to fade in and for a wrong next constellation to appear.
        for (int i = 0; i < 300; i++) Point(Player());
        Assert.Equal(1f, figure.color.a);
        Assert.Equal(12, (int)m.currConstellationActive);
        Assert.True(m.ConstellationObject(CONSTELLATIONS.Orion2)!.activeSelf);
        Assert.Single(m.constellations!.transform.Children, c => c.gameObject.activeSelf);
        Assert.Null(Shown());
        // Only one constellation was completed here, short of the six that fill the progress, so
        // the game goes on without a star to link.
        Assert.False(Gm.exitingGame);
        Assert.Equal(300, Gm.score);
    }

    [Fact]
    public void A_star_taken_away_under_the_held_sight_lets_the_sight_go_and_links_nothing()
    {
        SkipToPlay();
        var m = Mgr;
        var star = Shown()!;
        // A third of a second: long enough to be held, too short to link.
        for (int i = 0; i < 20; i++) Point(AnglesFor(star.transform.position));
        Assert.True(Sight.inMarker);
        m.currConstellationActive = CONSTELLATIONS.Leo;
        m.init();
        // A second and a half is longer than a whole dwell, so a hold carried over from the old
        // star would have scored by now.
        for (int i = 0; i < 90; i++) Point(new Vector2(-40, -40));
        Assert.False(Sight.inMarker);
        Assert.Equal(0, Gm.score);
        Assert.Equal(-7f, m.sight!.transform.position.X, 3);
    }

    [Fact]
    public void A_pause_halts_the_dwell()
    {
        SkipToPlay();
        var star = Shown()!;
        for (int i = 0; i < 30; i++) Point(AnglesFor(star.transform.position));
        // About half of the dwell is done when the pause begins.
        float held = Sight.percFactor;
        Time.timeScale = 0;
        try
        {
            for (int i = 0; i < 120; i++) Point(AnglesFor(star.transform.position));
            Assert.Equal(held, Sight.percFactor, 3);
            Assert.Equal(0, Gm.score);
        }
        finally { Time.timeScale = 1; }
        // The time scale is static and would stay at 0 for later tests, hence the finally above.
        // One second is enough for the rest of the dwell because the part before the pause was
        // kept.
        PlayUntil(() => Gm.score == 50, 1);
    }
}

public class ConstellationRulesTests
{
    /// <summary>
    /// Upright, -40 to 40 degrees cover x from -7 to 7 and y from -5.5 to 4.5, which AnglesFor
    /// inverts. With glass, y changes sign before the limits apply: 40 degrees gives 4.5 and so
    /// -4.5, and it takes 48 degrees, 5.5 before the change, to reach the lower edge at -5.5.
    /// Likewise -32 already reaches the top.
    /// </summary>
    [Theory]
    [InlineData(-40, 0, false, -7, -0.5f)]
    [InlineData(40, 0, false, 7, -0.5f)]
    [InlineData(0, -40, false, 0, -5.5f)]
    [InlineData(0, 40, false, 0, 4.5f)]
    [InlineData(75, 90, false, 7, 4.5f)]
    [InlineData(-90, -75, false, -7, -5.5f)]
    [InlineData(0, 40, true, 0, -4.5f)]
    [InlineData(0, 48, true, 0, -5.5f)]
    [InlineData(0, -32, true, 0, 4.5f)]
    [InlineData(0, 0, true, 0, 0.5f)]
    public void The_two_angles_place_the_sight_and_forty_degrees_reach_the_edges(float across, float up, bool glass, float x, float y)
    {
        var p = ConstellationGameManager.SightFor(new Vector2(across, up), glass);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    /// <summary>
    /// Levels outside 1 to 3, such as 0 when none was pressed, fall back to Draco.
    /// </summary>
    [Theory]
    [InlineData(1, CONSTELLATIONS.Aquila)]
    [InlineData(2, CONSTELLATIONS.Draco)]
    [InlineData(3, CONSTELLATIONS.Cancer)]
    [InlineData(0, CONSTELLATIONS.Draco)]
    [InlineData(7, CONSTELLATIONS.Draco)]
    public void A_level_starts_on_its_constellation(int level, CONSTELLATIONS first) =>
        Assert.Equal(first, ConstellationGameManager.FirstOf(level));

    [Fact]
    public void The_practice_constellations_have_six_stars_and_every_constellation_is_in_its_order_with_stars_in_the_field()
    {
        // The bundle's list must follow the enum's order name by name, so that a position in one
        // means the same constellation in the other.
        Assert.Equal(Enum.GetNames<CONSTELLATIONS>(), ConstellationBundle.Constellations.Select(c => c.name));
        // The first two are the practice pair; the practice's six hint circles and its counts of 6
        // and 12 rely on six stars in each.
        Assert.Equal(6, ConstellationBundle.Constellations[0].stars.Length);
        Assert.Equal(6, ConstellationBundle.Constellations[1].stars.Length);
        Assert.All(ConstellationBundle.Constellations.SelectMany(c => c.stars), s =>
        {
            // These bounds lie 0.7 inside the sight's limits on each side, so a star can be
            // reached before the angles run out.
            Assert.InRange(s.x, -6.3f, 6.3f);
            Assert.InRange(s.y, -4.8f, 3.8f);
        });
        // Two stars one after another are apart, so that the sight travels between links.
        Assert.All(ConstellationBundle.Constellations, c =>
            Assert.All(c.stars.Zip(c.stars.Skip(1)), p => Assert.True(MathF.Sqrt(MathF.Pow(p.First.x - p.Second.x, 2) + MathF.Pow(p.First.y - p.Second.y, 2)) > 1.5f)));
    }
}

public class ConstellationSizeTests : ConstellationPlay
{
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    public void The_how_to_play_card_and_the_game_page_keep_their_texts_whole_and_apart(int width, int height)
    {
        // Set before the game starts, so that the card is laid out for this size from the
        // beginning.
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        Choose();
        Assert.True(HowTo.tutorialPanel!.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
        HowTo.Skip();
        PlayUntil(() => Mgr.countdownPanel!.activeSelf, 2, () => Vector2.Zero);
        // Gives the page one more frame with the countdown panel up before its texts are measured.
        Point(Vector2.Zero);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
    }
}
