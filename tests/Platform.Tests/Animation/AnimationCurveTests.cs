/*
 * Samples AnimationCurve at chosen times and compares the results with values worked out by hand.
 * The curves come from factories, from keys with set tangent modes and from keys added one at a
 * time, so both evaluation and tangents derived from neighbours are covered.
 */
using Platform.Animation;

namespace Platform.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void A_linear_curve_interpolates_and_holds_its_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void Ease_in_out_starts_and_ends_flat_and_passes_the_middle_at_half()
    {
        var c = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        // A cubic with flat ends, 3t² - 2t³, gives 0.028 at 0.1 and 0.972 at 0.9: under the
        // straight line early, over it late.
        Assert.True(c.Evaluate(0.1f) < 0.1f);
        Assert.True(c.Evaluate(0.9f) > 0.9f);
    }

    [Fact]
    public void Tangent_modes_shape_the_curve_around_a_key()
    {
        var c = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 0));
        c.SetTangentModes(0, TangentMode.Linear, TangentMode.Linear);
        c.SetTangentModes(1, TangentMode.Linear, TangentMode.Linear);
        c.SetTangentModes(2, TangentMode.Linear, TangentMode.Linear);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4); // straight pieces
        c.SetTangentModes(1, TangentMode.ClampedAuto, TangentMode.ClampedAuto);
        Assert.Equal(0f, c[1].inTangent); // flat at the peak: no overshoot
        Assert.True(c.Evaluate(0.9f) <= 1f);
        c.SetTangentModes(1, TangentMode.Constant, TangentMode.Constant);
        Assert.Equal(1f, c.Evaluate(1.7f)); // held up to the next key
        Assert.Equal(0f, c.Evaluate(0.7f)); // the key before it holds as well
    }

    [Fact]
    public void Auto_keys_added_later_smooth_through_their_neighbours()
    {
        var c = new AnimationCurve();
        c.AddKey(0, 0);
        c.AddKey(2, 2);
        // AddKey returns the index in time order: time 1 falls between 0 and 2, hence 1.
        Assert.Equal(1, c.AddKey(1, 1));
        // A second key at a taken time gets -1 and its value 5 is dropped, as the evaluation at 1
        // shows.
        Assert.Equal(-1, c.AddKey(1, 5));
        // The slope between the neighbours: (2 - 0) / (2 - 0) = 1.
        Assert.Equal(1f, c[1].outTangent, 4);
        Assert.Equal(1f, c.Evaluate(1f), 4);
    }
}
