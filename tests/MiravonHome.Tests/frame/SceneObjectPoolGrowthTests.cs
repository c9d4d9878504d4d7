/*
 * Takes two pieces from a pool that starts with one, so the second must come from growth, and
 * checks that it has the same parent and went through the naming callback (Piece0, then Piece1).
 * Destruction is checked after a step of the runtime.
 */
using MiravonHome.Frame;
using Platform.Scenes;

namespace MiravonHome.Tests.Frame;

public class SceneObjectPoolGrowthTests
{
    [Fact]
    public void Objects_a_growing_pool_adds_are_made_like_its_first_ones_and_all_are_destroyed_together()
    {
        using var h = new FrameHost();
        var parent = new GameObject("Graph");
        int made = 0;
        var pool = new SceneObjectPool(new GameObject("Piece"), 1, true, parent.transform, go => go.name = "Piece" + made++, false);
        pool.GetElement();
        var second = pool.GetElement()!;
        Assert.Same(parent.transform, second.transform.parent);
        Assert.Equal("Piece1", second.name);
        Assert.Equal(2, parent.transform.childCount);
        pool.DestroyAll();
        h.Rt.Step();
        Assert.True(second.IsDestroyed);
        Assert.Equal(0, parent.transform.Children.Count(c => !c.gameObject.IsDestroyed));
    }
}
