/*
 * Tests how lines, shaded images and meshes turn into draw calls. Kit builds a headless runtime
 * whose canvas holds a 200 by 100 box and draws into a 400 by 300 recording backend; Frame then
 * steps that runtime once and returns the calls of that frame. Kit has to come first, because it
 * sets the backend the UI system draws to. The colour and segment tests draw no frame and query
 * the line renderer directly.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Tests.Graphics;

public class LineRendererAndShaderTests
{
    /// <summary>
    /// Pure blue and pure red let a blend be read straight from the channels: red is 255 times the
    /// blend and blue is the remainder.
    /// </summary>
    private static readonly Color Low = Color.FromBytes(0, 0, 255), High = Color.FromBytes(255, 0, 0);

    private static (Runtime rt, HeadlessBackend backend, RectTransform box) Kit()
    {
        var rt = Runtime.CreateHeadless();
        var backend = new HeadlessBackend(400, 300);
        UiSystem.Backend = backend;
        UiSystem.EnsureAttached();
        var canvas = UiFactory.Canvas();
        // The expected coordinates below take one canvas unit as one pixel, so the scaler must not
        // resize anything.
        canvas.GetComponent<CanvasScaler>()!.enabled = false;
        var box = UiFactory.Child(canvas.rectTransform, "box");
        // With anchors and pivot at the lower-left corner, the box spans x 10 to 210 and y 20 to
        // 120, measured from the bottom of the window.
        box.anchorMin = box.anchorMax = Vector2.Zero;
        box.pivot = Vector2.Zero;
        box.sizeDelta = new Vector2(200, 100);
        box.anchoredPosition = new Vector2(10, 20);
        return (rt, backend, box);
    }

    private static List<DrawCall> Frame(Runtime rt, HeadlessBackend b)
    {
        b.BeginFrame(Color.black);
        rt.Step();
        b.EndFrame();
        // Copied so that one frame's calls can be compared with those of a later frame, whatever
        // the backend does with its own list.
        return b.LastFrame.ToList();
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]      // both ends at the bottom: the low colour
    [InlineData(100f, 100f, 1f)]  // both at the top: the high colour
    [InlineData(0f, 100f, 0.5f)]  // across the middle: the even blend
    [InlineData(150f, 150f, 1f)]  // above the top: clamped
    public void A_segment_is_coloured_by_its_mean_height_over_the_maximum(float y0, float y1, float blend)
    {
        Runtime.CreateHeadless();
        var line = new GameObject("l").AddComponent<UILineRenderer>();
        line.Init(100, 4);
        line.SetUpColors(Low, High);
        // Heights 0 and 100 have a mean of 50, which over the maximum of 100 gives 0.5; two
        // heights of 150 give 1.5, held to 1.
        var c = line.SegmentColor(y0, y1);
        Assert.Equal(MathF.Round(255 * blend), MathF.Round(c.r * 255));
        Assert.Equal(MathF.Round(255 * (1 - blend)), MathF.Round(c.b * 255));
    }

    [Fact]
    public void Segments_take_the_mean_thickness_and_steps_stay_level_at_their_first_point()
    {
        Runtime.CreateHeadless();
        var line = new GameObject("l").AddComponent<UILineRenderer>();
        line.Init(100, 4);
        line.AddPoint(new Vector2(0, 10), 2);
        line.AddPoint(new Vector2(10, 30), 6);
        line.AddPoint(new Vector2(20, 20), 10);
        // Three points make two segments, with widths (2 + 6) / 2 = 4 and (6 + 10) / 2 = 8.
        Assert.Equal(new[] { 4f, 8f }, line.Segments.Select(s => s.Width));
        Assert.Equal(new Vector2(10, 30), line.Segments[0].To);
        line.isLimitGraph = true;
        line.SetVerticesDirty();
        // Each step keeps the height of its first point: the first runs level at 10 up to x = 10,
        // the second at 30 up to x = 20.
        Assert.Equal(new Vector2(10, 10), line.Segments[0].To);
        Assert.Equal(new Vector2(20, 30), line.Segments[1].To);
    }

    [Fact]
    public void The_renderer_rebuilds_only_after_its_points_change_and_draws_in_its_rectangle()
    {
        var (rt, b, box) = Kit();
        var line = box.gameObject.AddComponent<UILineRenderer>();
        line.Init(100, 4);
        line.Points = new List<Vector2> { new(0, 0), new(200, 100) };
        Frame(rt, b);
        Frame(rt, b);
        Assert.Equal(1, line.RebuildCount);
        // The list is a new object with equal contents, so change detection has to compare the
        // points and not the reference.
        line.Points = new List<Vector2> { new(0, 0), new(200, 100) }; // same points: nothing to rebuild
        var calls = Frame(rt, b);
        Assert.Equal(1, line.RebuildCount);
        var seg = calls.Single(c => c.Kind == DrawKind.Line);
        // lower-left of the box is (10, 20) from the window's bottom: y down in the backend
        Assert.Equal(new Vector2(10, 280), seg.Points![0]);
        // The far end is 10 + 200 = 210 across and 300 - (20 + 100) = 180 down.
        Assert.Equal(new Vector2(210, 180), seg.Points![1]);
        line.AddPoint(new Vector2(200, 0), 4);
        Frame(rt, b);
        Assert.Equal(2, line.RebuildCount);
    }

    [Fact]
    public void Shaded_images_and_meshes_are_recorded_with_their_shader_and_property_values()
    {
        var (rt, b, box) = Kit();
        var img = box.gameObject.AddComponent<ShadedImage>();
        img.material.shaderName = Shaders.Sonar.Name;
        img.material.SetFloat("_c1Radius", 0.4f);
        img.material.SetColor("_Color1", Color.red);
        var ribbonBox = UiFactory.Child(box, "ribbon");
        ribbonBox.Stretch();
        var mesh = new Mesh();
        mesh.vertices = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, 10, 0), new Vector3(99, 99, 0) };
        mesh.triangles = new[] { 0, 1, 2, 0, 1, 9 }; // the second triangle points past the vertices
        var mg = ribbonBox.gameObject.AddComponent<MeshGraphic>();
        mg.mesh = mesh;
        mg.material.shaderName = Shaders.Ribbon.Name;

        var shaded = Frame(rt, b).Where(c => c.Kind == DrawKind.Shaded).ToList();
        Assert.Equal(2, shaded.Count);
        // The box is drawn before its child, so the sonar call comes first and the ribbon second.
        var sonar = shaded[0].Shaded!;
        Assert.Same(Shaders.Sonar, sonar.Shader);
        Assert.Equal(0.4f, sonar.Float("_c1Radius"));
        // A property that was not set reads as 0 instead of failing.
        Assert.Equal(0f, sonar.Float("_c2Alpha"));
        Assert.Equal(Color.red, sonar.ColorOf("_Color1"));
        Assert.Equal(new RectF(10, 180, 200, 100), shaded[0].Rect);
        var ribbon = shaded[1].Shaded!;
        // Index 9 lies beyond the four vertices, so its whole triangle is dropped and only the
        // three corners of the first remain.
        Assert.Equal(3, ribbon.Triangles!.Length);
        // Mesh point (10, 0) is offset by the box's corner and flipped: x = 10 + 10 = 20, y = 300
        // - 20 = 280.
        Assert.Equal(new Vector2(20, 280), ribbon.Triangles[1]);

        // nothing changed: the next frame's draws equal these; a changed property makes them differ
        Assert.Equal(shaded, Frame(rt, b).Where(c => c.Kind == DrawKind.Shaded).ToList());
        img.material.SetFloat("_c2Radius", 0.5f);
        // This holds only if a recorded call keeps the values it was drawn with; one that read the
        // live material would show the new radius too and compare equal.
        Assert.NotEqual(shaded[0], Frame(rt, b).First(c => c.Kind == DrawKind.Shaded));
    }

    [Fact]
    public void A_backend_without_shaders_draws_the_plain_shape_in_the_first_colour()
    {
        var rec = new Platform.Tests.Ui.RecordingBackend();
        var draw = new ShadedDraw(Shaders.Bar, new RectF(0, 0, 10, 10), Color.white) { Colors = new Dictionary<string, Color> { ["_Color1"] = Color.green } };
        ((IGraphicsBackend)rec).DrawShaded(draw);
        // The single call must carry the green of _Color1, not the white given as the draw's own
        // colour.
        Assert.Equal(Color.green, rec.Calls.Single().Color);
    }
}
