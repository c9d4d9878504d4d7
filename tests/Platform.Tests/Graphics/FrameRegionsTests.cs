using System.Numerics;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

/// <summary>Where the frame skipper takes a call's pixels to be: rotated textures and 3D frames.</summary>
public class FrameRegionsTests
{
    private static readonly RectF Screen = new(0, 0, 1920, 1080);

    /// <summary>The four corners of a rotated texture's quad, placed as the window places them: the origin (a point
    /// of the destination) at the destination's corner, the quad turned about it.</summary>
    private static Vector2[] WindowCorners(RectF dest, Vector2 origin, float degrees)
    {
        double r = degrees * Math.PI / 180, cos = Math.Cos(r), sin = Math.Sin(r);
        var corners = new Vector2[4];
        int k = 0;
        foreach (var (x, y) in new[] { (0f, 0f), (dest.width, 0f), (0f, dest.height), (dest.width, dest.height) })
        {
            double dx = x - origin.X, dy = y - origin.Y;
            corners[k++] = new Vector2((float)(dest.x + dx * cos - dy * sin), (float)(dest.y + dx * sin + dy * cos));
        }
        return corners;
    }

    [Theory]
    // A log of the lumberjack's pile, tipped to the left near the window's edge, and others at every quarter.
    [InlineData(9.527f, 786.688f, 81f, 248.4f, 40.5f, 241.92f, -40.838f)]
    [InlineData(500f, 400f, 120f, 40f, 32.4f, 10.8f, 7.2f)]
    [InlineData(500f, 400f, 120f, 40f, 60f, 20f, 135f)]
    [InlineData(500f, 400f, 120f, 40f, 0f, 0f, -100f)]
    [InlineData(500f, 400f, 80f, 300f, 40f, 300f, 250f)]
    public void A_rotated_texture_is_taken_to_reach_all_four_corners_the_window_draws(float x, float y, float w, float h, float ox, float oy, float degrees)
    {
        var dest = new RectF(x, y, w, h);
        var c = new DrawCommand { Op = DrawOp.Texture, A = new RectF(0, 0, 10, 10), B = dest, P = new Vector2(ox, oy), F1 = degrees };
        var bounds = c.ComputeBounds(new HeadlessBackend(1920, 1080), Screen);
        foreach (var p in WindowCorners(dest, new Vector2(ox, oy), degrees))
            Assert.True(p.X >= bounds.xMin && p.X <= bounds.xMax && p.Y >= bounds.yMin && p.Y <= bounds.yMax,
                $"corner {p} outside {bounds}");
    }

    private static Scene3DFrame Scene(Color background, params Vector3[] corners) => new()
    {
        // Our world: x right, y up, z forward; the camera at the origin looking along +z.
        Camera = new Scene3DCamera(Vector3.Zero, new Vector3(0, 0, 1), Vector3.UnitY, 60, 0.1f, 100),
        Background = background,
        Positions = corners,
        Colors = corners.Select(_ => Color.white).ToArray(),
        Items = Array.Empty<Scene3DItem>(),
        Lights = Array.Empty<(LightType3D, Color, float, float)>(),
    };

    [Fact]
    public void A_3D_frame_is_seen_where_the_cameras_perspective_puts_its_triangles()
    {
        float edge = 10 * MathF.Tan(30 * MathF.PI / 180);
        // Ahead of the eye at a distance of 10: the window's centre, its right edge, its top edge.
        var right = Scene(Color.black, new Vector3(0, 0, 10), new Vector3(edge * 1920f / 1080f, 0, 10), new Vector3(0, edge, 10)).ScreenBounds(1920, 1080);
        Assert.Equal(960 - 2, right.xMin, 1);
        Assert.Equal(1920, right.xMax, 1);
        Assert.Equal(0, right.yMin, 1);
        Assert.Equal(540 + 2, right.yMax, 1);
        // World x to the left is the window's left.
        var left = Scene(Color.black, new Vector3(-1, 0, 10), new Vector3(-2, 0, 10), new Vector3(-1, -1, 10)).ScreenBounds(1920, 1080);
        Assert.True(left.xMax < 960 && left.yMax > 600, left.ToString());
        // A corner behind the eye can reach anywhere.
        Assert.Equal(Screen, Scene(Color.black, new Vector3(0, 0, 10), new Vector3(1, 0, -1), new Vector3(0, 1, 10)).ScreenBounds(1920, 1080));
    }

