
/*
 * Gives the result pages an exercise that is already over: the score passed to the constructor
 * comes back from the experience and result methods, while start, stop, reset and SendResult do
 * nothing.
 */
namespace MiravonHome.Showcase.Results.ResultsDemo;

/// <summary>A finished exercise of the demo session with a fixed experience score and, when given, its logic's figures per set.</summary>
public sealed class ResultsDemoActivity : Activity
{
    private readonly float xp;
    private readonly Typology kind;

    public ResultsDemoActivity(string code, int group, int set, Side side, float xp, Typology kind = Typology.REPETITION, RealTimeLogic? logic = null) : base(code, null)
    {
        rtLogic = logic;
        name = code;
        // Both group numbers get the same value, so the activity counts as never regrouped.
        this.group = realGroup = group;
        sets = set;
        this.side = side;
        this.xp = xp;
        this.kind = kind;
        time = 60;
        strapState = ActivityMgr.STRAP_STATE.THIGH;
        // Start and end are the same instant; the duration shown comes from the fixed 60 instead.
        startTime = endTime = SessionClock.Now();
    }

    public override Typology typology => kind;
    public override void start(bool visual) { }
    public override void stop(bool visual) { }
    public override void reset(int _currSet) { }
    public override Experience GetExperience() => new(xp, 60);
    public override float GetExperienceValue() => xp;
    public override void SendResult(Activity act, string session_id) { }
    public override float GetResultValue() => xp;
    public override int stars() => 0;
    /// <summary>
    /// Drops the fraction: 79.9 gives 79.
    /// </summary>
    public override int score() => (int)xp;
}
