/*
 * Drives InputMgr with a simulated mouse and checks which swipe and long press notifications come
 * out. Helpers set the pointer state and then step the runtime, since the manager sees input frame
 * by frame. With 0.02 s a frame, frame counts decide how long a touch lasts, which matters around
 * the half-second limit of a long press. Notifications and input are static state, so both are
 * reset before and after each test.
 */
using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

public class GestureTests : IDisposable
{
    /// <summary>
    /// Registrations are made on behalf of a component, which the test class is not, so this one
    /// owns them and collects the actions.
    /// </summary>
    private sealed class GestureListener : Component
    {
        public readonly List<SwipeAction> swipes = new();
        public readonly List<SwipeAction> longPresses = new();

        public void Listen()
        {
            EventNotification.center.addListnerOn(typeof(OnSwipe), this, n => swipes.Add(((OnSwipe)n).sAction));
            EventNotification.center.addListnerOn(typeof(OnLongPress), this, n => longPresses.Add(((OnLongPress)n).sAction));
        }
    }

    private readonly Runtime rt;
    private readonly HeadlessInput input;
    private readonly InputMgr mgr;
    private readonly GestureListener heard;
    private const float Frame = 0.02f;

    /// <summary>
    /// Old listeners are dropped before the new manager and listener are set up; resetting later
    /// would remove their registrations too.
    /// </summary>
    public GestureTests()
    {
        EventNotification.Reset();
        rt = Runtime.CreateHeadless();
        Input.EnsureAttached();
        input = Input.Headless;
        input.Reset();
        mgr = new GameObject("InputMgr").AddComponent<InputMgr>();
        mgr.init();
        heard = new GameObject("Listener").AddComponent<GestureListener>();
        heard.Listen();
    }

    public void Dispose()
    {
        input.Reset();
        EventNotification.Reset();
    }

    /// <summary>
    /// The move comes before the press, so the touch starts at the given point and not where the
    /// mouse last was. The press itself uses up one frame.
    /// </summary>
    private void Press(Vector2 at)
    {
        input.MoveMouse(at);
        input.PressMouse();
        rt.Step(Frame);
    }

    /// <summary>Moves in <paramref name="steps"/> equal frames to <paramref name="to"/>.</summary>
    private void DragTo(Vector2 to, int steps = 5)
    {
        var from = input.MousePosition;
        for (int i = 1; i <= steps; i++)
        {
            // The cast avoids integer division, which would hold the pointer still until the last
            // frame. The last factor is exactly 1, so the drag ends on its target.
            input.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            rt.Step(Frame);
        }
    }

    private void Hold(float seconds) => rt.Steps((int)MathF.Round(seconds / Frame), Frame);

    private void Release()
    {
        input.ReleaseMouse();
        rt.Step(Frame);
    }

    /// <summary>
    /// Direction follows the line from start to end, with y pointing up. A drag straight down with
    /// no sideways part is still announced, but with direction None; 3 pixels aside are enough for
    /// Down. Five frames take 0.1 s, too short for a long press.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f, SwipeDirection.Up)]
    [InlineData(100f, 100f, SwipeDirection.UpRight)]
    [InlineData(150f, 0f, SwipeDirection.Right)]
    [InlineData(100f, -100f, SwipeDirection.DownRight)]
    [InlineData(3f, -150f, SwipeDirection.Down)]
    [InlineData(-100f, -100f, SwipeDirection.DownLeft)]
    [InlineData(-150f, 0f, SwipeDirection.Left)]
    [InlineData(-100f, 100f, SwipeDirection.UpLeft)]
    [InlineData(0f, -150f, SwipeDirection.None)]
    public void A_drag_of_100_pixels_or_more_is_a_swipe_in_its_direction(float dx, float dy, SwipeDirection expected)
    {
        var start = new Vector2(600, 400);
        Press(start);
        DragTo(start + new Vector2(dx, dy));
        Release();

        var swipe = Assert.Single(heard.swipes);
        Assert.Equal(expected, swipe.direction);
        Assert.Equal(start, swipe.startPosition);
        Assert.Equal(start + new Vector2(dx, dy), swipe.endPosition);
        Assert.Equal(new Vector2(dx, dy).Length(), swipe.distance, 3);
        Assert.False(swipe.longPress);
        Assert.Empty(heard.longPresses);
    }

