using System.Numerics;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public class CurveDrawingTests
{
    [Fact]
    public void Hermite_passes_through_every_value_and_ends_on_the_last()
    {
        var p = new[] { new Vector2(0, 0), new Vector2(10, 50), new Vector2(20, 20), new Vector2(30, 80) };
        var v = CurveSampling.Hermite(p, 8);
        Assert.Equal(3 * 8, v.Length);
        Assert.Equal(p[0], v[0]);
        Assert.Equal(p[1], v[8]);
        Assert.Equal(p[2], v[16]);
        Assert.Equal(p[3].X, v[^1].X, 4);
        Assert.Equal(p[3].Y, v[^1].Y, 4);
        Assert.All(v, s => Assert.True(float.IsFinite(s.X) && float.IsFinite(s.Y)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Hermite_of_too_few_points_gives_those_points(int count, int samples) =>
        Assert.Equal(samples, CurveSampling.Hermite(Enumerable.Repeat(new Vector2(3, 4), count).ToArray(), 10).Length);

    [Fact]
    public void De_casteljau_runs_from_the_first_control_point_to_the_last()
    {
        var p = new[] { new Vector2(0, 0), new Vector2(50, 100), new Vector2(100, 0) };
        Assert.Equal(p[0], CurveSampling.DeCasteljau(p, 0));
        Assert.Equal(p[2], CurveSampling.DeCasteljau(p, 1));
        Assert.Equal(new Vector2(50, 50), CurveSampling.DeCasteljau(p, 0.5f));
        var seven = Enumerable.Range(0, 7).Select(i => new Vector2(0, i * 10)).ToArray();
        var s = CurveSampling.SmoothCurve(seven, 30);
        Assert.Equal(210, s.Length);
        Assert.Equal(0, s[0].Y, 4);
        Assert.Equal(60, s[^1].Y, 4);
        Assert.Equal(30, CurveSampling.SmoothCurve(new[] { Vector2.Zero }, 30).Length);
    }

    [Fact]
    public void Gradient_blends_between_keys_and_holds_past_the_ends()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.white, 1), new GradientColorKey(new Color(0, 0, 0), 0) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1) });
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), g.Evaluate(0.5f));
        Assert.Equal(new Color(0, 0, 0, 1), g.Evaluate(-1));
        Assert.Equal(new Color(1, 1, 1, 0), g.Evaluate(2));
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }

    [Fact]
    public void Line_renderer_measures_its_positions_along_the_length()
    {
        var lr = new LineRenderer { startWidth = 2, endWidth = 6, startColor = new Color(0, 0, 0), endColor = Color.white };
        lr.SetPositions(new[] { new Vector2(0, 0), new Vector2(30, 0), new Vector2(40, 0) });
        Assert.Equal(new[] { 0f, 0.75f, 1f }, lr.Times());
        Assert.Equal(4, lr.WidthAt(0.5f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), lr.ColorAt(0.5f));
    }
}
