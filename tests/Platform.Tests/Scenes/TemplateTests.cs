/*
 * Checks how objects built from a named template, or cloned from a live object, relate to their
 * source. Most tests register a factory, take the prototype with Get, make copies with Instantiate
 * and then compare the two trees. A copy must own its collections, must point at its own children
 * where the source points at its own, and must start its life cycle from Awake. The nested
 * components hold the field kinds to be copied, while Probe journals life cycle calls in static
 * state that the constructor clears before a test runs.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class TemplateTests
{
    private readonly Runtime rt;

    public TemplateTests()
    {
        rt = Runtime.CreateHeadless();
        // The journal is static and outlives a test, while xUnit builds a new instance of this
        // class for each test case. Clearing it here lets the tests compare the whole journal
        // rather than search it. With update recording off, stepping frames adds no update entries
        // to those exact lists.
        Probe.Reset(recordUpdates: false);
    }

    /// <summary>
    /// Covers the kinds of reference a clone has to sort out: a child, the component itself, an
    /// object outside the tree, a list of children and a plain number.
    /// </summary>
    private sealed class Card : Component
    {
        public GameObject? label;
        public Card? self;
        public GameObject? outside;
        public List<GameObject> parts = new();
        public int count;
    }

    /// <summary>
    /// Registers the Card factory and returns the prototype, which Get has built by then, so
    /// callers can compare it with later instances. Label is added before Icon, and the tests rely
    /// on that child order. An outside object must exist before this call, because the factory
    /// captures it.
    /// </summary>
    private GameObject RegisterCard(GameObject? outside = null)
    {
        rt.Templates.Register("Card", () =>
        {
            var card = new GameObject("Card");
            var c = card.AddComponent<Card>();
            card.AddComponent<Probe>();
            var label = new GameObject("Label");
            label.transform.SetParent(card.transform);
            // A non-zero child offset lets the placement test see whether children move along with
            // the instance.
            label.transform.localPosition = new Vector3(5, 6, 0);
            var icon = new GameObject("Icon");
            icon.transform.SetParent(card.transform);
            c.label = label;
            c.self = c;
            c.outside = outside;
            c.parts.Add(label);
            c.parts.Add(icon);
            c.count = 3;
            card.transform.localPosition = new Vector3(10, 20, 0);
            return card;
        });
        return rt.Templates.Get("Card")!;
    }

    [Fact]
    public void A_template_prototype_is_never_awakened_and_belongs_to_no_scene()
    {
        var proto = RegisterCard();
        // Two whole frames give a prototype wrongly treated as a scene object the chance to run
        // Awake or Start and so show up in the journal.
        rt.Steps(2);
        Assert.Empty(Probe.Journal);
        Assert.True(proto.IsTemplate);
        Assert.DoesNotContain(proto, rt.Scenes.ActiveScene.GetRootGameObjects());
        Assert.Null(GameObject.FindObjectOfType<Card>(true));
    }

    [Fact]
    public void Instances_copy_the_whole_tree_and_leave_the_prototype_untouched()
    {
        var proto = RegisterCard();
        var a = rt.Templates.Instantiate("Card");
        var b = rt.Templates.Instantiate("Card");
        Assert.Equal(2, proto.transform.childCount);
        Assert.Equal(new[] { "Label", "Icon" }, a.transform.Children.Select(t => t.gameObject.name));
        Assert.Equal(new[] { "Label", "Icon" }, b.transform.Children.Select(t => t.gameObject.name));
        // Equal names alone would also pass if the instances shared the prototype's children, so
        // identity is checked as well.
        Assert.NotSame(a.transform.GetChild(0), proto.transform.GetChild(0));
        Assert.False(a.IsTemplate);
        // No frame is stepped here, so Awake and OnEnable must run inside Instantiate, one
        // instance after the other. The prototype's own name, without the (Clone) suffix, must not
        // appear.
        Assert.Equal(new[] { "Card(Clone).Awake", "Card(Clone).OnEnable", "Card(Clone).Awake", "Card(Clone).OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void Clone_references_into_the_tree_point_at_the_copies_and_outside_references_are_kept()
    {
        var outside = new GameObject("Outside");
        var proto = RegisterCard(outside);
        var clone = rt.Templates.Instantiate("Card");
        var card = clone.GetComponent<Card>()!;
        var protoCard = proto.GetComponent<Card>()!;
        // The copied field must lead to the child in the clone's own tree. A plain field copy
        // would still point at the prototype's Label.
        Assert.Same(clone.transform.Find("Label")!.gameObject, card.label);
        Assert.Same(card, card.self);
        // Outside is not part of the copied tree, so there is no copy to point at and the
        // reference stays as it was.
        Assert.Same(outside, card.outside);
        Assert.NotSame(protoCard.parts, card.parts);
        Assert.Equal(new[] { clone.transform.GetChild(0).gameObject, clone.transform.GetChild(1).gameObject }, card.parts);
        Assert.Equal(3, card.count);
        // Emptying the clone's list must leave both entries in the prototype's list, or later
        // instances would inherit the change.
        card.parts.Clear();
        Assert.Equal(2, protoCard.parts.Count);
    }

    [Fact]
    public void Instancing_under_a_parent_keeps_local_placement_by_default()
    {
        RegisterCard();
        var parent = new GameObject("Parent");
        parent.transform.localPosition = new Vector3(100, 100, 0);
        var clone = rt.Templates.Instantiate("Card", parent.transform);
        Assert.Same(parent.transform, clone.transform.parent);
        // The placement set in the factory is taken as local to the new parent. The world position
        // is then 100+10 and 100+20, and Label, offset by (5, 6), lands at 115 and 126.
        Assert.Equal(new Vector3(10, 20, 0), clone.transform.localPosition);
        Assert.Equal(new Vector3(110, 120, 0), clone.transform.position);
        Assert.Equal(new Vector3(115, 126, 0), clone.transform.GetChild(0).position);
    }

    [Fact]
    public void Instancing_under_a_parent_in_world_space_keeps_the_world_placement()
    {
        RegisterCard();
        var parent = new GameObject("Parent");
        parent.transform.localPosition = new Vector3(100, 100, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var clone = rt.Templates.Instantiate("Card", parent.transform, worldPositionStays: true);
        var p = clone.transform.position;
        // The prototype's (10, 20) now counts as a world position. Under a parent at 100 with
        // scale 2 this needs a local position of (10-100)/2 = -45 and (20-100)/2 = -40, and a
        // local scale of 0.5 to cancel the parent's.
        Assert.Equal(10, p.X, 3);
        Assert.Equal(20, p.Y, 3);
        Assert.Equal(0.5f, clone.transform.localScale.X, 3);
    }

    [Fact]
    public void Instancing_under_an_inactive_parent_waits_to_awaken()
    {
        RegisterCard();
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var clone = rt.Templates.Instantiate("Card", parent.transform);
        // Creation under an inactive parent must hold back Awake as well as OnEnable. Both follow
        // as soon as the parent is activated, with no frame stepped in between.
        Assert.Empty(Probe.Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "Card(Clone).Awake", "Card(Clone).OnEnable" }, Probe.Journal);
        Assert.True(clone.activeInHierarchy);
    }

    [Fact]
    public void Cloning_a_live_object_copies_its_active_flags_and_not_its_running_state()
    {
        var src = new GameObject("Src");
        src.AddComponent<Probe>();
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(src.transform);
        hidden.SetActive(false);
        rt.Step();
        // The source has been through its first frame by now. Clearing its entries leaves only
        // what the copy does, which shows that the copy starts over instead of counting as already
        // started.
        Probe.Journal.Clear();
        var copy = EngineObject.Instantiate(src);
        Assert.Equal("Src(Clone)", copy.name);
        Assert.False(copy.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(1, src.transform.childCount);
        // Start is missing at this point because it waits for the next frame, which the last two
        // lines check.
        Assert.Equal(new[] { "Src(Clone).Awake", "Src(Clone).OnEnable" }, Probe.Journal);
        rt.Step();
        Assert.Contains("Src(Clone).Start", Probe.Journal);
    }

    private sealed class Cache : Component
    {
        /// <summary>
        /// The comparer that ignores case is part of what must be copied, and a table built with
        /// the default comparer would lose it.
        /// </summary>
        public Dictionary<string, GameObject> byName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<int> seen = new();
        public Queue<string> pending = new();
        public Stack<int> depth = new();
    }

    [Fact]
    public void Instances_get_their_own_tables_sets_queues_and_stacks_with_references_remapped()
    {
        rt.Templates.Register("C", () =>
        {
            var go = new GameObject("C");
            var c = go.AddComponent<Cache>();
            var child = new GameObject("Child");
            child.transform.SetParent(go.transform);
            c.byName["child"] = child;
            c.seen.Add(1);
            c.pending.Enqueue("a");
            c.pending.Enqueue("b");
            c.depth.Push(1);
            c.depth.Push(2);
            return go;
        });
        var proto = rt.Templates.Get("C")!.GetComponent<Cache>()!;
        var a = rt.Templates.Instantiate("C").GetComponent<Cache>()!;
        var b = rt.Templates.Instantiate("C").GetComponent<Cache>()!;
        // Only the first instance is changed. The second instance and the prototype must both keep
        // the contents the factory gave them.
        a.seen.Add(2);
        a.pending.Enqueue("c");
        Assert.Equal(new[] { 1 }, b.seen);
        Assert.Equal(new[] { 1 }, proto.seen);
        Assert.Equal(new[] { "a", "b" }, b.pending);
        // A stack lists its top first, so pushing 1 and then 2 reads as 2, 1. A copy made by
        // pushing items in that reading order would come out reversed.
        Assert.Equal(new[] { 2, 1 }, b.depth);
        // The key was stored as "child", so finding it as "CHILD" proves that the comparer came
        // along, and the value must be this instance's own child.
        Assert.Same(a.transform.GetChild(0).gameObject, a.byName["CHILD"]);
        Assert.Same(proto.transform.GetChild(0).gameObject, proto.byName["child"]);
    }

    private sealed class Slot : IInstanceCopy
    {
        public GameObject? target;
        /// <summary>
        /// Lets a plain class inside a component take part in cloning: it builds a new Slot and
        /// passes its target through remap, which supplies the object the copy should refer to. A
        /// null target stays null and is not passed to remap.
        /// </summary>
        public object CopyForInstance(Func<object, object> remap) => new Slot { target = target == null ? null : (GameObject)remap(target) };
    }

    private sealed class Buffers : Component
    {
        public float[] samples = new float[3];
        public string[] labels = { "a", "b" };
        public Slot[] slots = Array.Empty<Slot>();
        public GameObject[] parts = Array.Empty<GameObject>();
    }

    [Fact]
    public void Instances_get_their_own_arrays_of_values_texts_and_owned_members()
    {
        rt.Templates.Register("B", () =>
        {
            var go = new GameObject("B");
            var b = go.AddComponent<Buffers>();
            var child = new GameObject("Child");
            child.transform.SetParent(go.transform);
            b.slots = new[] { new Slot { target = child } };
            b.parts = new[] { child };
            return go;
        });
        var proto = rt.Templates.Get("B")!.GetComponent<Buffers>()!;
        var a = rt.Templates.Instantiate("B").GetComponent<Buffers>()!;
        // The first instance is changed before the second is made. An array shared with the
        // prototype would therefore show up in the prototype and in the second instance.
        a.samples[0] = 7;
        a.labels[1] = "changed";
        var b = rt.Templates.Instantiate("B").GetComponent<Buffers>()!;
        Assert.Equal(new float[3], proto.samples);
        Assert.Equal(new float[3], b.samples);
        Assert.Equal(new[] { "a", "b" }, b.labels);
        Assert.NotSame(proto.slots[0], a.slots[0]);
        Assert.Same(a.transform.GetChild(0).gameObject, a.slots[0].target);
        Assert.Same(a.transform.GetChild(0).gameObject, a.parts[0]);
        Assert.Same(proto.transform.GetChild(0).gameObject, proto.parts[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replaced_or_destroyed_prototype_is_no_longer_found_and_the_next_instance_is_built_afresh(bool destroy)
    {
        // The factory tags its object so that the final check can tell which factory built the
        // copy. The child shows whether a whole tree disappears and is rebuilt.
        rt.Templates.Register("T", () => { var go = new GameObject("T") { tag = "old" }; new GameObject("Part").transform.SetParent(go.transform); return go; });
        var old = rt.Templates.Get("T")!;
        // Destroying removes the built prototype but leaves the factory registered, so the next
        // copy is still tagged "old". Registering the name again replaces the factory, and the
        // next copy is tagged "new".
        if (destroy) EngineObject.Destroy(old);
        else rt.Templates.Register("T", () => { var go = new GameObject("T") { tag = "new" }; new GameObject("Part").transform.SetParent(go.transform); return go; });
        rt.Step();
        // Finding nothing also shows that registering alone builds no prototype; that waits until
        // one is asked for.
        Assert.Null(GameObject.Find("T"));
        Assert.Null(GameObject.Find("Part"));
        var copy = rt.Templates.Instantiate("T");
        Assert.Equal(destroy ? "old" : "new", copy.tag);
        Assert.Equal(1, copy.transform.childCount);
        // Instantiate had to build a fresh prototype to copy. The copy is called "T(Clone)", so a
        // search for "T" finds that prototype.
        var proto = GameObject.Find("T");
        Assert.NotNull(proto);
        Assert.NotSame(old, proto);
        Assert.True(proto!.IsTemplate);
    }

    [Fact]
    public void Instantiate_of_an_unknown_template_throws_a_clear_error()
    {
        // The name asked for must appear in the message, so that a misspelt template can be
        // traced.
        var e = Assert.Throws<KeyNotFoundException>(() => rt.Templates.Instantiate("Missing"));
        Assert.Contains("Missing", e.Message);
    }
}
