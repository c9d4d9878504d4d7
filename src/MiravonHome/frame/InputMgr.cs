using System.Numerics;

namespace MiravonHome.Frame;

/// <summary>
/// Turns the first touch on the screen into two gestures, a swipe in one of eight directions and a long press,
/// and announces each one through the publish/subscribe centre.
/// </summary>
public class InputMgr : Component
{
    /// <summary>The part of the screen (fractions of width and height) in which the tap-hold detector accepts touches.</summary>
    public Vector2 mTouchAreaPerc = new(1f, 0.75f);
    public Vector2 currentSwipe;
    public SwipeAction currentSwipeAction;
    public float minSwipeLength;
    public float longPressDuration;

    public void init()
    {
        currentSwipeAction = default;
        minSwipeLength = 100f;
        longPressDuration = 0.5f;
    }

    /// <summary>The direction of a movement: the angle from straight up picks one of eight sectors; exactly down is none.</summary>
    public static SwipeDirection GetSwipeDirection(Vector2 v)
    {
        double len = Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y);
        double a = 0;
        if (len > 1e-15)
        {
            double cos = Math.Clamp(v.Y / len, -1.0, 1.0);
            a = cos <= -1.0 ? 180.0 : Math.Acos(cos) * (180.0 / Math.PI);
        }
        bool right = v.X > 0;
        if (a < 22.5) return SwipeDirection.Up;
        if (a < 67.5) return right ? SwipeDirection.UpRight : SwipeDirection.UpLeft;
        if (a < 112.5) return right ? SwipeDirection.Right : SwipeDirection.Left;
        if (a < 157.5) return right ? SwipeDirection.DownRight : SwipeDirection.DownLeft;
        if (a < 180.0) return SwipeDirection.Down;
        return SwipeDirection.None;
    }
}
