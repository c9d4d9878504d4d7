/*
 * Drives a DraggableObj with hand-made pointer events and checks where it moves and what it
 * reports at the end. Made builds a headless 1000 × 600 screen, the element and an Owner whose
 * coroutine is the end callback. The tests then call begin, drag and end in that order and step
 * the runtime when the coroutine has to go on. The caller of Made owns the returned host and
 * disposes it.
 */
using System.Collections;
using System.Numerics;
using MiravonHome.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Frame;

public class DraggableObjTests
{
    private sealed class Owner
    {
        public readonly List<bool> Outs = new();
        public int RoutineSteps;
        /// <summary>
        /// An iterator body does nothing until it is advanced, so an entry in Outs proves that the
        /// coroutine was started, and a second step that the runtime resumed it.
        /// </summary>
        public IEnumerator Show(bool _out)
        {
            Outs.Add(_out);
            RoutineSteps++;
            yield return null;
            RoutineSteps++;
        }
    }

    private static (FrameHost host, DraggableObj drag, Owner owner) Made(bool withCanvas = true)
    {
        var host = new FrameHost();
        Graphics.Backend = new HeadlessBackend(1000, 600);
        GameObject parent = withCanvas ? UiFactory.Canvas("DragCanvas").gameObject : new GameObject("NoCanvas");
        var go = UiFactory.Anchored(parent, "Trophies", Vector2.Zero, Vector2.Zero, new Vector2(300, 200), new Vector2(400, 300));
        // Set before the component is added and stepped, because this starting point is the right
        // and upper limit the bounds test expects.
        go.transform.position = new Vector3(350, 250, 0);
        var drag = go.AddComponent<DraggableObj>();
        var owner = new Owner();
        drag.endCb = owner.Show;
        host.Rt.Step(1f / 60f);
        return (host, drag, owner);
    }

    private static PointerEventData At(float x, float y) => new() { position = new Vector2(x, y) };

    /// <summary>
    /// The element goes to the pointer itself, without keeping the 10 px offset of the grab at
    /// (340, 240). Each axis is limited separately: (-300, 100) gives x = -65 and leaves y at 100.
    /// </summary>
    [Theory]
    [InlineData(500, 400, 350, 250)] // right of and above where it was made: held there
    [InlineData(100, 120, 100, 120)]
    [InlineData(-300, -300, -65, -40)] // no further left than -65, no lower than -40
    [InlineData(-300, 100, -65, 100)]
    public void The_element_follows_the_finger_within_its_bounds(float x, float y, float ex, float ey)
    {
        var (host, drag, _) = Made();
        using (host)
        {
            drag.OnBeginDrag(At(340, 240));
            drag.OnDrag(At(x, y));
            Assert.Equal(new Vector3(ex, ey, 0), drag.transform.position);
        }
    }

    [Theory]
    [InlineData(515.5f, true)] // half of 1000 × 1.031
    [InlineData(515.6f, false)]
    [InlineData(20, true)]
    public void The_owner_learns_on_which_half_the_drag_ended(float x, bool expectedOut)
    {
        var (host, drag, owner) = Made();
        using (host)
        {
            Assert.Equal(1031f, drag.screenPointWidth, 2);
            drag.OnBeginDrag(At(340, 240));
            // Ends the movement on the left half, so the false case shows that the position of the
            // end event decides, not that of the last drag.
            drag.OnDrag(At(200, 200));
            drag.OnEndDrag(At(x, 200));
            // No step has run yet: the callback's first part must run within OnEndDrag.
            Assert.Equal(new[] { expectedOut }, owner.Outs);
            host.Rt.Step(1f / 60f);
            Assert.Equal(2, owner.RoutineSteps);
        }
    }

    [Fact]
    public void Without_a_canvas_the_drag_is_ignored()
    {
        var (host, drag, owner) = Made(withCanvas: false);
        using (host)
        {
            var before = drag.transform.position;
            drag.OnBeginDrag(At(100, 100));
            drag.OnEndDrag(At(100, 100));
            Assert.Equal(before, drag.transform.position);
            // The end callback must stay silent too, not just the movement.
            Assert.Empty(owner.Outs);
        }
    }
}
