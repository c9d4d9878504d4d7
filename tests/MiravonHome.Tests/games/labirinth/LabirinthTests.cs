/*
 * Writes the Labirinth bundle into the host's data folder, instantiates its content on a headless
 * frame host and checks mazes, lighting, framing, scoring and levels. The constructor builds the
 * game and its GamesManager first, because the content is expected to pick up that same manager as
 * its game logic. A test that cares about the window size installs a HeadlessBackend, then gets
 * the content from Content, calls the manager's steps by hand and lets frames run with Seconds.
 * Scores are read back from the shared gm and from the game's real-time logic. Two tests need no
 * content: the clamping of angles and the walk through the maze plans work on static members.
 */
using System.Numerics;
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Games;
using MiravonHome.Games.Labirinth;
using MiravonHome.Tests.Frame;
using Platform.Bundles;
using Platform.Graphics;
using Platform.Physics3D;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Labirinth;

/// <summary>The Labirinth's content as its bundle maker writes it, loaded and played on the headless runtime.</summary>
public class LabirinthTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the GameObject made there already has a runtime
    /// to live in.
    /// </summary>
    private readonly FrameHost host = new();
    private readonly GamesManager gm;
    private readonly Game game;

    public LabirinthTests()
    {
        // The kinds are registered and the random seed is fixed before the game is built, so draws
        // from GameRandom repeat from run to run.
        LabirinthKinds.Register();
        GameRandom.InitState(11);
        var g = ActivityMgr.SingleShotGames["Labirinth-J"];
        game = Game.gameFactory(null, g.typology, g.calibPos, "SENSOR_TIBIA", g.anglePlane, g.workSensorPosition, g.code, g.objectType, 1, g.side,
            "medium", 8, 30, -1, g.duration, null, false, "", 5, 0, -999, -999, 0, 0, false, 4, 3, 0, g.sign, -180, 1);
        // The tag goes on with the object, before the component is added; the content must later
        // report this very manager as its GameLogic.
        var controller = new GameObject("Labirinth") { tag = GamesManager.Tag };
        gm = controller.AddComponent<GamesManager>();
        gm.mGame = game;
        gm.mLogic = game.rtLogic;
        // Ten repetitions put the goal at 500 points: the level test reads 450 points as 0.9.
        gm.repetitionsIdeal = gm.repetitionsIdealDefault = 10;
    }

    public void Dispose()
    {
        // The time scale is static and would carry over into the next test, so it is put back
        // before the host goes.
        Time.timeScale = 1;
        host.Dispose();
    }

    /// <summary>
    /// The cast holds for Labirinth-J, whose real-time logic reads two angles; another kind of game
    /// would throw here.
    /// </summary>
    private FrontalPlaneMovRTLogic Logic => (FrontalPlaneMovRTLogic)game.rtLogic!;

    /// <summary>The content made from the bundle the maker writes into the data folder; without its how-to-play
    /// unless asked, so that a test calls the manager's steps itself.</summary>
    private LabirinthGameManager Content(bool howToPlay = false)
    {
        // The bundle is written afresh into this host's own data folder, so tests do not share a
        // file.
        var path = LabirinthBundle.Write(host.Data);
        Assert.Equal(Path.Combine(host.Data, "LocalAssets", "GamesBundles", "labirinthgame.bundle"), path);
        var bundle = AssetBundle.LoadFromFile(path);
        Assert.NotNull(bundle);
        var request = bundle!.LoadAssetAsync(LabirinthBundle.TemplateName);
        // The load is asynchronous and completes as frames run; the limit of 100 frames keeps a
        // stuck load from hanging the test.
        for (int i = 0; i < 100 && !request.isDone; i++) host.Rt.Step();
        var root = request.asset!.Instantiate();
        // Passing false releases the bundle but leaves the instantiated root usable.
        bundle.Unload(false);
        // The how-to-play is switched off before the first frame below, so it gets no frame in
        // which to drive the manager.
        if (!howToPlay) root!.GetComponent<LabirinthTutorial>()!.howToPlay!.SetActive(false);
        host.Rt.Step();
        return root!.GetComponent<LabirinthGameManager>()!;
    }

    /// <summary>
    /// Converts seconds to whole frames at 60 a second, rounding up: 0.5 runs 30 frames and 0.1
    /// runs 6.
    /// </summary>
    private void Seconds(float s) => host.Rt.Steps((int)MathF.Ceiling(s * 60));

    [Fact]
    public void The_bundle_brings_two_mazes_of_each_difficulty_the_ball_and_the_board_seen_by_its_camera_and_lights()
    {
        // The how-to-play stays on here because its card holds the difficulty buttons pressed
        // below.
        var mgr = Content(howToPlay: true);
        Assert.Equal("scene", mgr.gameObject.tag);
        Assert.Same(gm, mgr.GameLogic);
        Assert.Same(Logic, mgr.logic);
        Assert.True(Logic.onTutorial);
        Assert.Equal((2, 2, 2), (mgr.easyMazes.Count, mgr.mediumMazes.Count, mgr.hardMazes.Count));
        Assert.All(mgr.easyMazes.Concat(mgr.mediumMazes).Concat(mgr.hardMazes), m =>
        {
            // Mazes wait inactive until chosen, which is why the searches below pass true to
            // include inactive children.
            Assert.False(m.activeSelf);
            Assert.Single(m.GetComponentsInChildren<FinishLine>(true));
            Assert.NotNull(m.transform.Find("StartPoint"));
            Assert.Contains(m.GetComponentsInChildren<StarBehaviour>(true), s => s.tag == "targetMonster" && s.starPickUp?.clip != null);
        });
        var ball = mgr.ballPlayer!;
        Assert.False(ball.activeSelf);
        Assert.Contains("Player", ball.name);
        // The collider's radius is in the ball's own units, so it is multiplied by the scale to
        // give 0.3 in the scene.
        Assert.Equal(0.3f, ball.GetComponent<SphereCollider3D>()!.radius * ball.transform.localScale.X, 4);
        // The card's difficulty buttons choose the mazes to come.
        Assert.Equal(1, mgr.difficulty);
        // The click is raised directly on the button, which proves the wiring inside the bundle
        // without any pointer input.
        mgr.transform.Find("LabirinthCanvas/Tutorial/Difficulty3")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(3, mgr.difficulty);
        var sound = ball.GetComponent<CollisionSound>()!;
        Assert.True(sound.collisionClip != null && sound.frictionClip != null);

        // The board is drawn beneath the canvases: its camera, a sun and a spot light, and the maze shown.
        var backend = new HeadlessBackend(1920, 1080);
        UiSystem.Backend = backend;
        // No game has been started, so a maze is activated by hand to have something to draw.
        mgr.easyMazes[0].SetActive(true);
        backend.BeginFrame(Color.black);
        host.Rt.Step();
        backend.EndFrame();
        // Single also proves that the frame holds exactly one 3D scene draw.
        var scene = backend.LastFrame.Single(c => c.Kind == DrawKind.Scene3D).Scene3D!;
        Assert.True(scene.Lights.Contains((LightType3D.Spot, Color.white, 0.55f, 70f)), string.Join("; ", scene.Lights));
        Assert.Equal(LightType3D.Directional, scene.Lights[0].type);
        var finish = scene.Item("FinishPad")!;
        Assert.Equal("Emissive", finish.Material.shader.name);
        Assert.Equal(LabirinthMaze.FinishColor, finish.Material.color);
        Assert.Contains(scene.Items, i => i.Name.StartsWith("Wall") && i.Material.color == LabirinthMaze.WallColor);
        // Lit by the lights: the floor's top is brighter than its own colour in the ambient light alone.
        var floor = scene.Item("Floor")!;
        // Vertex colours of the items lie in one shared array, so the floor's own are cut out by
        // offset and count; the brightest vertex, as a sum of its channels, is compared.
        var lit = scene.Colors.Skip(floor.FirstVertex).Take(floor.VertexCount).Max(c => c.r + c.g + c.b);
        Assert.True(lit > (LabirinthMaze.FloorColor.r + LabirinthMaze.FloorColor.g + LabirinthMaze.FloorColor.b) * 0.6f);
    }

    /// <summary>The floor's top corners in window pixels, as the scene's camera sees them.</summary>
    private static Vector3[] BoardOnScreen(GameObject maze)
    {
        // The floor is a unit cube stretched to size, so its corners lie at plus and minus 0.5 and
        // y = 0.5 is its top face. TransformPoint adds the maze's scale, position and tilt before
        // the camera projects them.
        var floor = maze.transform.Find("Floor")!;
        var cam = Camera3D.main!;
        return new[] { new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f), new Vector3(-0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f) }
            .Select(c => cam.WorldToScreenPoint(floor.TransformPoint(c))).ToArray();
    }

    /// <summary>
    /// The sizes cover wide, small and upright windows, with a different difficulty among them
    /// because the boards to be framed differ.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1)]
    [InlineData(1024, 600, 3)]
    [InlineData(2560, 1440, 2)]
    [InlineData(800, 1000, 3)]
    [InlineData(600, 1024, 1)]
    public void In_play_the_board_stands_in_the_middle_of_the_window_whole_and_below_the_game_bar_at_every_size(int width, int height, int difficulty)
    {
        // The backend is installed before the content loads, so the camera sees this window size
        // from its first frame.
        UiSystem.Backend = new HeadlessBackend(width, height);
        var mgr = Content();
        mgr.SelectDifficulty(difficulty);
        mgr.StartGame();
        Seconds(1);
        var corners = BoardOnScreen(mgr.currentMaze!);
        // The extremes of the four corners are taken because perspective and tilt leave no fixed
        // corner as the leftmost or the topmost. Window y grows downwards, so the smallest Y is
        // the top.
        float left = corners.Min(c => c.X), right = corners.Max(c => c.X);
        float top = corners.Min(c => c.Y), bottom = corners.Max(c => c.Y);
        // The top 18 % of the window is kept for the game bar: at a height of 1080 the board must
        // start below 194.4 pixels.
        Assert.True(left > 0 && top > height * 0.18f && right < width && bottom < height, $"board {left}..{right} × {top}..{bottom} in {width}×{height}");
        // Centred means that the left and right margins differ by less than 1 % of the width, 19.2
        // pixels at 1920.
        Assert.True(MathF.Abs(left - (width - right)) < width * 0.01f, $"margins {left} and {width - right} in {width}×{height}");
        // It is not lost in the middle either: it takes a good part of the window.
        Assert.True(MathF.Max((right - left) / width, (bottom - top) / height) > 0.5f, $"board {right - left}×{bottom - top} in {width}×{height}");
    }

    /// <summary>
    /// The cases shrink the window, enlarge it and turn it from wide to upright, all while a maze
    /// is in play.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1024, 600)]
    [InlineData(2560, 1440, 1024, 600)]
    [InlineData(1024, 600, 1920, 1080)]
    [InlineData(1920, 1080, 600, 1024)]
    public void A_window_resized_mid_game_draws_the_board_whole_and_lit_across_the_new_window(int width, int height, int newWidth, int newHeight)
    {
        var backend = new HeadlessBackend(width, height);
        UiSystem.Backend = backend;
        var mgr = Content();
        mgr.SelectDifficulty(2);
        mgr.StartGame();
        Seconds(1);
        // The same backend object changes its size, so the content has to notice the new numbers
        // by itself; nothing is reloaded or restarted.
        backend.ScreenWidth = newWidth;
        backend.ScreenHeight = newHeight;
        // Half a second, 30 frames, is allowed for the camera to settle before the frame that is
        // examined.
        Seconds(0.5f);
        backend.BeginFrame(Color.black);
        host.Rt.Step();
        backend.EndFrame();
        var draw = backend.LastFrame.Single(c => c.Kind == DrawKind.Scene3D);
        // The draw must cover the new window; a rectangle kept from the old size would fail here.
        Assert.Equal(new RectF(0, 0, newWidth, newHeight), draw.Rect);
        var scene = draw.Scene3D!;
        var floor = scene.Item("Floor")!;
        Assert.True(scene.Colors.Skip(floor.FirstVertex).Take(floor.VertexCount).Max(c => c.r + c.g + c.b) > 0.5f, "the floor is drawn dark");
        // The camera has framed the board anew for the new window: whole, in the middle, taking a good part of it.
        var corners = BoardOnScreen(mgr.currentMaze!);
        // Unlike the test of the sizes in play, this one asks only that the top is inside the
        // window, not below the game bar.
        float left = corners.Min(c => c.X), right = corners.Max(c => c.X), top = corners.Min(c => c.Y), bottom = corners.Max(c => c.Y);
        Assert.True(left > 0 && top > 0 && right < newWidth && bottom < newHeight, $"board {left}..{right} × {top}..{bottom} in {newWidth}×{newHeight}");
        Assert.True(MathF.Abs(left - (newWidth - right)) < newWidth * 0.01f, $"margins {left} and {newWidth - right}");
        Assert.True(MathF.Max((right - left) / newWidth, (bottom - top) / newHeight) > 0.5f, $"board {right - left}×{bottom - top} in {newWidth}×{newHeight}");
    }

    [Fact]
    public void During_the_how_to_play_the_board_stands_right_of_the_card_and_moves_to_the_middle_when_play_starts()
    {
        UiSystem.Backend = new HeadlessBackend(1920, 1080);
        var mgr = Content(howToPlay: true);
        // Step 0 shows a maze without needing a ball, which is enough to measure where the board
        // stands.
        mgr.Tutorial(0);
        Seconds(1);
        var tutorial = BoardOnScreen(mgr.currentMaze!);
        // The limit comes to 648 pixels, and the leftmost floor corner must lie to the right of
        // it.
        Assert.True(tutorial.Min(c => c.X) > 64 + 624 - 40, "the board under the card: " + tutorial.Min(c => c.X));
        // The flag is cleared by hand, as the how-to-play is not played through here; StartGame
        // then begins real play.
        mgr.tutorialSteps = false;
        mgr.StartGame();
        Seconds(1);
        var play = BoardOnScreen(mgr.currentMaze!);
        Assert.True(MathF.Abs(play.Min(c => c.X) - (1920 - play.Max(c => c.X))) < 20);
    }

    /// <summary>
    /// The axes cross over: the turn about X follows the second angle and the turn about Z is the
    /// first one negated. So (10, 20) gives (20, -10) untouched, while (80, -80) is first held to
    /// (65, -65) and then limited to (-30, -30).
    /// </summary>
    [Theory]
    [InlineData(80, -80, -30, -30)]
    [InlineData(10, 20, 20, -10)]
    [InlineData(-40, 50, 30, 30)]
    public void The_angles_are_held_to_65_degrees_and_turn_the_maze_at_most_30_degrees(float ax, float ay, float aboutX, float aboutZ)
    {
        var inputs = LabirinthGameManager.ClampInputs(new Vector2(ax, ay));
        Assert.True(MathF.Abs(inputs.X) <= 65 && MathF.Abs(inputs.Y) <= 65);
        Assert.Equal(new Vector3(aboutX, 0, aboutZ), LabirinthGameManager.TargetEuler(inputs));
    }

    /// <summary>
    /// Values below and above the range fall back to 2 instead of being clamped to the nearest end:
    /// 7 gives 2, not 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(7, 2)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_difficulty_outside_1_to_3_gives_medium(int asked, int given)
    {
        // A bare component is enough, since choosing a difficulty needs none of the bundle's
        // content.
        var mgr = new GameObject("scene").AddComponent<LabirinthGameManager>();
        mgr.SelectDifficulty(asked);
        Assert.Equal(given, mgr.difficulty);
    }

    /// <summary>
    /// Each finished maze adds 150 of the 500 points wanted. The share goes 0.3, 0.6, 0.9, and only
    /// 0.9 is past two thirds, so the third maze is the hard one; the fourth brings 600 points and
    /// ends the game.
    /// </summary>
    [Fact]
    public void On_medium_finished_mazes_bring_medium_mazes_until_two_thirds_then_hard_and_the_goal_ends_the_game_with_a_second_of_grace()
    {
        var mgr = Content();
        mgr.SelectDifficulty(2);
        // Set by hand in place of the start of play, so that NextLevel counts as a maze finished
        // in the game.
        mgr.initialized = true;
        var levels = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            mgr.NextLevel();
            // The next maze and its ball do not have to be there at once; a second of frames lets
            // them arrive before they are read.
            Seconds(1);
            levels.Add(mgr.currentMaze!.GetComponent<LabirinthMaze>()!.difficulty);
            Assert.NotNull(mgr.ballReference);
        }
        Assert.Equal(new[] { 2, 2, 3 }, levels);
        Assert.Equal((450, 0.9f), (gm.score, gm.repetitionPerc));
        Assert.False(gm.exitingGame);
        mgr.NextLevel();
        // One frame runs before the real-time logic is compared, giving the new score and the end
        // of the game time to reach it.
        host.Rt.Step();
        Assert.Equal(600, gm.score);
        Assert.Equal(600, Logic.score);
        Assert.True(gm.exitingGame);
        Assert.True(mgr.gameEndForced);
        // The clock stands one second short of the full time, which is the grace left before the
        // game closes.
        Assert.Equal(game.time - 1, Logic.time, 3);
    }

    [Fact]
    public void A_star_scores_50_and_goes_but_scores_nothing_during_the_tutorial()
    {
        var mgr = Content();
        mgr.Tutorial(0);
        Seconds(1);
        Assert.True(mgr.tutorialSteps);
        // Step 0 only teaches the tilting, so no ball exists until step 1 below.
        Assert.Null(mgr.ballReference);
        mgr.Tutorial(1);
        var maze = mgr.currentMaze!;
        var ball = mgr.ballReference!;
        // Only active stars are returned, and the test needs two of them: one for the tutorial and
        // one for play.
        var stars = maze.GetComponentsInChildren<StarBehaviour>();
        // The ball is put straight onto the star instead of being rolled there; the frames that
        // follow let the physics report the contact.
        ball.transform.position = stars[0].transform.position;
        Seconds(0.2f);
        Assert.Equal(0, gm.score);
        Assert.False(stars[0].gameObject.activeSelf);
        // The sound must outlast its star, which is already inactive at this point.
        Assert.True(stars[0].starPickUp!.isPlaying);

        // Nothing but this flag changes between the two pick-ups, so the 50 points below depend on
        // it alone.
        mgr.tutorialSteps = false;
        ball.transform.position = stars[1].transform.position;
        Seconds(0.2f);
        Assert.Equal(50, gm.score);
        Assert.Equal(50, Logic.score);
    }

    [Fact]
    public void A_maze_finished_during_the_tutorial_shows_the_success_picture_and_brings_a_maze_without_a_ball()
    {
        var mgr = Content();
        mgr.Tutorial(0);
        Seconds(1);
        mgr.Tutorial(1);
        var first = mgr.currentMaze!;
        var ball = mgr.ballReference!;
        ball.transform.position = first.GetComponentInChildren<FinishLine>()!.transform.position;
        // Six frames are enough for the contact with the finish, and short enough to catch the
        // picture while it shows.
        Seconds(0.1f);
        Assert.True(mgr.successImg!.activeSelf);
        Seconds(1);
        Assert.NotNull(mgr.currentMaze);
        Assert.True(mgr.currentMaze!.activeSelf);
        Assert.Null(mgr.ballReference);
        // The old ball is destroyed and not merely hidden; a leftover one could still touch stars
        // or a finish.
        Assert.False(EngineObject.IsAlive(ball));
        Assert.Equal(0, gm.score);
    }

    /// <summary>
    /// A breadth-first walk over the plan's text, with no engine objects: whatever the walk from S
    /// reaches without crossing a # can be reached by the ball.
    /// </summary>
    [Fact]
    public void Every_maze_leads_from_its_start_to_its_finish_past_every_star()
    {
        foreach (var (name, _, plan) in LabirinthMazes.All)
        {
            var start = Find(plan, 'S');
            var seen = new HashSet<(int, int)> { start };
            var queue = new Queue<(int r, int c)>(new[] { start });
            while (queue.Count > 0)
            {
                var (r, c) = queue.Dequeue();
                foreach (var (dr, dc) in new[] { (0, 1), (1, 0), (0, -1), (-1, 0) })
                {
                    var n = (r + dr, c + dc);
                    // There is no bounds check, so a plan has to be walled in around its open
                    // cells; a gap in the border would make the index throw and fail the test.
                    // Adding to the set doubles as the test for cells already visited.
                    if (plan[n.Item1][n.Item2] != '#' && seen.Add(n)) queue.Enqueue(n);
                }
            }
            Assert.True(seen.Contains(Find(plan, 'F')), name + ": no way to the finish");
            // Stars are checked one by one because a plan may have a way to its finish and still
            // wall a star off.
            for (int r = 0; r < plan.Length; r++)
                for (int c = 0; c < plan[r].Length; c++)
                    if (plan[r][c] == '*') Assert.True(seen.Contains((r, c)), name + ": a star out of reach");
        }
    }

    private static (int, int) Find(string[] plan, char what)
    {
        // Rows are searched from the top and the first hit wins; IndexOf gives -1 when the mark is
        // absent, hence the test for zero or more.
        for (int r = 0; r < plan.Length; r++)
            if (plan[r].IndexOf(what) is var c and >= 0) return (r, c);
        // A plan without its start or finish fails loudly here instead of passing with a made-up
        // cell.
        throw new InvalidOperationException("no " + what);
    }
}
