/*
 * Checks when component callbacks run as objects are created, activated, disabled, destroyed and
 * quit. Probe components write entries such as "a.Awake" to a shared static journal, and Drain
 * returns and empties it, so each assertion covers only what happened since the previous drain.
 * The constructor makes a new runtime and resets the journal before every test, since the journal
 * would otherwise carry over. Activation callbacks run at once inside the call, while updates and
 * destruction need a stepped frame.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class LifecycleTests
{
    public LifecycleTests()
    {
        Runtime.CreateHeadless();
        Probe.Reset();
    }

    /// <summary>
    /// Copies the entries before clearing, so the returned array stays intact while new callbacks
    /// are recorded.
    /// </summary>
    private static string[] Drain()
    {
        var a = Probe.Journal.ToArray();
        Probe.Journal.Clear();
        return a;
    }

    /// <summary>A parent "p" and its child "c", each with a probe that leaves updates out of the journal.</summary>
    private static (GameObject parent, GameObject child) ProbedParentAndChild()
    {
        // Has to come before the components are added, since their Awake and OnEnable are
        // journalled at once. Callers drain those entries before the part they test.
        Probe.Reset(recordUpdates: false);
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>();
        return (parent, child);
    }

    [Fact]
    public void First_frame_runs_fixed_step_then_start_then_update_then_late_update()
    {
        var rt = Runtime.Current;
        new GameObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Drain());
        rt.Step(0.02f);
        // FixedUpdate is filtered out here, so this check leaves open how many fixed steps the
        // first frame makes. The second frame, checked in full, has exactly one, and it comes
        // before Update.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Drain().Where(s => s != "a.FixedUpdate").ToArray());
        rt.Step(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Drain());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_active_subtree_and_reactivating_enables_it_without_a_second_awake()
    {
        var rt = Runtime.Current;
        var (parent, child) = ProbedParentAndChild();
        var off = new GameObject("off");
        // Switched off before its probe is added, so the probe is not awakened and stays silent
        // while the parent is toggled.
        off.SetActive(false);
        off.transform.SetParent(parent.transform);
        off.AddComponent<Probe>();
        rt.Step();
        Drain();

        parent.SetActive(false);
        // Both callbacks run inside SetActive, without a frame, and the parent's comes before the
        // child's. The child's own flag stays on, which is why it comes back with its parent.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Drain());
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, Drain());
        rt.Step();
        Assert.Empty(Drain()); // Start ran once already; the inactive child was never awakened

        off.SetActive(true);
        // Only now is the object active for the first time, so the Awake held back until here runs
        // just before OnEnable.
        Assert.Equal(new[] { "off.Awake", "off.OnEnable" }, Drain());
    }

    [Fact]
    public void Component_on_an_inactive_object_is_not_awakened_until_the_object_activates()
    {
        var rt = Runtime.Current;
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>();
        rt.Steps(3);
        Assert.Empty(Drain());
        EngineObject.Destroy(go);
        rt.Step();
        Assert.Empty(Drain()); // never awakened: no OnDestroy either
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_object()
    {
        var rt = Runtime.Current;
        var p = new GameObject("a").AddComponent<Probe>();
        rt.Step();
        p.enabled = false;
        // Throws away the OnDisable entry as well, so the empty journal below speaks only of the
        // two frames that follow.
        Drain();
        rt.Steps(2);
        Assert.Empty(Drain());
        p.enabled = true;
        Assert.Equal(new[] { "a.OnEnable" }, Drain());
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_with_disable_before_destroy_children_included()
    {
        var rt = Runtime.Current;
        var (parent, child) = ProbedParentAndChild();
        rt.Step();
        Drain();

        EngineObject.Destroy(parent);
        // Destroy only marks the object: no callback has run, and until the frame ends it can
        // still be found by name.
        Assert.Empty(Drain());
        Assert.False(parent.IsDestroyed);
        Assert.Same(parent, GameObject.Find("p"));
        rt.Step();
        var calls = Drain();
        // Two probes with OnDisable and OnDestroy each. The order is checked within each object
        // only; which object goes first is left open.
        Assert.Equal(4, calls.Length);
        Assert.True(Array.IndexOf(calls, "c.OnDisable") < Array.IndexOf(calls, "c.OnDestroy"));
        Assert.True(Array.IndexOf(calls, "p.OnDisable") < Array.IndexOf(calls, "p.OnDestroy"));
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(GameObject.Find("p"));
        Assert.Null(GameObject.Find("c"));
    }

    /// <summary>
    /// The last two values bound the real time as fractions of delay / timeScale. A delay of 2 at
    /// scale 0.5 takes 4 real seconds, so the object must still exist up to 3.8 and be gone by 4.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.9f, 1.1f)]
    [InlineData(2f, 0.5f, 0.95f, 1.05f)]
    public void Delayed_destroy_waits_for_scaled_seconds(float delay, float timeScale, float notBefore, float by)
    {
        var rt = Runtime.Current;
        var go = new GameObject("a");
        Time.timeScale = timeScale;
        EngineObject.Destroy(go, delay);
        // Real seconds: delay / timeScale.
        double real = delay / timeScale;
        // Checks after every frame, so the message gives the time of the first frame in which the
        // object was gone too early.
        while (rt.RealNow < real * notBefore) { rt.Step(0.01f); Assert.False(go.IsDestroyed, "destroyed early at " + rt.RealNow); }
        while (rt.RealNow < real * by && !go.IsDestroyed) rt.Step(0.01f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Delayed_destroy_does_not_happen_while_time_is_paused()
    {
        var rt = Runtime.Current;
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        Time.timeScale = 0;
        rt.Steps(120);
        Assert.False(go.IsDestroyed);
        Time.timeScale = 1;
        // The paused frames did not use up any of the delay, so these 40 must cover the whole 0.5
        // s, which holds for a default step of 0.0125 s or more.
        rt.Steps(40);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        var rt = Runtime.Current;
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        rt.Step();
        Drain();
        EngineObject.Destroy(p);
        rt.Step();
        // The component still gets its updates in the frame that ends with its destruction.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Drain().Where(s => s != "a.FixedUpdate"));
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void Scene_builder_objects_are_all_built_before_any_awake()
    {
        var rt = Runtime.Current;
        var seen = new List<string>();
        rt.Scenes.Register("S", _ =>
        {
            var a = new GameObject("A");
            // Outside a scene builder, adding a component to an active object awakens it at once.
            // Here that would be before "B" exists, and the lookup in Awake would find nothing.
            a.AddComponent<FindsB>();
            new GameObject("B");
        });
        // The field is static, so an object found earlier would let the test pass without a load.
        FindsB.Found = null;
        rt.Scenes.LoadSceneNow("S");
        Assert.NotNull(FindsB.Found);
    }

    private sealed class FindsB : Component
    {
        public static GameObject? Found;
        protected internal override void Awake() => Found = GameObject.Find("B");
    }

    /// <summary>
    /// Has overloads that share names with frame callbacks. Only the override without parameters
    /// may be called by the frame loop; a lookup by name alone would be ambiguous for Update and
    /// would wrongly pick up FixedUpdate.
    /// </summary>
    private sealed class Overloaded : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Update() => Calls.Add("frame");
        public void Update(int value) => Calls.Add("value " + value);
        public void FixedUpdate(string why) => Calls.Add(why);
    }

    [Fact]
    public void A_callback_name_overloaded_with_parameters_still_gets_its_frame_calls()
    {
        var rt = Runtime.Current;
        var c = new GameObject("o").AddComponent<Overloaded>();
        c.Update(3);
        rt.Steps(2, 0.02f);
        // The direct call gives "value 3" and each frame gives one "frame". Nothing comes from
        // FixedUpdate(string), though the frames are long enough for fixed steps.
        Assert.Equal(new[] { "value 3", "frame", "frame" }, c.Calls);
    }

    [Fact]
    public void Quit_runs_every_live_components_quit_callback_once()
    {
        var rt = Runtime.Current;
        Probe.Reset(recordUpdates: false);
        new GameObject("a").AddComponent<Probe>();
        var inactive = new GameObject("b");
        inactive.SetActive(false);
        // Never awakened because its object is inactive, so it must not get the quit callback.
        inactive.AddComponent<Probe>();
        rt.Step();
        Drain();
        int raised = 0;
        rt.Quitting += () => raised++;
        rt.Quit();
        rt.Step();
        // A second request after the first has had its frame; neither the callback nor the event
        // may be repeated.
        rt.QuitNow();
        Assert.Equal(new[] { "a.OnApplicationQuit" }, Drain());
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Reads the flag after each change, so a value remembered from an earlier read would show up
    /// as stale. The changes cover the object's ancestors, its parent link, the replacement of a
    /// transform and destruction.
    /// </summary>
    [Fact]
    public void Active_in_hierarchy_follows_every_flag_parent_and_destruction_change_read_in_between()
    {
        var rt = Runtime.Current;
        var top = new GameObject("top");
        var middle = new GameObject("middle");
        var leaf = new GameObject("leaf");
        middle.transform.SetParent(top.transform);
        leaf.transform.SetParent(middle.transform);
        var other = new GameObject("other");
        other.SetActive(false);
        Assert.True(leaf.activeInHierarchy);

        top.SetActive(false);
        Assert.False(leaf.activeInHierarchy);
        top.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
        // Moved under an inactive object, then out again to the root.
        leaf.transform.SetParent(other.transform);
        Assert.False(leaf.activeInHierarchy);
        // Moving the leaf away must not affect its former parent, which is still under the active
        // top.
        Assert.True(middle.activeInHierarchy);
        leaf.transform.SetParent(null);
        Assert.True(leaf.activeInHierarchy);
        // A grandparent switched off while the leaf sits deep again.
        leaf.transform.SetParent(middle.transform);
        Assert.True(leaf.activeInHierarchy);
        middle.SetActive(false);
        Assert.False(leaf.activeInHierarchy);
        Assert.True(top.activeInHierarchy);
        middle.SetActive(true);
        // A transform taken over by a specialised one keeps the chain.
        var rect = middle.AddComponent<Platform.Ui.RectTransform>();
        Assert.Same(rect, leaf.transform.parent);
        Assert.True(leaf.activeInHierarchy);
        top.SetActive(false);
        Assert.False(leaf.activeInHierarchy);
        top.SetActive(true);
        // Destroyed with its parent at the end of the frame.
        Assert.True(leaf.activeInHierarchy);
        EngineObject.Destroy(middle);
        rt.Step();
        // The leaf was destroyed along with its parent, and a destroyed object reads as inactive
        // although no flag was switched off.
        Assert.False(leaf.activeInHierarchy);
        Assert.True(top.activeInHierarchy);
    }
}
