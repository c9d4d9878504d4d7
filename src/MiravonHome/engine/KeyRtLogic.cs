namespace MiravonHome.Engine;

/// <summary>The tilt games' input: the angle of the first data parameter.</summary>
public class KeyRtLogic : GameInputLogic
{
    private volatile float _lastAngle;

    public KeyRtLogic(QXDeviceMgr? devMgr) : base(devMgr, "Exception Catched") { }

    public float lastAngle => _lastAngle;

    protected override void step(Activity.DataParam[] dp)
    {
        float a = acquireAngle(dp[0]);
        game_angle = a;
        _lastAngle = a;
    }
}
