/*
 * Turns two sensor angles into a pointer position: each pass either refines the running zero or,
 * once calibrated, publishes the first angle relative to it.
 */
using System.Numerics;

namespace MiravonHome.Engine;

/// <summary>The pointer games' two-axis input; the first 50 passes after a reset calibrate the first axis's zero.</summary>
public class FrontalPlaneMovRTLogic : GameInputLogic
{
    public const int CalibrationPasses = 50;

    private AtomicPair _lastAngles;
    public Vector2 calibAngles;
    public int calibCounter;

    public FrontalPlaneMovRTLogic(QXDeviceMgr? devMgr) : base(devMgr, "Exception Catched") { }

    public Vector2 lastAngles => _lastAngles.Value;

    public override void reset(int _currentSet)
    {
        base.reset(_currentSet);
        lock (logicLock)
        {
            calibCounter = 0;
            calibAngles = Vector2.Zero;
        }
    }

    protected override void step(Activity.DataParam[] dp)
    {
        float a1 = acquireAngle(dp[0]);
        game_angle = acquireAngle(dp[0]);
        float a3 = acquireAngle(dp[1]);
        lock (logicLock)
        {
            // Until the count is reached, lastAngles keeps its previous value, even after a reset.
            if (calibCounter >= CalibrationPasses)
            {
                _lastAngles.Value = new Vector2(a1 - calibAngles.X, a3);
                return;
            }
            calibCounter++;
            // Each pass halves the weight of the earlier ones: first angles 10, 20, 30 give 10,
            // 15, 22.5. A zero vector counts as no reading yet.
            calibAngles = calibAngles == Vector2.Zero ? new Vector2(a1, a3) : new Vector2((calibAngles.X + a1) / 2, (calibAngles.Y + a3) / 2);
        }
    }
}
