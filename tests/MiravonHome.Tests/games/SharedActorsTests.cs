/*
 * Tests the components that several games share: the bundle downloader, the countdown text,
 * collision, random and looping sounds, fake depth, the bowman and the scrolling texture. Each
 * test builds bare objects on its own frame host and advances them by explicit steps, so waits are
 * counted in frames. The downloader tests write small bundles into the host's data folder before
 * creating the Downloader, and release its content by setting calibrationDone on the guide.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using MiravonHome.Games;
using MiravonHome.Media;
using MiravonHome.Tests.Frame;
using Platform.Audio;
using Platform.Bundles;
using Platform.Graphics;
using Platform.Physics2D;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games;

public class SharedActorsTests : IDisposable
{
    private readonly FrameHost host = new();
    /// <summary>
    /// Has to be the same folder as the one the Downloader searches, which the first test compares
    /// with its gamesBundlesFilePath.
    /// </summary>
    private string Folder => Path.Combine(host.Data, "LocalAssets", "GamesBundles");

    public SharedActorsTests()
    {
        // Gives the bundle's component type a handler that copies its label into a Marker, so a
        // test can see that the component data was applied to the loaded object.
        BundleComponents.Register("MazeFloor", (go, data, ctx) => go.AddComponent<Marker>().label = data.GetProperty("label").GetString()!);
        Directory.CreateDirectory(Folder);
    }

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0; without this reset the tests after
        // it would run paused.
        Time.timeScale = 1;
        host.Dispose();
    }

    public sealed class Marker : Component { public string label = ""; }

    /// <summary>
    /// Writes a bundle whose template is a root object with one registered component and one child,
    /// enough to tell that both components and children are rebuilt. The file name and the template
    /// name are passed separately.
    /// </summary>
    private void Bundle(string file, string template)
    {
        var tree = JsonNode.Parse("""{"name":"MazeContent","components":[{"type":"MazeFloor","label":"floor"}],"children":[{"name":"Wall"}]}""")!;
        var w = new BundleWriter().AddTemplate(template, "content.json", tree);
        // Pictures make the load last a few frames, so its progress can be seen.
        for (int i = 0; i < 3; i++) w.AddFile("img" + i + ".png", TinyPng());
        w.Save(Path.Combine(Folder, file));
    }

    /// <summary>
    /// The picture goes through a temporary file because the export writes to a path. A random part
    /// in the name keeps parallel runs apart, and the finally block frees the native image and
    /// deletes the file even if reading fails.
    /// </summary>
    private static byte[] TinyPng()
    {
        var path = Path.Combine(Path.GetTempPath(), "px-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        var img = Raylib_cs.Raylib.GenImageColor(2, 2, new Raylib_cs.Color(10, 120, 200, 255));
        try
        {
            Raylib_cs.Raylib.ExportImage(img, path);
            return File.ReadAllBytes(path);
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); File.Delete(path); }
    }

    /// <summary>
    /// Creates a game object with a Downloader, its guide and its progress bar. Both references are
    /// assigned within the Construct scope, so they are in place when it closes. The default name
    /// "Labirinth" leads to the game name "labirinthgame", which is what the bundle files are
    /// matched against.
    /// </summary>
    private (Downloader d, VideoEnv guide, Image bar) Game(string name = "Labirinth")
    {
        var guideObject = new GameObject("videoEnv");
        guideObject.SetActive(false);
        var guide = guideObject.AddComponent<VideoEnv>();
        var bar = new GameObject("LoadBar").AddComponent<Image>();
        bar.type = Image.Type.Filled;
        Downloader d;
        using (host.Rt.Construct())
        {
            var go = new GameObject(name) { tag = GamesManager.Tag };
            d = go.AddComponent<Downloader>();
            d.VEnv = guide;
            d.progressBar = bar;
        }
        return (d, guide, bar);
    }

    [Fact]
    public void The_content_comes_from_the_first_matching_bundle_with_progress_and_lands_1_5_s_of_real_time_after_calibration_even_when_paused()
    {
        Bundle("labirinthgame.bundle", "labirinthgame");
        Bundle("carsgame.bundle", "carsgame");
        var (d, guide, bar) = Game();
        Assert.Equal(host.Data + "/LocalAssets/GamesBundles/", Downloader.gamesBundlesFilePath);
        var fills = new List<float>();
        // The bar is sampled after each step, because a value strictly between 0 and 1 is seen
        // only while the load is under way.
        for (int i = 0; i < 10; i++) { host.Rt.Step(); fills.Add(bar.fillAmount); }
        Assert.Equal("labirinthgame", d.gameName);
        Assert.Contains(fills, f => f > 0 && f < 1);
        Assert.Null(GameObject.Find("MazeContent"));

        // However long the load has been finished, nothing may appear before the calibration is
        // done.
        host.Rt.Steps(120);
        Assert.Null(GameObject.Find("MazeContent"));
        // With game time stopped, only a wait in real time can still end. At 60 steps a second, 80
        // steps are about 1.33 s and 95 about 1.58 s, which brackets the 1.5 s.
        Time.timeScale = 0;
        guide.calibrationDone = true;
        host.Rt.Steps(80);
        Assert.Null(GameObject.Find("MazeContent"));
        host.Rt.Steps(15);
        var content = GameObject.Find("MazeContent");
        Assert.NotNull(content);
        Assert.Null(content!.transform.parent);
        Assert.Equal("floor", content.GetComponent<Marker>()!.label);
        Assert.NotNull(content.transform.Find("Wall"));
        Assert.Single(GameObject.FindAll("MazeContent"));

        // Each activation of the game loads its content again.
        d.gameObject.SetActive(false);
        d.gameObject.SetActive(true);
        host.Rt.Steps(100);
        // The first copy is a root object of its own, so it outlives the game's deactivation and
        // the second load adds to it.
        Assert.Equal(2, GameObject.FindAll("MazeContent").Length);
    }

    [Fact]
    public void Of_two_files_beginning_with_the_game_name_the_one_the_folder_lists_first_is_opened()
    {
        Bundle("labirinthgame.bundle", "labirinthgame");
        File.WriteAllText(Path.Combine(Folder, "labirinthgame.manifest"), "ManifestFileVersion: 0");
        // The listing order depends on the file system, so the expected winner is worked out here
        // with the same enumeration. If the manifest comes first, it is opened as a bundle, fails
        // and must log the error; if the bundle comes first, the content loads and no such error
        // appears.
        var first = Path.GetFileName(Directory.EnumerateFiles(Folder).First(f => Path.GetFileName(f).StartsWith("labirinthgame")));
        var (_, guide, _) = Game();
        guide.calibrationDone = true;
        host.Rt.Steps(120);
        bool loaded = GameObject.Find("MazeContent") != null;
        Assert.Equal(first == "labirinthgame.bundle", loaded);
        Assert.Equal(!loaded, host.Logged("Failed to load AssetBundle!", LogType.Error));
    }

    [Theory]
    [InlineData("corrupt", true)]
    [InlineData("none", false)]
    [InlineData("no folder", false)]
    public void Without_a_usable_bundle_nothing_is_instantiated_and_the_error_is_logged(string situation, bool failedToLoad)
    {
        if (situation == "corrupt") File.WriteAllText(Path.Combine(Folder, "labirinthgame.bundle"), "not a zip");
        if (situation == "no folder") Directory.Delete(Folder, true);
        var (d, guide, _) = Game();
        guide.calibrationDone = true;
        host.Rt.Steps(120);
        Assert.Null(GameObject.Find("MazeContent"));
        // Only a file that exists but cannot be read gives this message. With no match or no
        // folder some other error is logged, which the next check covers.
        Assert.Equal(failedToLoad, host.Logged("Failed to load AssetBundle!", LogType.Error));
        Assert.Contains(host.Logs, l => l.type == LogType.Error);
        Assert.Equal(0, d.loadingProgress);
    }

    [Fact]
    public void The_countdown_reads_4_on_its_first_frame_and_0_in_its_last_second_and_after()
    {
        var text = new GameObject("Count").AddComponent<Text>();
        var c = text.gameObject.AddComponent<CountdownText>();
        c.countdownText = text;
        var seen = new List<string>();
        // Seven seconds run well past zero, and only changes are recorded, so a value below 0 or a
        // restart would show up as an extra entry.
        for (int i = 0; i < 7 * 60; i++)
        {
            host.Rt.Step(1f / 60);
            if (seen.Count == 0 || seen[^1] != text.text) seen.Add(text.text);
        }
        Assert.Equal(new[] { "4", "3", "2", "1", "0" }, seen);
    }

    [Fact]
    public void A_ball_is_sped_up_by_a_divider_at_the_first_contact_and_every_step_of_it_and_stopped_by_the_finish()
    {
        var ball = new GameObject("Ball");
        var body = ball.AddComponent<Rigidbody2D>();
        // Without gravity, contacts are the only thing that can change the ball's speed.
        body.gravityScale = 0;
        var sound = ball.AddComponent<CollisionSound>();
        sound.collisionClip = AudioClip.Create("hit", 4410, 1, 44100);
        host.Rt.Step();
        body.velocity = new Vector2(2, 0);
        var divider = new GameObject(CollisionSound.Divider).AddComponent<BoxCollider2D>();
        var finish = new GameObject("Goal") { tag = CollisionSound.FinishTag }.AddComponent<BoxCollider2D>();

        sound.OnCollisionEnter2D(new Collision2D(divider, new Vector2(1, 0)));
        // Each divider contact multiplies the velocity by 1.1: 2 becomes 2.2 on entering and 2.42
        // on the next step of contact, without a hit sound.
        Assert.Equal(2.2f, body.velocity.X, 4);
        Assert.False(sound.collisionSound!.isPlaying);
        sound.OnCollisionStay2D(new Collision2D(divider, new Vector2(1, 0)));
        Assert.Equal(2.42f, body.velocity.X, 4);

        // An ordinary wall is the opposite case: it sounds but leaves the speed at 2.42.
        sound.OnCollisionEnter2D(new Collision2D(new GameObject("Wall").AddComponent<BoxCollider2D>(), new Vector2(4, 0)));
        Assert.True(sound.collisionSound.isPlaying);
        Assert.Equal(2.42f, body.velocity.X, 4);
        sound.OnCollisionEnter2D(new Collision2D(finish, new Vector2(1, 0)));
        Assert.False(ball.activeSelf);
    }

    [Fact]
    public void A_collision_sound_that_is_disabled_stays_silent()
    {
        var ball = new GameObject("Ball");
        var sound = ball.AddComponent<CollisionSound>();
        sound.collisionClip = AudioClip.Create("hit", 4410, 1, 44100);
        sound.frictionClip = AudioClip.Create("rub", 4410, 1, 44100);
        host.Rt.Step();
        // The friction clip runs from the start at volume 0, and contact makes it audible by
        // raising the volume.
        Assert.True(sound.frictionSound!.isPlaying);
        Assert.Equal(0, sound.frictionSound.volume);
        var wall3 = new GameObject("Wall3").AddComponent<Platform.Physics3D.BoxCollider3D>();
        sound.OnCollisionStay3D(new Platform.Physics3D.Collision3D(wall3, new Vector3(0, 0, 4), Vector3.Zero, Vector3.UnitY));
        Assert.Equal((0.4f, 0.9f), (sound.frictionSound.volume, sound.frictionSound.pitch));
        // A hit at speed 2 is too soft to sound while one at 4 is heard, so the threshold lies
        // between them.
        sound.OnCollisionEnter3D(new Platform.Physics3D.Collision3D(wall3, new Vector3(0, 0, 2), Vector3.Zero, Vector3.UnitY));
        Assert.False(sound.collisionSound!.isPlaying);
        sound.OnCollisionEnter3D(new Platform.Physics3D.Collision3D(wall3, new Vector3(0, 0, 4), Vector3.Zero, Vector3.UnitY));
        Assert.True(sound.collisionSound.isPlaying);
        // Stopped by hand so that the last check can only see a sound started after the component
        // was disabled. The handlers are called directly here, so they must look at enabled
        // themselves.
        sound.collisionSound.Stop();
        sound.enabled = false;
        sound.OnCollisionEnter2D(new Collision2D(new GameObject("Wall").AddComponent<BoxCollider2D>(), new Vector2(9, 0)));
        sound.OnCollisionEnter3D(new Platform.Physics3D.Collision3D(wall3, new Vector3(0, 0, 9), Vector3.Zero, Vector3.UnitY));
        Assert.False(sound.collisionSound.isPlaying);
    }

    [Fact]
    public void Fake_depth_grows_the_scale_with_z_and_a_bowman_walks_along_its_own_x_axis()
    {
        var go = new GameObject("Far");
        var fake = go.AddComponent<Fake3D>();
        fake.scaleFactor = 10;
        fake.initScale = new Vector3(1, 2, 3);
        // The depth divided by the scale factor, 5 / 10 = 0.5, is added to each axis of the
        // initial scale, giving 1.5, 2.5 and 3.5.
        go.transform.position = new Vector3(0, 0, 5);
        var walker = new GameObject("Walker");
        // Turned by 90 degrees, its own x axis points along the world's y, so half a second of
        // walking must show as 5 units in y and none in x.
        walker.transform.localEulerZ = 90;
        walker.AddComponent<BowMan>();
        host.Rt.Step(0.5f);
        Assert.Equal(new Vector3(1.5f, 2.5f, 3.5f), go.transform.localScale);
        Assert.Equal(0, walker.transform.position.X, 4);
        Assert.Equal(5, walker.transform.position.Y, 4);
    }

    [Fact]
    public void A_scrolling_texture_takes_its_order_and_tiling_and_moves_down_by_its_speed()
    {
        var go = new GameObject("Road");
        var r = go.AddComponent<SpriteRenderer>();
        var s = go.AddComponent<ScrollableTexture>();
        s.scrollSpeed = 0.5f;
        s.textureTilingX = 1;
        s.textureTilingY = 4;
        s.Order = -3;
        // Four steps of 0.25 s make one second, so a speed of 0.5 moves the offset to -0.5.
        host.Rt.Steps(4, 0.25f);
        Assert.Equal(-3, r.sortingOrder);
        Assert.Equal(new Vector2(1, 4), r.mainTextureScale);
        Assert.Equal(-0.5f, r.mainTextureOffset.Y, 4);
    }

    [Fact]
    public void Random_and_continuous_sounds_play_their_clips()
    {
        var go = new GameObject("Sounds");
        go.AddComponent<AudioSource>().playOnAwake = false;
        var clips = Enumerable.Range(0, 3).Select(i => AudioClip.Create("c" + i, 4410, 1, 44100)).ToList();
        var random = go.AddComponent<RandomSound>();
        random.clips = clips;
        GameRandom.InitState(7);
        // The list is filled at once, before the generator is seeded again below. Thirty draws
        // leave room for each of the three clips to come up.
        var drawn = Enumerable.Range(0, 30).Select(_ => { random.playSound(); return random.source!.clip!; }).ToList();
        Assert.True(random.source!.isPlaying);
        Assert.Equal(3, drawn.Distinct().Count());
        GameRandom.InitState(7);
        // The same seed must repeat the same sequence, which shows that the clips are drawn from
        // GameRandom.
        Assert.Equal(drawn, Enumerable.Range(0, 30).Select(_ => { random.playSound(); return random.source.clip!; }));

        // An empty list must end in a logged error, not an exception.
        random.clips = new List<AudioClip>();
        random.playSound();
        Assert.True(host.LoggedContaining("has no clips", LogType.Error));

        var loopObject = new GameObject("Loop");
        loopObject.AddComponent<AudioSource>().playOnAwake = false;
        ContinuousSound loop;
        // The clip is assigned inside the scope, so it is there when the component prepares its
        // source; the checks below find it on the source with looping on.
        using (host.Rt.Construct())
        {
            loop = loopObject.AddComponent<ContinuousSound>();
            loop.clip = clips[0];
        }
        Assert.True(loop.source!.loop);
        Assert.Same(clips[0], loop.source.clip);
        loop.playSound();
        Assert.True(loop.source.isPlaying);
        loop.stopSound();
        Assert.False(loop.source.isPlaying);
    }
}
