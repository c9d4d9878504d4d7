/*
 * Covers switching scenes: when a load takes effect, which objects survive it, and what happens
 * when it fails. The constructor registers two small scenes, each building one object with a
 * Probe, so the shared journal shows what was awakened and destroyed. LoadSceneNow acts before it
 * returns and serves as setup, whereas LoadScene and LoadSceneAsync only place a request that a
 * later frame carries out. Tests of those two therefore step the runtime before checking the
 * result.
 */
using System.Collections;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class SceneLoadTests
{
    private readonly Runtime rt;

    public SceneLoadTests()
    {
        rt = Runtime.CreateHeadless();
        Probe.Reset(recordUpdates: false);
        rt.Scenes.Register("One", _ => new GameObject("inOne").AddComponent<Probe>());
        rt.Scenes.Register("Two", _ => new GameObject("inTwo").AddComponent<Probe>());
    }

    [Fact]
    public void LoadScene_takes_effect_at_the_next_frame_and_replaces_the_scene_objects()
    {
        rt.Scenes.LoadSceneNow("One");
        rt.Step();
        var changes = new List<string>();
        // Subscribed after the first load, so only the change from One to Two is recorded.
        rt.Scenes.activeSceneChanged += (prev, next) => changes.Add(prev.name + ">" + next.name);
        rt.Scenes.LoadScene("Two");
        // The request alone changes nothing: until the next step the old scene is active and its
        // objects can still be found.
        Assert.Equal("One", rt.Scenes.ActiveScene.name);
        Assert.NotNull(GameObject.Find("inOne"));
        rt.Step();
        Assert.Equal("Two", rt.Scenes.ActiveScene.name);
        Assert.Null(GameObject.Find("inOne"));
        Assert.NotNull(GameObject.Find("inTwo"));
        Assert.Equal(new[] { "One>Two" }, changes);
        Assert.Contains("inOne.OnDestroy", Probe.Journal);
    }

    [Fact]
    public void Kept_top_level_objects_and_their_children_survive_a_load_but_a_kept_child_does_not_detach()
    {
        rt.Scenes.LoadSceneNow("One");
        var kept = new GameObject("Kept");
        kept.AddComponent<Probe>();
        var keptChild = new GameObject("KeptChild");
        keptChild.transform.SetParent(kept.transform);
        // Only the root is marked, and its child survives along with it.
        EngineObject.DontDestroyOnLoad(kept);
        var parent = new GameObject("Parent");
        var nested = new GameObject("Nested");
        nested.transform.SetParent(parent.transform);
        EngineObject.DontDestroyOnLoad(nested); // only roots can be kept: warned, then destroyed with its parent
        rt.Scenes.LoadScene("Two");
        rt.Steps(2);
        Assert.Same(kept, GameObject.Find("Kept"));
        Assert.Same(keptChild, GameObject.Find("KeptChild"));
        Assert.Null(GameObject.Find("Nested"));
        Assert.DoesNotContain("Kept.OnDestroy", Probe.Journal);
        // A kept object lives on outside the new scene, so code that walks the active scene's
        // roots does not meet it.
        Assert.DoesNotContain(kept, rt.Scenes.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void LoadSceneAsync_completes_its_operation_for_a_routine_to_wait_on()
    {
        rt.Scenes.LoadSceneNow("One");
        var host = new GameObject("loader").AddComponent<Host>();
        // The load destroys the objects of scene One. If the loader went with them its routine
        // would end, and seen would stay null.
        EngineObject.DontDestroyOnLoad(host);
        string? seen = null;
        bool completedEvent = false;
        IEnumerator R()
        {
            var op = rt.Scenes.LoadSceneAsync("Two");
            op.completed += _ => completedEvent = true;
            // An assertion that fails here throws inside the routine, so seen is never set and the
            // test fails at its end.
            Assert.False(op.isDone);
            yield return op;
            seen = rt.Scenes.ActiveScene.name;
        }
        host.StartRoutine(R());
        rt.Steps(2);
        Assert.Equal("Two", seen);
        Assert.True(completedEvent);
    }

    [Fact]
    public void An_asynchronous_load_overtaken_by_an_immediate_one_still_completes()
    {
        rt.Scenes.LoadSceneNow("One");
        var host = new GameObject("loader").AddComponent<Host>();
        EngineObject.DontDestroyOnLoad(host);
        bool resumed = false;
        // Requested outside the routine, so it is still pending when the immediate load below
        // overtakes it.
        var op = rt.Scenes.LoadSceneAsync("Two");
        IEnumerator R()
        {
            yield return op;
            resumed = true;
        }
        host.StartRoutine(R());
        rt.Scenes.LoadSceneNow("One");
        rt.Steps(2);
        // The operation completes although scene Two does not end up active. Without that, a
        // routine waiting on it would hang for ever.
        Assert.True(op.isDone);
        Assert.True(resumed);
        Assert.Equal("One", rt.Scenes.ActiveScene.name);
    }

    private sealed class LeavesANote : Component
    {
        /// <summary>
        /// Makes a new object in the middle of the teardown, when the old scene's objects are
        /// already being destroyed.
        /// </summary>
        protected internal override void OnDestroy() => new GameObject("Note").AddComponent<Probe>();
    }

    [Fact]
    public void Objects_made_while_a_scene_is_torn_down_go_with_that_scene()
    {
        rt.Scenes.Register("Three", _ => new GameObject("inThree").AddComponent<LeavesANote>());
        rt.Scenes.LoadSceneNow("Three");
        rt.Step();
        rt.Scenes.LoadScene("One");
        rt.Steps(2);
        Assert.Null(GameObject.Find("Note"));
        // Only Start is ruled out. The note may have been awakened when its Probe was added, but
        // it must not live long enough to take part in a frame.
        Assert.DoesNotContain("Note.Start", Probe.Journal);
        Assert.NotNull(GameObject.Find("inOne"));
    }

    [Fact]
    public void Loading_an_unregistered_scene_is_an_error_and_keeps_the_current_scene()
    {
        rt.Scenes.LoadSceneNow("One");
        var errors = new List<string>();
        // Keeps errors only, so other kinds of message do not upset the count of one.
        void Log(string m, string s, LogType t) { if (t == LogType.Error) errors.Add(m); }
        Debug.logMessageReceivedThreaded += Log;
        try
        {
            rt.Scenes.LoadScene("Nope");
            rt.Step();
            Assert.Equal("One", rt.Scenes.ActiveScene.name);
            Assert.Single(errors);
        }
        finally { Debug.logMessageReceivedThreaded -= Log; }
    }

    [Fact]
    public void A_failing_scene_builder_is_logged_and_the_objects_it_made_are_still_awakened()
    {
        rt.Scenes.Register("Broken", _ =>
        {
            // Made before the exception, so it is the part of the scene that has to survive the
            // failure.
            new GameObject("made").AddComponent<Probe>();
            throw new InvalidOperationException("builder failed");
        });
        var types = new List<LogType>();
        void Log(string m, string s, LogType t) => types.Add(t);
        Debug.logMessageReceivedThreaded += Log;
        try
        {
            rt.Scenes.LoadSceneNow("Broken");
            // No frame is stepped first: LoadSceneNow has logged the exception, awakened the
            // object and made the scene active by the time it returns.
            Assert.Contains(LogType.Exception, types);
            Assert.Contains("made.Awake", Probe.Journal);
            Assert.Equal("Broken", rt.Scenes.ActiveScene.name);
        }
        finally { Debug.logMessageReceivedThreaded -= Log; }
    }
}
