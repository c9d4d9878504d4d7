/*
 * Checks the frame's helpers one by one: the state machine, the object pools, the component
 * collector, the JSON helper, and the list, array and number extensions. The tests that build
 * scene objects open a FrameHost first and dispose it at the end, while the others work on plain
 * values. Small private types stand in for real users of the helpers, such as a state that writes
 * each call into its owner's list, so that order can be compared as a whole.
 */
using Platform.Scenes;
using MiravonHome.Frame;
using MiravonHome.Frame.Utilities;

namespace MiravonHome.Tests.Frame;

public class UtilitiesTests
{
    private sealed class Owner { public readonly List<string> Calls = new(); }

    /// <summary>
    /// Records into the owner it is handed, not into itself, so calls from several states end up in
    /// one ordered list and a wrong owner would show.
    /// </summary>
    private sealed class Named : FSMState<Owner>
    {
        private readonly string n;
        public Named(string n) => this.n = n;
        public override void enter(Owner o) => o.Calls.Add("enter " + n);
        public override void exit(Owner o) => o.Calls.Add("exit " + n);
        public override void update(Owner o) => o.Calls.Add("update " + n);
    }

    [Fact]
    public void The_state_machine_alternates_exit_and_enter_with_the_owner()
    {
        var owner = new Owner();
        var fsm = new FiniteStateMachine<Owner>(owner);
        var s = new Named("S");
        var t = new Named("T");
        Assert.Null(fsm.currentState);
        // Updating before any state is configured must do nothing: the expected list starts with
        // "enter S".
        fsm.update();
        fsm.configure(s);
        // configure and changeState to the same state together give a single "enter S" and no
        // exit.
        fsm.changeState(s);
        fsm.update();
        fsm.changeState(t);
        Assert.True(fsm.inState(t));
        Assert.False(fsm.inState(s));
        // reset enters the current state again without leaving it, hence "enter T" twice in a row;
        // stop then adds "exit T" and clears the state.
        fsm.reset();
        fsm.stop();
        Assert.Null(fsm.currentState);
        Assert.False(fsm.inState(t));
        Assert.Equal(new[] { "enter S", "update S", "exit S", "enter T", "enter T", "exit T" }, owner.Calls);
    }


    [Fact]
    public void A_fixed_pool_hands_out_in_free_list_order_and_then_none()
    {
        using var h = new FrameHost();
        var parent = new GameObject("Graph");
        var template = new GameObject("Piece");
        int made = 0;
        // The callback numbers the copies as they are made, which makes the hand-out order visible
        // in their names.
        var pool = new SceneObjectPool(template, 2, false, parent.transform, go => go.name = "Piece" + made++, false);
        Assert.All(parent.transform.Children, c => Assert.False(c.gameObject.activeSelf));

        var e0 = pool.GetElement()!;
        var e1 = pool.GetElement()!;
        Assert.Equal("Piece0", e0.name);
        Assert.Equal("Piece1", e1.name);
        Assert.True(e0.activeSelf);
        Assert.Null(pool.GetElement());

        // Freed in reverse on purpose: e1 comes back first below, so the free list is a queue and
        // not a stack.
        pool.FreeElement(e1);
        pool.FreeElement(e0);
        pool.FreeElement(e0); // a second free of the same element changes nothing
        Assert.False(e1.activeSelf);
        Assert.Same(e1, pool.GetElement());
        Assert.Same(e0, pool.GetElement());
        // Had the double free queued e0 twice, a third request would return it again here instead
        // of null.
        Assert.Null(pool.GetElement());
    }

    [Fact]
    public void A_growing_pool_doubles_when_empty_and_hands_out_the_first_new_index()
    {
        using var h = new FrameHost();
        var template = new GameObject("Piece");
        var pool = new SceneObjectPool(template, 2, true, false);
        pool.GetElement();
        pool.GetElement();
        var third = pool.GetElement();
        // The third request finds both slots busy, so the capacity goes from 2 to 4. The new
        // indexes are 2 and 3; the request takes 2, and 3 stays inactive in the free list.
        Assert.Equal(4, pool.Capacity);
        Assert.Same(pool[2], third);
        Assert.True(third!.activeSelf);
        Assert.False(pool[3]!.activeSelf);
        Assert.True(h.Logged("Resizing Pool!", LogType.Warning));
    }

