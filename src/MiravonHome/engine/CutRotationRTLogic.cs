/*
 * Tracks how far a heavily smoothed acceleration lies from forward, as a signed value from -1 to 1
 * that each step computes and publishes with a minimum and a maximum.
 */
using System.Numerics;

namespace MiravonHome.Engine;

/// <summary>A signed distance of the slowly smoothed acceleration from forward, with the extremes it passed.</summary>
public class CutRotationRTLogic : GameInputLogic
{
    private Vector3 _lastAcc;
    /// <summary>
    /// Volatile lets the getters read these floats without logicLock; the three-float vector above
    /// cannot be volatile and needs the lock.
    /// </summary>
    private volatile float _refDistance, _minDistance, _maxDistance;

    public CutRotationRTLogic(QXDeviceMgr? devMgr) : base(devMgr, "EXception Catched") { }

    public Vector3 lastAcc { get { lock (logicLock) return _lastAcc; } }
    public float refDistance => _refDistance;
    public float minDistance => _minDistance;
    public float maxDistance => _maxDistance;

    protected override void startValues()
    {
        _minDistance = -0.1f;
        _maxDistance = 0.1f;
    }

    protected override void step(Activity.DataParam[] dp)
    {
        var acc = acceleration(dp[0]);
        game_angle = acquireAngle(dp[0]);
        Vector3 last;
        lock (logicLock) _lastAcc = last = smooth(_lastAcc, acc ?? _lastAcc, 0.001f);
        int s = signOf(Vector3.Cross(last, left).Z);
        // A distance has no sign, so s supplies it: 1.4 with s = -1 is clamped to -1.
        float value = Math.Clamp(Vector3.Distance(last, forward) * s, -1, 1);
        if (value < _minDistance) _minDistance = _refDistance;
        if (value > _maxDistance) _maxDistance = _refDistance;
        _refDistance = value;
    }
}
