/*
 * Checks how InputMgr.GetSwipeDirection sorts a movement, with y pointing up, into eight
 * directions or None.
 */
using System.Numerics;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

public class SwipeDirectionTests
{
    /// <summary>
    /// Sectors are 45° wide, so Up gives way to UpRight at 22.5°, between the last two rows.
    /// Exactly straight down is expected as None, a hair to either side as Down.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, SwipeDirection.Up)]
    [InlineData(100f, 100f, SwipeDirection.UpRight)]
    [InlineData(-100f, 100f, SwipeDirection.UpLeft)]
    [InlineData(100f, 0f, SwipeDirection.Right)]
    [InlineData(-100f, 0f, SwipeDirection.Left)]
    [InlineData(100f, -100f, SwipeDirection.DownRight)]
    [InlineData(-100f, -100f, SwipeDirection.DownLeft)]
    [InlineData(0.001f, -100f, SwipeDirection.Down)]
    [InlineData(-0.001f, -100f, SwipeDirection.Down)]
    [InlineData(0f, -100f, SwipeDirection.None)]
    [InlineData(41f, 100f, SwipeDirection.Up)]       // 22.3°
    [InlineData(42f, 100f, SwipeDirection.UpRight)]  // 22.8°
    public void A_movement_falls_in_the_sector_of_its_angle_from_straight_up(float x, float y, SwipeDirection expected)
    {
        Assert.Equal(expected, InputMgr.GetSwipeDirection(new Vector2(x, y)));
    }
}
