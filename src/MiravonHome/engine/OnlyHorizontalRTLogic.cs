/*
 * Each pass blends one angle with the previous output and publishes a negated multiple of 12.
 */
namespace MiravonHome.Engine;

/// <summary>The horizontal angle, smoothed and stepped by 12°, 180 beyond 167°.</summary>
public class OnlyHorizontalRTLogic : GameInputLogic
{
    private volatile float _lastHorizontal;

    public OnlyHorizontalRTLogic(QXDeviceMgr? devMgr) : base(devMgr, "Exception Catched") { }

    public float lastHorizontal => _lastHorizontal;

    protected override void startValues() => _lastHorizontal = 0;

    protected override void step(Activity.DataParam[] dp)
    {
        float a = acquireAngle(dp[0]);
        game_angle = a;
        float x = a + (_lastHorizontal - a) * 0.01f;
        // Truncates toward zero: 30 after an output of 0 blends to 29.7 and gives -24.
        float h = -12 * MathF.Truncate(x / 12);
        // Steps of ±168 and beyond both become +180.
        _lastHorizontal = Math.Abs(h) > 167 ? 180 : h;
    }
}
