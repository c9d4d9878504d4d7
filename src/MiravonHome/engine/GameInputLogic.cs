using System.Numerics;

namespace MiravonHome.Engine;

/// <summary>
/// The base of the logics that steer a motion game: no quality, score, repetitions or experience; passes do not wait.
/// Each pass is guarded as a whole: a failure logs the logic's warning followed by the failure's text and ends the
/// pass, the outputs written before it keep their new values. Vectors are published whole.
/// </summary>
public abstract class GameInputLogic : RealTimeLogic
{
    public Game? mGame;
    private readonly string warning;

    protected GameInputLogic(QXDeviceMgr? devMgr, string warning) : base(devMgr) => this.warning = warning;

    public override float Xp() => 0;
    public override void destroy() { }
    protected override bool waitsEachPass => false;

    protected override void internalInit()
    {
        reset(0);
        mGame = mActivity as Game;
        startValues();
    }

    protected virtual void startValues() { }

    public override void reset(int _currentSet)
    {
        quality = 0;
        score = 0;
        time = 0;
    }

    public sealed override void acquireAndCompute()
    {
        try
        {
            if (mGame == null) throw new InvalidOperationException("the activity is not a game");
            step(mGame.dataParams);
            passSucceeded();
        }
        catch (Exception e)
        {
            passFailed(LogType.Warning, warning + e.Message);
            // Nothing to steer with: give the processor away rather than spin on the failure.
            waitMs(1);
        }
    }

    protected abstract void step(Activity.DataParam[] dp);

    /// <summary>The acceleration of the first parameter's latest packet; fails when the packet carries none.</summary>
    protected Vector3? acceleration(Activity.DataParam p)
    {
        var packet = acquireRaw(p);
        if (packet == null) return null;
        if (packet.acc is not { Length: >= 3 } a) throw new InvalidOperationException("the packet carries no acceleration");
        return new Vector3(a[0], a[1], a[2]);
    }

    protected static Vector3 smooth(Vector3 last, Vector3 v, float k) => last + (v - last) * k;

    /// <summary>−1, 0 or 1; fails on a value that is not a number.</summary>
    protected static int signOf(float v) => Math.Sign(v);

    protected static readonly Vector3 forward = new(0, 0, 1), left = new(-1, 0, 0), down = new(0, -1, 0);
}
