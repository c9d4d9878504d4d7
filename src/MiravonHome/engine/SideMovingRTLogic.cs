/*
 * Each pass normalises the acceleration of the first data parameter, blends it into a direction
 * kept under the logic's lock, and publishes the result through a volatile field.
 */
using System.Numerics;

namespace MiravonHome.Engine;

/// <summary>The distance of the smoothed acceleration direction from forward, less 1.35; no game creates it.</summary>
public class SideMovingRTLogic : GameInputLogic
{
    private Vector3 _lastAcc;
    private volatile float _refDistance;

    public SideMovingRTLogic(QXDeviceMgr? devMgr) : base(devMgr, "EXception Catched") { }

    public Vector3 lastAcc { get { lock (logicLock) return _lastAcc; } }
    public Vector2 direction => Vector2.Zero;
    public float refDistance => _refDistance;

    protected override void startValues()
    {
        lock (logicLock) _lastAcc = Vector3.Zero;
    }

    protected override void step(Activity.DataParam[] dp)
    {
        var acc = acceleration(dp[0]);
        Vector3 last;
        lock (logicLock)
        {
            // A missing or zero-length reading feeds the kept direction back in, since normalising
            // a zero vector would yield NaN.
            var v = acc is Vector3 a && a.LengthSquared() > 0 ? Vector3.Normalize(a) : _lastAcc;
            _lastAcc = last = smooth(_lastAcc, v, 0.1f);
        }
        _refDistance = Vector3.Distance(last, forward) - 1.35f;
    }
}