    /// <summary>
    /// The limit is inclusive. A drag of 99 pixels sends nothing, yet the manager's current action
    /// can still be read, with direction None.
    /// </summary>
    [Theory]
    [InlineData(99f, false)]
    [InlineData(100f, true)]
    public void The_swipe_threshold_is_100_pixels(float length, bool swiped)
    {
        Press(new Vector2(300, 300));
        DragTo(new Vector2(300 + length, 300));
        Release();
        Assert.Equal(swiped ? 1 : 0, heard.swipes.Count);
        if (!swiped) Assert.Equal(SwipeDirection.None, mgr.currentSwipeAction.direction);
    }

    [Fact]
    public void A_press_held_half_a_second_is_one_long_press_and_never_becomes_a_swipe()
    {
        var start = new Vector2(400, 300);
        Press(start);
        // With the frame of the press this makes 24 frames, 0.48 s, just under the limit; the next
        // 0.1 s crosses it.
        Hold(0.46f);
        Assert.Empty(heard.longPresses);
        Hold(0.1f);
        var lp = Assert.Single(heard.longPresses);
        Assert.Equal(SwipeDirection.None, lp.direction);
        Assert.True(lp.longPress);
        Assert.True(lp.duration > 0.5f);

        // Once the long press is sent, neither more holding nor a drag of 300 pixels sends
        // anything further for this touch.
        Hold(1f);
        DragTo(start + new Vector2(300, 0));
        Release();
        Assert.Single(heard.longPresses);
        Assert.Empty(heard.swipes);
    }

    /// <summary>
    /// Two distances decide. The farthest point, 150 pixels, rules out a long press even though the
    /// pointer is back before half a second, and the final distance of 5 pixels rules out a swipe.
    /// </summary>
    [Fact]
    public void A_touch_that_wandered_far_and_came_back_is_neither_a_long_press_nor_a_swipe()
    {
        var start = new Vector2(400, 300);
        Press(start);
        DragTo(start + new Vector2(150, 0), 10);   // 0.2 s
        DragTo(start + new Vector2(5, 0), 10);     // back by 0.4 s
        Hold(1f);
        Release();
        Assert.Empty(heard.longPresses);
        Assert.Empty(heard.swipes);
        Assert.Equal(150f, mgr.currentSwipeAction.longestDistance, 3);
    }

    /// <summary>
    /// Released normally, these 300 pixels would be a swipe. Two frames follow the cancel so that a
    /// late notification would still be caught.
    /// </summary>
    [Fact]
    public void A_touch_cancelled_by_the_system_after_a_long_drag_is_no_swipe()
    {
        Press(new Vector2(300, 300));
        DragTo(new Vector2(600, 300));
        input.CancelPointer();
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.Empty(heard.swipes);
        Assert.Empty(heard.longPresses);
    }

    /// <summary>
    /// A time scale of 0 stops scaled time, so the press has to be timed by unscaled time. The
    /// scale is static, and finally restores it even if the assertion fails.
    /// </summary>
    [Fact]
    public void A_long_press_is_timed_even_while_the_game_is_paused()
    {
        Time.timeScale = 0;
        try
        {
            Press(new Vector2(400, 300));
            Hold(0.6f);
            Assert.Single(heard.longPresses);
        }
        finally { Time.timeScale = 1; }
    }

    /// <summary>
    /// Half the screen height lies inside the detector's area and nine tenths outside it, so only
    /// the first of the two presses adds a begin and an end.
    /// </summary>
    [Fact]
    public void The_tap_hold_detector_reports_begin_and_end_only_inside_its_area()
    {
        var times = new List<string>();
        EventNotification.center.addListnerOn(typeof(TapHoldBegin), heard, n => times.Add("begin"));
        EventNotification.center.addListnerOn(typeof(TapHoldEnd), heard, n => times.Add("end"));
        var probe = mgr.gameObject.AddComponent<TapHoldProbe>();
        probe.mgr = mgr;
        float h = Platform.Android.Screen.height;
        Press(new Vector2(100, h * 0.5f));
        Release();
        Press(new Vector2(100, h * 0.9f));
        Release();
        Assert.Equal(new[] { "begin", "end" }, times);
    }

    private sealed class TapHoldProbe : Component
    {
        public InputMgr? mgr;
        /// <summary>
        /// The detector is polled, so the probe calls it once a frame. The manager is assigned only
        /// after the component is added, hence the null check.
        /// </summary>
        protected internal override void Update() => mgr?.tapHoldCB();
    }
}
