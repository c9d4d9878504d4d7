/*
 * Exercises Base, the container that creates and initialises an exercise scene's managers and is
 * reached through Base.instance. A test creates a FrameHost, runs the start-up through StartWith
 * or Bootstrap, registers a scene builder and loads the scene, which makes the container start.
 * The results are read from the managers, the log and the listener counts of the shared event
 * centre. The instance and the event centre are static, so several tests check that a duplicate, a
 * reload or a quit leaves them in the right state.
 */
using Platform.Scenes;
using Platform.Android;
using Platform.Input;
using Platform.Video;
using MiravonHome.Frame;
using MiravonHome.Engine;
using MiravonHome.Games;
using MiravonHome.Media;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Frame;

public class BaseTests
{
    /// <summary>
    /// The expected order of the container's children. The test with two containers also uses the
    /// names to check that no manager exists twice.
    /// </summary>
    private static readonly string[] ManagerOrder =
        { "ActivityMgr", "ActivityTimer", "GUIMgr", "VideoMgr", "GameMgr", "AudioMessenger", "InputMgr", "ServerMgr" };

    /// <summary>An exercise scene: the container, an inactive video guide, a game and, when asked, a second container.</summary>
    private static void RegisterMain(FrameHost h, bool secondContainer = false)
    {
        // The builder runs anew for each load of the scene, so loading "main" twice gives a
        // second, separate set of objects.
        h.Rt.Scenes.Register("main", _ =>
        {
            new GameObject("Base").AddComponent<Base>();
            var guide = new GameObject("VideoEnv");
            guide.AddComponent<VideoEnv>();
            var game = new GameObject("RunnerGame");
            game.AddComponent<GamesManager>();
            // The second container is made last, so the first one has already claimed
            // Base.instance.
            if (secondContainer) new GameObject("Base2").AddComponent<Base>();
        });
    }

    /// <summary>
    /// This must run before the scene is loaded, because the container picks its locale from the
    /// language while it starts.
    /// </summary>
    private static void StartWith(FrameHost h, string language)
    {
        Bootstrap.Run();
        Helper.Data().language = language;
        var audio = new GameObject("AudioMgr");
        audio.AddComponent<AudioMgr>();
        // The music manager has to survive the scene load, since the container looks it up and
        // does not create it.
        EngineObject.DontDestroyOnLoad(audio);
    }

    [Fact]
    public void The_container_creates_its_managers_as_children_in_order_and_initialises_them()
    {
        using var h = new FrameHost();
        StartWith(h, "de");
        RegisterMain(h);
        h.Rt.Scenes.LoadSceneNow("main");

        var b = Base.instance!;
        Assert.NotNull(b);
        Assert.Equal(ManagerOrder, b.transform.Children.Select(c => c.gameObject.name).ToArray());
        Assert.Same(b.activityMgr, Helper.Find("ActivityMgr")!.GetComponent<ActivityMgr>());
        Assert.Same(b.serverMgr, Helper.Find("ServerMgr")!.GetComponent<ServerMgr>());
        Assert.Same(Helper.Find("AudioMgr")!.GetComponent<AudioMgr>(), b.audioMgr);
        Assert.NotNull(b.questionMgr);
        Assert.Null(b.notifications);
        Assert.True(Application.KeepAwake);

        Assert.Same(I18nMgr.instance, b.i18nMgr);
        Assert.Equal("de-DE", b.i18nMgr.currentLocale);
        Assert.Equal(Base.AppTag, b.i18nMgr.applicationTag);

        // An index of -1 with no current activity means that nothing has been started yet.
        Assert.Equal(-1, b.activityMgr.currActIndex);
        Assert.Null(b.activityMgr.currActivity);
        // One listener per event shows that the activity manager subscribed exactly once. A double
        // subscription would handle each event twice.
        Assert.Equal(1, EventNotification.center.ListenerCount(typeof(Activity.NextEvt)));
        Assert.Equal(1, EventNotification.center.ListenerCount(typeof(Activity.ReplayTutorialEvt)));
        Assert.Equal(1, EventNotification.center.ListenerCount(typeof(Activity.NextSequence)));
        Assert.Equal(Application.persistentDataPath + "/", b.videoMgr.videoPath);
        Assert.Equal(VideoAudioOutputMode.None, b.videoMgr.videoPlayer.audioOutputMode);
        Assert.False(b.videoMgr.videoPlayer.playOnAwake);
        Assert.Same(b.videoMgr.GetComponent<VideoPlayer>(), b.videoMgr.videoPlayer);
        // The folder is named after the full locale de-DE, not the short language code, so the
        // translations must be initialised before this path is built.
        Assert.Equal(Application.persistentDataPath + "/LocalAssets/ExercisesVoices/de-DE/", b.audioMex.path);
        Assert.False(b.audioMex.enabled);

        Assert.NotNull(b.videoEnv);
        Assert.False(b.videoEnv!.gameObject.activeSelf);
        // The step is moved away from 0 first, so that its return to 0 proves the event arrived.
        // It also shows that the guide listens while its object is inactive.
        b.videoEnv.currStep = 2;
        EventNotification.center.send(new VideoProgress.ForceStart(b) { index = 0 });
        Assert.Equal(0, b.videoEnv.currStep);
        Assert.False(Helper.Find("RunnerGame")!.activeSelf);
        // The game is registered although it has been switched off, and none is chosen as the
        // current one yet.
        Assert.Single(b.gameMgr.logics);
        Assert.Null(b.gameMgr.gameLogic);
        Assert.True(h.Logged("Application creation."));
        Assert.True(h.Logged("Managers creation"));
        Assert.True(h.Logged("INIT"));
    }

