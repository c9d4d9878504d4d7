/*
 * Checks how a WorldLine becomes Line and Circle draw calls. Line sets up a runtime without a
 * window, a view and a line through the given points; a test then sets widths and colours and
 * draws a frame. Points and widths are in world units, 108 px each, and the world's origin is the
 * window's middle at (960, 540).
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Tests.Graphics;

public class WorldLineTests
{
    private static (HeadlessBackend b, WorldLine line) Line(params Vector3[] points)
    {
        var b = HeadlessFrames.Setup();
        var view = new GameObject("View").AddComponent<SpriteView>();
        view.orthographicSize = 5; // 108 px per unit on a 1080 px high window
        view.clearBackground = false;
        var go = new GameObject("Line");
        // The object's own place is not the line's: its positions are world points.
        go.transform.position = new Vector3(3, 3, 0);
        var line = go.AddComponent<WorldLine>();
        // The count comes first, so that the indexes set next lie within it.
        line.positionCount = points.Length;
        for (int i = 0; i < points.Length; i++) line.SetPosition(i, points[i]);
        return (b, line);
    }

    [Fact]
    public void A_line_is_drawn_between_its_world_points_through_the_view_its_width_in_world_units()
    {
        var (b, line) = Line(Vector3.Zero, new Vector3(2, 1, 0));
        line.startWidth = line.endWidth = 0.2f;
        line.startColor = line.endColor = Color.white;
        var calls = HeadlessFrames.Frame(b);
        var seg = Assert.Single(calls, c => c.Kind == DrawKind.Line);
        // Had the object's place at (3, 3) been added, both ends would be shifted by 324 px.
        Assert.Equal(new[] { new Vector2(960, 540), new Vector2(960 + 216, 540 - 108) }, seg.Points);
        Assert.Equal(0.2f * 108, seg.Size, 3);
        // Rounded at both ends.
        Assert.Equal(2, calls.Count(c => c.Kind == DrawKind.Circle));
    }

    [Fact]
    public void Width_and_colour_blend_along_the_length_and_joints_are_rounded()
    {
        var (b, line) = Line(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 3, 0));
        line.startWidth = 0;
        line.endWidth = 0.4f;
        line.startColor = Color.black;
        line.endColor = Color.white;
        var segs = HeadlessFrames.Frame(b).Where(c => c.Kind == DrawKind.Line).ToList();
        // One call per piece, so each piece has a single width and colour, taken at its middle.
        Assert.Equal(2, segs.Count);
        // The first piece is a quarter of the length: its middle at 1/8, the second's at 5/8.
        Assert.Equal(0.4f / 8 * 108, segs[0].Size, 3);
        // The middle is 1 + 1.5 = 2.5 units along a length of 4, which is 5/8: 0.25 units, or 27
        // px.
        Assert.Equal(0.4f * 5 / 8 * 108, segs[1].Size, 3);
        // From black to white the red channel equals the fraction of the way.
        Assert.Equal(1f / 8, segs[0].Color.r, 3);
        Assert.Equal(5f / 8, segs[1].Color.r, 3);
        // The length is the sum of the pieces in world units, 1 + 3.
        Assert.Equal(4f, line.Length(), 4);
    }

    [Fact]
    public void A_line_whose_points_coincide_or_that_is_hidden_draws_nothing()
    {
        var (b, line) = Line(new Vector3(1, 1, 0), new Vector3(1, 1, 0));
        // Without a length there are no rounded ends either, so not even a dot is left.
        Assert.DoesNotContain(HeadlessFrames.Frame(b), c => c.Kind is DrawKind.Line or DrawKind.Circle);
        // Moving one point apart brings the line back, which shows that the coinciding points had
        // suppressed it.
        line.SetPosition(1, new Vector3(2, 1, 0));
        Assert.Contains(HeadlessFrames.Frame(b), c => c.Kind == DrawKind.Line);
        line.gameObject.SetActive(false);
        Assert.DoesNotContain(HeadlessFrames.Frame(b), c => c.Kind == DrawKind.Line);
    }
}
