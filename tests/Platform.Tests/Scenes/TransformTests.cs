/*
 * Checks how parents affect the position, scale and active state of their children, in the flat
 * case of turns about z. The tests build small parent and child pairs, change them through the
 * transform and compare the results to three decimals. No frame is stepped, so every effect must
 * be visible as soon as the call returns.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// New objects take no runtime argument, so one is created before each test and its reference
    /// is not kept.
    /// </summary>
    public TransformTests() => Runtime.CreateHeadless();

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    [Fact]
    public void World_placement_composes_scale_rotation_and_translation_of_the_parents()
    {
        var parent = new GameObject("p");
        parent.transform.localPosition = new Vector3(100, 50, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        parent.transform.localEulerZ = 90;
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(10, 0, 0);
        // Scale comes first, then rotation, then translation: (10, 0) doubles to (20, 0), turns to
        // (0, 20) and moves to (100, 70).
        Near(new Vector3(100, 70, 0), child.transform.position);
        Assert.Equal(90, child.transform.eulerZ, 3);
        Near(new Vector3(2, 2, 1), child.transform.lossyScale);

        child.transform.position = new Vector3(100, 50, 0);
        Near(Vector3.Zero, child.transform.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_or_the_local_one(bool worldStays)
    {
        var parent = new GameObject("p");
        parent.transform.localPosition = new Vector3(100, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.transform.localPosition = new Vector3(20, 10, 0);
        child.transform.SetParent(parent.transform, worldStays);
        // Keeping the world placement needs a local x of (20-100)/2 = -40 and half the scale.
        // Keeping the local one moves the child to 100+2*20 = 140 and 2*10 = 20.
        if (worldStays)
        {
            Near(new Vector3(20, 10, 0), child.transform.position);
            Near(new Vector3(0.5f, 0.5f, 1), child.transform.localScale);
        }
        else
        {
            Near(new Vector3(20, 10, 0), child.transform.localPosition);
            Near(new Vector3(140, 20, 0), child.transform.position);
        }
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        // Accepting this would make a loop of parents with no root. The refused call must also
        // leave the parent unset.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        Assert.Null(a.transform.parent);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_out_enables_again()
    {
        Probe.Reset(recordUpdates: false);
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("x");
        go.AddComponent<Probe>();
        go.transform.SetParent(off.transform);
        go.transform.SetParent(null);
        // Awake appears once, although the object is enabled twice: moving between parents
        // switches it off and on but does not start it anew.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.OnDisable", "x.OnEnable" }, Probe.Journal);
    }
}
