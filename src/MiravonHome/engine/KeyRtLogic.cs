namespace MiravonHome.Engine;

/// <summary>The tilt games' input: the angle of the first data parameter.</summary>
public class KeyRtLogic : GameInputLogic
{
    private volatile float _lastAngle;

    public KeyRtLogic(QXDeviceMgr? devMgr) : base(devMgr, "Exception Catched") { }

    /// <summary>The last angle read; a game may store back a value it clamped (the worker's next sample replaces it).</summary>
    public float lastAngle { get => _lastAngle; set => _lastAngle = value; }

    protected override void step(Activity.DataParam[] dp)
    {
        float a = acquireAngle(dp[0]);
        game_angle = a;
        _lastAngle = a;
    }
}
