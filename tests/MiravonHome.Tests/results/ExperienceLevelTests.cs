/*
 * Checks the arithmetic that turns total points into levels, then the two ring bars that display
 * points, LevelBar and ExperienceBar. The bar tests build a widget with Bar, set a value and step
 * the headless runtime frame by frame, reading the ring's angle and the texts as they change.
 */
using MiravonHome.Results;
using Platform.Scenes;
using Platform.Ui;
using Xunit;

namespace MiravonHome.Tests.Results;

public class ExperienceLevelTests
{
    /// <summary>
    /// A negative total stays at level 0, as -5 does.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(98, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(199, 1)]
    [InlineData(250, 2)]
    [InlineData(-5, 0)]
    public void The_level_is_the_total_in_whole_hundreds(int total, int level) =>
        Assert.Equal(level, ExperienceLogic.getLevelFromTotalExp(total));

    /// <summary>
    /// This scale differs from the level's even hundreds: its stretches are 100, 200 and 300 points
    /// wide and start at 0, 100 and 300, then 600. So 299 gives 199 and 650 gives 50, while a
    /// negative total comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(50, 50)]
    [InlineData(99, 99)]
    [InlineData(100, 0)]
    [InlineData(150, 50)]
    [InlineData(299, 199)]
    [InlineData(300, 0)]
    [InlineData(599, 299)]
    [InlineData(600, 0)]
    [InlineData(650, 50)]
    [InlineData(-20, -20)]
    public void Points_inside_the_level_follow_the_widening_scale(int total, int inside) =>
        Assert.Equal(inside, ExperienceLogic.getSpuriusExp(total));

    [Fact]
    public void The_end_level_adds_the_gained_points() => Assert.Equal(2, ExperienceLogic.getUserEndLevel(180, 50));

    /// <summary>
    /// Creates the runtime before any object, and adds the named child texts before init().
    /// LevelBar is never handed its texts by the test, so it depends on these names.
    /// </summary>
    private static (Runtime rt, T bar, Text value, Text unit, Text? label) Bar<T>(bool withLabel) where T : MiravonHome.Frame.Widget, new()
    {
        var rt = Runtime.CreateHeadless();
        var go = new GameObject("bar");
        RectTransform.Of(go);
        go.AddComponent<AngleRing>();
        var bar = go.AddComponent<T>();
        Text Child(string name)
        {
            var c = new GameObject(name);
            c.transform.SetParent(go.transform, false);
            return c.AddComponent<Text>();
        }
        var value = Child("expValue");
        var unit = Child("XP");
        var label = withLabel ? Child("levelLabel") : null;
        bar.init();
        return (rt, bar, value, unit, label);
    }

    [Fact]
    public void The_level_ring_wraps_at_each_hundred_and_its_label_follows_the_rounded_value()
    {
        var (rt, bar, value, _, label) = Bar<LevelBar>(true);
        var lb = (LevelBar)(object)bar;
        lb.setValueNow(180, 100);
        // 180 is 80 points into its hundred: 0.8 × 360 = 288. Likewise 230 ends at 0.3 × 360 =
        // 108.
        Assert.Equal(288, lb.barMat!.GetFloat(AngleRing.Angle), 3);
        lb.setValue(230, true, 1.5f, 100, false, -1, false);
        // Waits out the start delay and two frames more, so that the samples cover the sweep.
        rt.Steps((int)(LevelBar.StartDelay * 60) + 2, 1f / 60);
        var angles = new List<float>();
        var labels = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            rt.Step(1f / 60);
            angles.Add(lb.barMat.GetFloat(AngleRing.Angle));
            labels.Add(label!.text);
            // Just below 200 the label must still say 1, although rounding to the nearest whole
            // number would give 200.
            if (lb.currValue >= 199.5f && lb.currValue < 200) Assert.Equal("1", label.text);
        }
        Assert.Equal(108, lb.barMat.GetFloat(AngleRing.Angle), 3);
        // An angle above 340 shows that the ring filled up before it wrapped, instead of running
        // back from 288 to 108.
        Assert.Contains(angles, a => a > 340);
        Assert.Equal("2", label!.text);
        Assert.Equal("230", value.text);
        Assert.Equal("1", labels.First(l => l.Length > 0));
    }

    [Fact]
    public void The_experience_ring_stops_full_at_its_limit_and_counts_a_given_number_up()
    {
        var (rt, bar, value, unit, _) = Bar<ExperienceBar>(false);
        var eb = (ExperienceBar)(object)bar;
        eb.expValueText = value;
        eb.XPText = unit;
        // 250 exceeds the limit of 200, so ring and number both stop there. With -1 the number
        // shown is the value itself.
        eb.setValue(250, false, 1, 200, true, -1, true, 0);
        Assert.Equal(360, eb.barMat!.GetFloat(AngleRing.Angle), 3);
        Assert.Equal("200", value.text);
        Assert.Equal("XP", unit.text);
        Assert.Equal(0, value.color.a);

        // Ring and number part ways here: the ring goes to 50 of 100, half a turn, while the text
        // counts up to 7 through values such as 3.
        eb.setValue(50, true, 1, 100, true, 7, true, 0);
        var shown = new List<string>();
        for (int i = 0; i < 80; i++)
        {
            rt.Step(1f / 60);
            shown.Add(value.text);
        }
        Assert.Equal("7", value.text);
        Assert.Equal(180, eb.barMat.GetFloat(AngleRing.Angle), 3);
        Assert.Contains("3", shown);
        Assert.Equal(1, value.color.a, 3);
    }
}
