using System.Numerics;

namespace MiravonHome.Engine;

/// <summary>A signed distance of the slowly smoothed acceleration from forward, signed by the tilt about down.</summary>
public class PouringRTLogic : GameInputLogic
{
    private Vector3 _lastAcc;
    private volatile float _refDistance;

    public PouringRTLogic(QXDeviceMgr? devMgr) : base(devMgr, "EXception Catched") { }

    public Vector3 lastAcc { get { lock (logicLock) return _lastAcc; } }
    public float refDistance => _refDistance;

    protected override void step(Activity.DataParam[] dp)
    {
        var acc = acceleration(dp[0]);
        game_angle = acquireAngle(dp[0]);
        Vector3 last;
        lock (logicLock) _lastAcc = last = smooth(_lastAcc, acc ?? _lastAcc, 0.001f);
        _refDistance = Vector3.Distance(last, forward) * signOf(Vector3.Cross(last, down).Z);
    }
}
