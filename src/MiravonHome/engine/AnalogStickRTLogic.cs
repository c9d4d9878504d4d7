/*
 * Turns smoothed device acceleration into a two-axis direction: each step mixes the new reading
 * into _lastAcc under logicLock, then publishes the dead-zoned X and Y through an AtomicPair
 * readable without that lock.
 */
using System.Numerics;

namespace MiravonHome.Engine;

/// <summary>A direction from the smoothed acceleration, with a dead zone of 0.07 on each axis.</summary>
public class AnalogStickRTLogic : GameInputLogic
{
    private Vector3 _lastAcc;
    private AtomicPair _direction;

    public AnalogStickRTLogic(QXDeviceMgr? devMgr) : base(devMgr, "Exception Catched") { }

    public Vector3 lastAcc { get { lock (logicLock) return _lastAcc; } }
    public Vector2 direction => _direction.Value;

    protected override void startValues()
    {
        lock (logicLock) _lastAcc = Vector3.Zero;
    }

    protected override void step(Activity.DataParam[] dp)
    {
        var acc = acceleration(dp[0]);
        game_angle = acquireAngle(dp[0]);
        Vector3 last;
        lock (logicLock)
        {
            // Only a fresh reading has Z negated; _lastAcc is already in that frame, so it stands
            // in unchanged when no acceleration comes.
            var v = acc is Vector3 a ? new Vector3(a.X, a.Y, -a.Z) : _lastAcc;
            _lastAcc = last = smooth(_lastAcc, v, 0.5f);
        }
        _direction.Value = new Vector2(Math.Abs(last.X) <= 0.07f ? 0 : last.X, Math.Abs(last.Y) <= 0.07f ? 0 : last.Y);
    }
}
