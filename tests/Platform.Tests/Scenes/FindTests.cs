/*
 * Checks which objects the lookups return and in what order: by name, by tag, by component type,
 * and through the transform tree. Each test builds a small hierarchy in a fresh headless runtime,
 * sometimes through a registered template or scene, and compares the whole result list. The
 * lookups differ in how they treat inactive objects, templates and objects kept across scene
 * loads, so every test includes objects that must be left out or come in a set place.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class FindTests
{
    private readonly Runtime rt;

    public FindTests() => rt = Runtime.CreateHeadless();

    /// <summary>
    /// The Id lets a test compare a whole result, order included, as a plain list of numbers.
    /// </summary>
    private sealed class Marker : Component { public int Id; }

    [Fact]
    public void Find_sees_inactive_objects_and_children_of_inactive_parents_in_creation_order()
    {
        var first = new GameObject("Config");
        first.SetActive(false);
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var second = new GameObject("Config");
        // This object's own flag stays on; it is inactive only through its parent, the second case
        // that Find has to see.
        second.transform.SetParent(parent.transform);
        Assert.Same(first, GameObject.Find("Config"));
        Assert.Equal(new[] { first, second }, GameObject.FindAll("Config"));
        Assert.Null(GameObject.Find("config")); // exact name
    }

    [Fact]
    public void Find_sees_template_objects_after_live_ones_and_ignores_destroyed_objects()
    {
        rt.Templates.Register("Row", () =>
        {
            var row = new GameObject("Row");
            new GameObject("RowLabel").transform.SetParent(row.transform);
            return row;
        });
        // Runs the registered builder, so the template's objects exist from here on and a lookup
        // by name can reach them before any instance is made.
        rt.Templates.LoadAll();
        var proto = GameObject.Find("RowLabel");
        Assert.NotNull(proto);
        Assert.True(proto!.IsTemplate);

        var live = rt.Templates.Instantiate("Row");
        var liveLabel = live.transform.Find("RowLabel")!.gameObject;
        // The template's label is older than the live one, so creation order alone would return
        // the wrong object: live objects have to be searched first.
        Assert.Same(liveLabel, GameObject.Find("RowLabel"));

        EngineObject.Destroy(live);
        // Destroy only takes effect at the end of a frame. Without this step the live label would
        // still be found.
        rt.Step();
        Assert.Same(proto, GameObject.Find("RowLabel"));
    }

    [Fact]
    public void Tag_lookups_see_active_objects_only()
    {
        var a = new GameObject("a") { tag = "Player" };
        var b = new GameObject("b") { tag = "Player" };
        var c = new GameObject("c") { tag = "Player" };
        a.SetActive(false);
        // The first match in creation order is inactive, so the search has to pass over it and go
        // on to b.
        Assert.Same(b, GameObject.FindWithTag("Player"));
        Assert.Equal(new[] { b, c }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.True(c.CompareTag("Player"));
        Assert.Null(GameObject.FindWithTag("Nobody"));
    }

    [Fact]
    public void FindObjectOfType_skips_inactive_objects_and_templates_unless_inactive_are_asked_for()
    {
        // Id 99 must not appear in any result below, not even when inactive objects are asked for:
        // the flag admits inactive live objects, not templates.
        rt.Templates.Register("T", () => { var t = new GameObject("T"); t.AddComponent<Marker>().Id = 99; return t; });
        rt.Templates.LoadAll();
        var off = new GameObject("off");
        off.SetActive(false);
        off.AddComponent<Marker>().Id = 1;
        new GameObject("on").AddComponent<Marker>().Id = 2;
        new GameObject("on2").AddComponent<Marker>().Id = 3;
        Assert.Equal(2, GameObject.FindObjectOfType<Marker>()!.Id);
        Assert.Equal(new[] { 2, 3 }, GameObject.FindObjectsOfType<Marker>().Select(m => m.Id));
        Assert.Equal(new[] { 1, 2, 3 }, GameObject.FindObjectsOfType<Marker>(true).Select(m => m.Id));
    }

    [Fact]
    public void FindAllComponents_goes_root_by_root_depth_first_with_inactive_ones_and_without_kept_objects()
    {
        rt.Scenes.Register("S", _ =>
        {
            GameObject Make(string name, int id, Transform? parent = null)
            {
                var go = new GameObject(name);
                // The parent is set before the marker is added, and a null parent leaves the
                // object a root of the scene.
                if (parent != null) go.transform.SetParent(parent);
                go.AddComponent<Marker>().Id = id;
                return go;
            }
            var r1 = Make("r1", 1);
            var a = Make("a", 2, r1.transform);
            Make("a1", 3, a.transform);
            var b = Make("b", 4, r1.transform);
            // Switched off to show that its marker, 4, is still returned at its place in the walk.
            b.SetActive(false);
            Make("r2", 5);
            var r0 = Make("r0", 0);
            // Built last but moved to the front of the roots, so the expected order starts with 0
            // and follows sibling order, not creation order.
            r0.transform.SetAsFirstSibling();
        });
        var kept = new GameObject("kept");
        kept.AddComponent<Marker>().Id = 100;
        // Takes the object out of the scene's roots, so it outlives the load and its marker, 100,
        // stays out of the scene's results.
        EngineObject.DontDestroyOnLoad(kept);
        rt.Scenes.LoadSceneNow("S");
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, rt.Scenes.ActiveScene.FindAllComponents<Marker>().Select(m => m.Id));
        Assert.Equal(new[] { "r0", "r1", "r2" }, rt.Scenes.ActiveScene.GetRootGameObjects().Select(g => g.name));
    }

    [Fact]
    public void Root_sibling_index_moves_among_the_scene_roots()
    {
        var a = new GameObject("a");
        var child = new GameObject("child");
        child.transform.SetParent(a.transform);
        var b = new GameObject("b");
        var c = new GameObject("c");
        // The roots are a, b, c, since child belongs to a and is not counted. Moving c to index 1
        // pushes b back, which gives a, c, b.
        c.transform.SetSiblingIndex(1);
        Assert.Equal(new[] { "a", "c", "b" }, rt.Scenes.ActiveScene.GetRootGameObjects().Select(g => g.name));
        Assert.Equal(1, c.transform.GetSiblingIndex());
        a.transform.SetAsLastSibling();
        Assert.Equal(new[] { "c", "b", "a" }, rt.Scenes.ActiveScene.GetRootGameObjects().Select(g => g.name));
        // Detaching makes the object a root again, placed after the existing ones.
        child.transform.SetParent(null);
        Assert.Equal("child", rt.Scenes.ActiveScene.GetRootGameObjects().Last().name);
    }

    [Fact]
    public void Component_lookups_in_children_and_parents_respect_the_inactive_flag()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform);
        leaf.AddComponent<Marker>().Id = 7;
        root.AddComponent<Marker>().Id = 1;
        mid.SetActive(false);
        // The search starts with the object itself, so the root's own marker counts. The leaf is
        // left out because its parent is inactive, although its own flag is on.
        Assert.Equal(new[] { 1 }, root.GetComponentsInChildren<Marker>().Select(m => m.Id));
        Assert.Equal(new[] { 1, 7 }, root.GetComponentsInChildren<Marker>(true).Select(m => m.Id));
        // The search upwards also starts at the object itself: it returns the leaf's 7 and never
        // gets to the root's 1.
        Assert.Equal(7, leaf.GetComponentInParent<Marker>(true)!.Id);
        // A path is followed one name at a time and passes through inactive objects.
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
        Assert.Null(root.transform.Find("mid/nope"));
        Assert.Same(mid.transform, root.transform.GetChild(0));
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index()
    {
        var p = new GameObject("p");
        // ToArray makes the objects once. A lazy Select would create four new ones each time it
        // was read.
        var kids = Enumerable.Range(0, 4).Select(i => { var g = new GameObject("k" + i); g.transform.SetParent(p.transform); return g; }).ToArray();
        // From k0 k1 k2 k3 this gives k3 k0 k1 k2, and moving k0 to the end then gives k3 k1 k2
        // k0.
        kids[3].transform.SetSiblingIndex(0);
        kids[0].transform.SetAsLastSibling();
        Assert.Equal(new[] { "k3", "k1", "k2", "k0" }, p.transform.Children.Select(t => t.gameObject.name));
        Assert.Equal(2, kids[2].transform.GetSiblingIndex());
        kids[1].name = "renamed";
        // Find goes by the current name, so a rename takes effect at once.
        Assert.Same(kids[1].transform, p.transform.Find("renamed"));
    }
}
