using System.Numerics;
using Platform.Input;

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

    /// <summary>The touches now on the screen, in the platform's order.</summary>
    public List<Touch> getTouches()
    {
        var list = new List<Touch>();
        for (int i = 0; i < Input.touchCount; i++) list.Add(Input.GetTouch(i));
        return list;
    }

    public bool isTouchPosValid(Vector2 position) =>
        position.Y <= mTouchAreaPerc.Y * Screen.height && position.X <= mTouchAreaPerc.X * Screen.width;

    protected override void Update()
    {
        var touches = getTouches();
        if (touches.Count == 0) return;
        var touch = touches[0];

        if (touch.phase == TouchPhase.Began)
        {
            currentSwipeAction.duration = 0;
            currentSwipeAction.distance = 0;
            currentSwipeAction.longestDistance = 0;
            currentSwipeAction.longPress = false;
            currentSwipeAction.startPosition = currentSwipeAction.endPosition = touch.position;
            currentSwipeAction.startTime = currentSwipeAction.endTime = Time.unscaledTime;
        }

        if (touch.phase == TouchPhase.Moved || touch.phase == TouchPhase.Stationary)
        {
            UpdateAction(touch);
            if (!currentSwipeAction.longPress && currentSwipeAction.duration > longPressDuration &&
                currentSwipeAction.longestDistance < minSwipeLength)
            {
                currentSwipeAction.direction = SwipeDirection.None;
                currentSwipeAction.longPress = true;
                EventNotification.center.send(new OnLongPress(this, currentSwipeAction));
            }
            return;
        }

        if (touch.phase == TouchPhase.Ended)
        {
            UpdateAction(touch);
            if (currentSwipeAction.distance < minSwipeLength || currentSwipeAction.longPress)
            {
                currentSwipeAction.direction = SwipeDirection.None;
                return;
            }
            EventNotification.center.send(new OnSwipe(this, currentSwipeAction));
        }
    }

    private void UpdateAction(Touch touch)
    {
        ref var a = ref currentSwipeAction;
        a.endPosition = touch.position;
        a.endTime = Time.unscaledTime;
        a.duration = a.endTime - a.startTime;
        a.rawDirection = a.endPosition - a.startPosition;
        currentSwipe = a.rawDirection;
        a.direction = GetSwipeDirection(a.rawDirection);
        a.distance = a.rawDirection.Length();
        if (a.distance > a.longestDistance) a.longestDistance = a.distance;
    }

    /// <summary>Reports the first touch beginning or ending inside the tap-hold area.</summary>
    public void tapHoldCB()
    {
        var touches = getTouches();
        if (touches.Count == 0) return;
        var touch = touches[0];
        bool valid = isTouchPosValid(touch.position);
        if (valid && touch.phase == TouchPhase.Began) EventNotification.center.send(new TapHoldBegin(this, Time.unscaledTime));
        else if (valid && touch.phase == TouchPhase.Ended) EventNotification.center.send(new TapHoldEnd(this, Time.unscaledTime));
    }
}