    [Fact]
    public void FreeAll_deactivates_the_busy_objects_and_frees_them_in_busy_order()
    {
        using var h = new FrameHost();
        var pool = new SceneObjectPool(new GameObject("Piece"), 3, false, false);
        var a = pool.GetElement()!;
        var b = pool.GetElement()!;
        pool.FreeAll();
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        // With 0 and 1 handed out only 2 was free; the busy indexes are appended behind it in the
        // order they were taken.
        Assert.Equal(new[] { 2, 0, 1 }, pool.FreeIndices);
        Assert.Empty(pool.BusyIndices);
        pool.DestroyAll();
        h.Rt.Step();
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void A_plain_pool_without_template_has_empty_slots()
    {
        var pool = new Pool<string>(2, false);
        // The null is the content of slot 0, not a sign of exhaustion: the index is used up all
        // the same and only 1 remains free.
        Assert.Null(pool.GetElement());
        Assert.Equal(new[] { 1 }, pool.FreeIndices);
    }

    private sealed class Widget : Component { }

    [Fact]
    public void The_collector_maps_names_under_the_parent_and_skips_the_parent_itself()
    {
        using var h = new FrameHost();
        var page = new GameObject("Page");
        page.AddComponent<Widget>();
        var a = new GameObject("Title");
        a.transform.SetParent(page.transform);
        a.AddComponent<Widget>();
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(page.transform);
        hidden.AddComponent<Widget>();
        hidden.SetActive(false);
        var deep = new GameObject("Deep");
        deep.transform.SetParent(a.transform);
        deep.AddComponent<Widget>();

        // Names come depth first, so Deep, a child of Title, precedes its parent's sibling Hidden.
        // With false, Hidden is left out because it is inactive.
        Assert.Equal(new[] { "Title", "Deep" }, new ComponentCollector<Widget>(page, false).comps.Keys.ToArray());
        var all = new ComponentCollector<Widget>(page.GetComponent<Widget>()!, true);
        Assert.Equal(new[] { "Title", "Deep", "Hidden" }, all.comps.Keys.ToArray());
        Assert.Same(page, all.parent);

        var twin = new GameObject("Title");
        twin.transform.SetParent(page.transform);
        twin.AddComponent<Widget>();
        // The object's name is the dictionary key, so two components on objects of the same name
        // under one parent make the constructor throw.
        Assert.Throws<ArgumentException>(() => new ComponentCollector<Widget>(page, true));
    }

    public class Rec { public int id; public string name = ""; }

    [Fact]
    public void FromJson_reads_an_array_as_its_items_and_an_object_as_one_record()
    {
        var two = JsonHelper.FromJson<Rec>("[{\"id\":1,\"name\":\"a\"},{\"id\":2,\"name\":\"b\"}]");
        Assert.Equal(new[] { 1, 2 }, two.Select(r => r.id));
        var one = JsonHelper.FromJson<Rec>("{\"id\":7,\"name\":\"x\"}");
        Assert.Single(one);
        Assert.Equal("x", one[0].name);
        // An answer with a line break before its array is still an array.
        Assert.Equal(new[] { 1, 2 }, JsonHelper.FromJson<Rec>("\r\n  [{\"id\":1},{\"id\":2}]").Select(r => r.id));
        // An array is wrapped in an object under "Items", the same shape that ToJson writes below.
        Assert.Equal("{\"Items\":[1,2]}", JsonHelper.FixJson("[1,2]"));
        Assert.Equal("{\"Items\":[{\"id\":3,\"name\":\"c\"}]}", JsonHelper.ToJson(new[] { new Rec { id = 3, name = "c" } }));
        Assert.Contains("\n", JsonHelper.ToJson(new[] { new Rec() }, true));
    }

    [Fact]
    public void List_statistics()
    {
        // The divisor is n - 1: the mean is 3, the squared deviations add up to 1 + 1 = 2, and 2 /
        // 1 = 2. Dividing by n would give 1.
        Assert.Equal(2f, new List<float> { 2, 4 }.Variance());
        Assert.Equal(2.0, new List<double> { 2, 4 }.Variance());
        // A single value would mean dividing by zero, so the result is defined as 0.
        Assert.Equal(0f, new List<float> { 5 }.Variance());
        Assert.Equal(0f, new List<float>().Mean());
        Assert.Equal(0.0, new List<double>().Mean());
        Assert.Equal(3f, new List<float> { 2, 4 }.Mean());
        Assert.Equal(6, new List<int> { 1, 2, 3 }.Sum());
        Assert.Equal(0f, new List<float>().Sum());
        // An empty list gives the starting value of the search, not an exception, so callers that
        // may pass one must expect an infinity.
        Assert.Equal(float.NegativeInfinity, new List<float>().Max());
        Assert.Equal(float.PositiveInfinity, new List<float>().Min());
        Assert.Equal(4f, new List<float> { 2, 4, -1 }.Max());
        Assert.Equal(-1f, new List<float> { 2, 4, -1 }.Min());
    }

    [Fact]
    public void elementsToString_breaks_after_the_first_element_and_every_fiftieth_after_it()
    {
        Assert.Equal("[ 1 \n2 3  ]", new List<int> { 1, 2, 3 }.elementsToString());
        var text = Enumerable.Range(0, 52).ToList().elementsToString();
        // Breaks follow indexes 0 and 50, so 52 elements make three lines: 0 alone, 1 to 50, and
        // 51. Each element keeps its trailing blank before the break.
        Assert.Equal(new[] { "[ 0 ", string.Join(" ", Enumerable.Range(1, 50)) + " ", "51  ]" }, text.Split('\n'));
        Assert.Equal("[ 1.5 \n ]", new List<float> { 1.5f }.elementsToString());
    }

    [Theory]
    [InlineData(5f, false, 150f)]
    [InlineData(5f, true, 150f)]
    [InlineData(2f, true, 180f)]
    [InlineData(2f, false, 120f)]
    [InlineData(12f, true, 100f)]
    [InlineData(12f, false, 200f)]
    [InlineData(-1f, false, 100f)]
    [InlineData(-1f, true, 200f)]
    public void LinearMap_maps_and_clamps(float value, bool inverse, float expected)
    {
        // The input range 0 to 10 goes to 100 to 200. For 2 the result is 100 + 20 = 120, or 200 -
        // 20 = 180 when inverse; 12 is held at the end for 10, which is 200, or 100 when inverse.
        Assert.Equal(expected, MathExtensions.LinearMap(value, 0, 10, 100, 200, inverse), 4);
    }

    [Fact]
    public void Clamp_in_both_classes()
    {
        Assert.Equal(0, MathExtensions.Clamp(-3, 0, 10));
        Assert.Equal(0f, MathExtensions.Clamp(-3f, 0f, 10f));
        Assert.Equal(0, MiravonHome.Frame.Extensions.MathExtensions.Clamp(-3, 0, 10));
        Assert.Equal(10, MathExtensions.Clamp(11, 0, 10));
        Assert.Equal(4, MathExtensions.Clamp(4, 0, 10));
    }

    [Fact]
    public void Array_and_dictionary_helpers()
    {
        Assert.True(new[] { 1, 2, 3 }.containsArray(new[] { 3, 1 }));
        // The empty array counts as contained in any other, and the order of the elements does not
        // matter in either helper.
        Assert.True(new[] { 1, 2, 3 }.containsArray(Array.Empty<int>()));
        Assert.False(new[] { 1, 2, 3 }.containsArray(new[] { 4 }));
        Assert.True(new[] { "a", "b" }.containsArray(new[] { "b" }));
        Assert.True(new[] { 1, 2 }.sameElements(new[] { 2, 1 }));
        Assert.False(new[] { 1, 2 }.sameElements(new[] { 2, 3 }));
        Assert.Equal("[ 1 2 ]", new[] { 1, 2 }.ToStringExt());
        Assert.Equal(new[] { 5, 6 }, new Dictionary<string, int> { ["x"] = 5, ["y"] = 6 }.valuesToArray());
        Assert.Equal("1,2", MiravonHome.Frame.Extensions.ListExtensions.ToStringValues(new List<int> { 1, 2 }));
    }
}
