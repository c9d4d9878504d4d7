/*
 * Pins the vertex, colour and triangle arrays that ChartMeshes builds for a ribbon along a line
 * and for the area under a curve. The expected numbers fix the order of vertices as well as their
 * positions, so changing the winding or the pairing breaks these tests.
 */
using System.Numerics;
using MiravonHome.Results;
using Platform.Graphics;

namespace MiravonHome.Tests.Results;

public class ChartMeshesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_ribbon_of_fewer_than_two_points_is_empty(int n)
    {
        var (v, uv, t) = ChartMeshes.Ribbon(Enumerable.Repeat(new Vector2(5, 5), n).ToArray(), 4);
        Assert.Empty(v);
        Assert.Empty(uv);
        Assert.Empty(t);
    }

    [Fact]
    public void A_ribbon_has_two_vertices_per_point_and_two_triangles_per_step()
    {
        // Width 4 puts the pair 2 above and 2 below its point. The middle point is 10 of 20 along,
        // hence 0.5 in uv[3].
        var pts = new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(20, 0) };
        var (v, uv, t) = ChartMeshes.Ribbon(pts, 4);
        Assert.Equal(6, v.Length);
        Assert.Equal(12, t.Length);
        Assert.Equal(new Vector3(0, 2, 0), v[0]);
        Assert.Equal(new Vector3(0, -2, 0), v[1]);
        Assert.Equal(new Vector2(1, 0.5f), uv[3]);
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3 }, t.Take(6));
    }

    [Fact]
    public void The_area_goes_from_the_base_line_to_the_curve_blending_by_height()
    {
        var bottom = new Color(0, 0, 0);
        var top = Color.white;
        // Two steps of four vertices make 8. Height 50 of 100 blends the colours half and half.
        var (v, c, t) = ChartMeshes.Area(new[] { new Vector2(0, 0), new Vector2(10, 50), new Vector2(20, 100) }, 2, 100, bottom, top);
        Assert.Equal(8, v.Length);
        Assert.Equal(new Vector3(10, 0, 0), v[3]);
        Assert.Equal(new Vector3(10, 50, 0), v[2]);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), c[2]);
        Assert.Equal(bottom, c[3]);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, t.Take(6));
        Assert.Empty(ChartMeshes.Area(new[] { Vector2.Zero }, 5, 100, bottom, top).vertices);
    }
}
