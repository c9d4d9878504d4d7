/*
 * Gives tests an activity whose experience, result value and score come from one constructor
 * number, while starting, stopping, resetting and sending do nothing. Tests hand such activities
 * to the rig's runner, and the result pages read them from there.
 */
using MiravonHome.Engine;

namespace MiravonHome.Tests.Results;

/// <summary>A finished set with a chosen experience score, group, side and typology, on a logic whose elapsed time a test sets.</summary>
internal sealed class ResultActivity : Activity
{
    private readonly float xp;
    private readonly Typology kind;

    public ResultActivity(float xp, int group = 0, int set = 1, Side side = Side.NONE, Typology kind = Typology.REPETITION, float elapsed = 61, string name = "EX", RealTimeLogic? logic = null)
        : base(name, null)
    {
        this.name = name;
        this.xp = xp;
        this.kind = kind;
        this.group = realGroup = group;
        sets = set;
        this.side = side;
        time = 60;
        rtLogic = logic ?? new RepetitionRTLogic(null);
        rtLogic.init(this);
        // Written after init, which starts the logic afresh, so that the chosen time stands. The
        // default 61 lies just past the planned 60.
        rtLogic.time = elapsed;
    }

    public override Typology typology => kind;
    public override void start(bool visual) { }
    public override void stop(bool visual) { }
    public override void reset(int _currSet) { }
    public override Experience GetExperience() => new(xp, duration);
    public override float GetExperienceValue() => xp;
    public override void SendResult(Activity act, string session_id) { }
    public override float GetResultValue() => xp;
    public override int stars() => 0;
    /// <summary>
    /// The cast cuts the fraction, so 99.9 gives 99.
    /// </summary>
    public override int score() => (int)xp;
}