    /// <summary>
    /// The language must match exactly: "DE" falls back to en-US, whereas "de" gives de-DE in the
    /// test above.
    /// </summary>
    [Theory]
    [InlineData("pt")]
    [InlineData("DE")]
    [InlineData("")]
    public void Other_languages_initialise_the_translations_in_en_US(string language)
    {
        using var h = new FrameHost();
        StartWith(h, language);
        RegisterMain(h);
        h.Rt.Scenes.LoadSceneNow("main");
        Assert.Equal("en-US", Base.instance!.i18nMgr.currentLocale);
    }

    [Fact]
    public void A_second_container_in_the_scene_removes_itself_and_makes_no_managers()
    {
        using var h = new FrameHost();
        StartWith(h, "it");
        RegisterMain(h, secondContainer: true);
        h.Rt.Scenes.LoadSceneNow("main");
        // Destroying an object takes effect as the frame ends, so one step is needed before the
        // second container is gone.
        h.Rt.Step();

        Assert.Equal("Base", Base.instance!.gameObject.name);
        Assert.Null(Helper.Find("Base2"));
        foreach (var name in ManagerOrder) Assert.Single(Helper.FindAll(name));
        Assert.Equal(1, h.CountLogged("Managers creation"));
        // Both containers log their creation, but the duplicate stops before it makes managers or
        // subscribes to events.
        Assert.Equal(2, h.CountLogged("Application creation."));
        Assert.Equal(1, EventNotification.center.ListenerCount(typeof(Activity.NextEvt)));
    }

    [Fact]
    public void A_container_of_a_new_exercise_scene_replaces_one_whose_scene_ended()
    {
        using var h = new FrameHost();
        StartWith(h, "it");
        RegisterMain(h);
        h.Rt.Scenes.LoadSceneNow("main");
        var first = Base.instance;
        // Loading the scene again ends the first container along with its scene. Were the old
        // instance still held, the new container would take itself for a duplicate and remove
        // itself.
        h.Rt.Scenes.LoadSceneNow("main");
        Assert.NotSame(first, Base.instance);
        Assert.NotNull(Base.instance);
        Assert.Single(Helper.FindAll("ActivityMgr"));
        // The ended runner removed its subscriptions; only the new runner listens.
        Assert.Equal(1, EventNotification.center.ListenerCount(typeof(Activity.NextEvt)));

        // Reset clears the static instance even though the scene is still loaded.
        Base.Reset();
        Assert.Null(Base.instance);
    }

    [Fact]
    public void Without_a_video_guide_the_start_up_warns_and_still_shows_the_menu_and_loads_the_session()
    {
        using var h = new FrameHost();
        Bootstrap.Run();
        // This scene holds nothing but the container, so the search for a video guide comes back
        // empty. That must lead to a warning and not stop the start-up.
        h.Rt.Scenes.Register("GamesChoice", _ => new GameObject("Base").AddComponent<Base>());
        h.Rt.Scenes.LoadSceneNow("GamesChoice");
        Assert.Null(Base.instance!.videoEnv);
        // The music manager is the start-up's kept one, found by name.
        Assert.Same(Helper.Find("AudioMgr")!.GetComponent<AudioMgr>(), Base.instance.audioMgr);
        Assert.True(h.LoggedContaining("No video guide page", LogType.Warning));
    }

    /// <summary>
    /// Both conditions must hold: Space does nothing on Android, and Escape does nothing on the
    /// desktop.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, KeyCode.Escape, true)]
    [InlineData(RuntimePlatform.Android, KeyCode.Home, true)]
    [InlineData(RuntimePlatform.Android, KeyCode.Menu, true)]
    [InlineData(RuntimePlatform.Android, KeyCode.Space, false)]
    [InlineData(RuntimePlatform.Desktop, KeyCode.Escape, false)]
    public void A_held_system_key_quits_on_Android_only(RuntimePlatform platform, KeyCode key, bool quits)
    {
        using var h = new FrameHost();
        var input = Input.Headless;
        try
        {
            StartWith(h, "it");
            RegisterMain(h);
            h.Rt.Scenes.LoadSceneNow("main");
            // The event centre is kept from before the key press, because quitting replaces it
            // with a new one and the check below compares the two.
            var centre = EventNotification.center;
            Application.Settings.Platform = platform;
            input.PressKey(key);
            h.Rt.Steps(3);
            Assert.Equal(quits, h.Rt.QuitRequested);
            // The message is logged once although the key is held for three frames, if Logged is
            // read together with the single quit request that precedes it.
            Assert.Equal(quits, h.Logged("Quitting application"));
            Assert.Equal(quits, !ReferenceEquals(centre, EventNotification.center));
        }
        finally { input.ReleaseKey(key); }
    }

    [Fact]
    public void FindObjectsOfTypeAll_walks_the_roots_in_order_depth_first_with_inactive_objects()
    {
        using var h = new FrameHost();
        h.Rt.Scenes.Register("GamesChoice", _ =>
        {
            var a = new GameObject("A");
            var a1 = new GameObject("A1");
            a1.transform.SetParent(a.transform);
            a1.AddComponent<GamesManager>();
            // Switching off A1 also makes its child A11 inactive in the hierarchy, so the search
            // has to reach past an inactive parent.
            a1.SetActive(false);
            var a11 = new GameObject("A11");
            a11.transform.SetParent(a1.transform);
            a11.AddComponent<GamesManager>();
            var b = new GameObject("B");
            b.AddComponent<GamesManager>();
        });
        h.Rt.Scenes.LoadSceneNow("GamesChoice");
        // The search is by the base type GameLogic and finds the GamesManager components. A1 comes
        // before its child A11, and both come before the next root, B.
        Assert.Equal(new[] { "A1", "A11", "B" }, Base.FindObjectsOfTypeAll<GameLogic>().Select(g => g.gameObject.name).ToArray());
    }
}