    private static void Draw(IGraphicsBackend b, Scene3DFrame scene)
    {
        b.BeginFrame(Color.black);
        b.DrawScene3D(scene);
        b.FillRect(new RectF(0, 0, 300, 80), Color.white);
        b.EndFrame();
    }

    [Fact]
    public void A_moved_3D_frame_is_drawn_where_its_triangles_were_and_are_a_still_one_not_at_all_and_a_new_background_whole()
    {
        var window = new KeptPixelsBackend();
        var skipper = FrameSkipper.Wrap(window);
        var a = new[] { new Vector3(-1, -1, 10), new Vector3(0, -1, 10), new Vector3(-1, 0, 10) };
        var moved = a.Select(p => p + new Vector3(0.5f, 0, 0)).ToArray();
        Draw(skipper, Scene(Color.blue, a));
        // Built again from the same values: nothing to draw.
        Draw(skipper, Scene(Color.blue, a.ToArray()));
        Assert.Equal((1, 0), (window.WholeFrames, window.KeptFrames));

        Draw(skipper, Scene(Color.blue, moved));
        Assert.Equal((1, 1), (window.WholeFrames, window.KeptFrames));
        var before = Scene(Color.blue, a).ScreenBounds(1920, 1080);
        var after = Scene(Color.blue, moved).ScreenBounds(1920, 1080);
        var drawn = window.Regions.Aggregate(default(RectF), (u, r) => u.width <= 0 ? r : RectF.MinMax(Math.Min(u.xMin, r.xMin), Math.Min(u.yMin, r.yMin), Math.Max(u.xMax, r.xMax), Math.Max(u.yMax, r.yMax)));
        foreach (var r in new[] { before, after })
            Assert.True(drawn.xMin <= r.xMin && drawn.yMin <= r.yMin && drawn.xMax >= r.xMax && drawn.yMax >= r.yMax, $"{r} not within {drawn}");
        Assert.True(drawn.width * drawn.height < 0.25f * 1920 * 1080, drawn.ToString());

        // The scene's clear paints the whole window: another background changes every pixel.
        Draw(skipper, Scene(Color.red, moved));
        Assert.Equal((2, 1), (window.WholeFrames, window.KeptFrames));
    }
}

public class ShadedTriangleCullingTests
{
    private static readonly RectF Clip = new(100, 100, 200, 100);

    [Theory]
    // Wholly to one side: left, right, above, below (beyond the pixel of slack).
    [InlineData(0f, 0f, 90f, 150f, 50f, 190f, false)]
    [InlineData(310f, 100f, 400f, 150f, 350f, 190f, false)]
    [InlineData(150f, 10f, 250f, 98f, 200f, 50f, false)]
    [InlineData(150f, 202f, 250f, 300f, 200f, 250f, false)]
    // Across an edge, within the slack, and round the whole clip with every corner outside it.
    [InlineData(50f, 150f, 150f, 150f, 100f, 180f, true)]
    [InlineData(99.5f, 150f, 90f, 120f, 95f, 180f, true)]
    [InlineData(-1000f, -1000f, 1000f, -1000f, 0f, 1000f, true)]
    public void A_triangle_is_left_out_only_when_it_lies_wholly_on_one_side_of_the_scissor(float ax, float ay, float bx, float by, float cx, float cy, bool kept) =>
        Assert.Equal(kept, RaylibShaders.Reaches(new(ax, ay), new(bx, by), new(cx, cy), Clip));
}

public class OpaqueTextureTests
{
    [Theory]
    // Pixels, the one made translucent (-1: none), the alpha it gets: only a picture opaque everywhere counts.
    [InlineData(1, -1, 255, true)]
    [InlineData(3, -1, 255, true)]
    [InlineData(64, -1, 255, true)]
    [InlineData(64, 63, 254, false)]
    [InlineData(64, 0, 0, false)]
    [InlineData(67, 66, 128, false)]
    [InlineData(1000, 517, 254, false)]
    public void A_texture_is_opaque_only_when_every_alpha_is_full(int pixels, int translucent, byte alpha, bool opaque)
    {
        var rgba = new byte[pixels * 4];
        for (int i = 0; i < pixels; i++) { rgba[4 * i] = 10; rgba[4 * i + 1] = 200; rgba[4 * i + 2] = 255; rgba[4 * i + 3] = 255; }
        if (translucent >= 0) rgba[4 * translucent + 3] = alpha;
        Assert.Equal(opaque, Texture2D.AllOpaque(rgba));
    }

    [Fact]
    public void No_pixels_are_not_an_opaque_picture() => Assert.False(Texture2D.AllOpaque(ReadOnlySpan<byte>.Empty));
}
