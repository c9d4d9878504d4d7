using System.Numerics;
using MiravonHome.Games.Lumberjack;

namespace MiravonHome.Tests.Games.Lumberjack;

/// <summary>The clearing stays whole in windows of every shape.</summary>
public class LumberjackViewFitTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    [InlineData(800, 1280)]
    [InlineData(1080, 1920)]
    public void The_woodcutter_and_the_wood_stack_stay_in_view_at_every_window_shape(int width, int height)
    {
        float size = LumberjackViewFit.SizeFor(new Vector2(width, height));
        float halfWidth = size * width / height;
        // The woodcutter's art reaches 248 of its 300 px (3 units) left of his hands; the stack ends 0.6 right of its place.
        float woodcutterLeft = LumberjackScene.Hands.X - 3f * 248 / 300, stackRight = 3.3f + 0.6f;
        Assert.True(-halfWidth < woodcutterLeft && stackRight < halfWidth, $"view ±{halfWidth:0.00} in {width}×{height}");
        // Never closer than the landscape view, whose 10 units of height the backdrop was drawn for.
        Assert.True(size >= LumberjackViewFit.HalfHeight);
    }
}
