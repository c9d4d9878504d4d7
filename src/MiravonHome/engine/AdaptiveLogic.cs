using Phase = MiravonHome.Engine.Logics.Phase;

namespace MiravonHome.Engine;

/// <summary>
/// The target curve of a repetition exercise: a timed profile of the joint angle that rises from rest to work, holds,
/// returns and rests, in two half-cycles. It tells the page where the target is now and a little ahead and which phase
/// the patient should be in (main thread, every frame), scores each live angle against the current phase's band
/// (worker), rates every half-cycle and counts the repetitions done by time actually worked. The phase, the target
/// angle, the phase scores and the ratings are shared between the two threads under <see cref="RealTimeLogic.logicLock"/>.
/// </summary>
public abstract class AdaptiveLogic : RealTimeLogic
{
    public Exercise? mExercise;
    private volatile float _rawAngle;
    public List<float> angles = new();
    public double workThreshold;
    public float recognitionLevel { get; set; }
    public ConfigData? data;
    private float _correctAngle;
    private Phase _currPhase = Phase.Rest;
    private volatile int _currentRep;
    public float rest_score, trans_up_score, work_score, trans_down_score;
    public float dt;
    private volatile float _lastRepQuality;
    public bool rep_score_calculated;
    public float score_time;
    public long lastTick = -1;
    private volatile int _adaptiveRepetitions;
    public bool is_rest_valid;
    public List<float> rep_scores = new();
    private volatile bool _maximalRec = true;
    public float? maximal;
    public string maximal_increase = "";
    public bool first_maximal;
    public float deltaTime;
    public int timestamp;
    public bool rest_reached;
    public bool countRep;
    public bool restReachedForRepCounting, doOnceRest, wasInWork, isInRest, doOnceWork;
    public float totalSecondsInWork, totalSecondsInRest, timeSpentInWork, timeSpentInRest;
    public long startTimeTicks, startTimeRestTicks;

    protected AdaptiveLogic(QXDeviceMgr? devMgr) : base(devMgr)
    {
        data = Helper.Data();
        ClearScores();
    }

    /// <summary>The scores weigh each angle by the time since the previous one: the passes may follow the sensor.</summary>
    protected override bool followsEachSample => true;

    public float raw_angle { get => _rawAngle; set => _rawAngle = value; }
    public int currentRep { get => _currentRep; set => _currentRep = value; }
    public float last_rep_quality { get => _lastRepQuality; set => _lastRepQuality = value; }
    public int adaptive_repetitions { get => _adaptiveRepetitions; set => _adaptiveRepetitions = value; }
    /// <summary>True while the page records the patient's maximal angle; no adaptive repetition counts meanwhile.</summary>
    public bool maximal_rec { get => _maximalRec; set => _maximalRec = value; }

    public float correctAngle
    {
        get { lock (logicLock) return _correctAngle; }
    }

    public Phase currPhase
    {
        get { lock (logicLock) return _currPhase; }
        set { lock (logicLock) _currPhase = value; }
    }

    // ---- the profile clock ----

    /// <summary>The logic's time on the curve: from the second set on, the page starts the curve 2.5 s late.</summary>
    private float CurveTime()
    {
        float t = time;
        var mgr = Base.instance?.activityMgr;
        if (mgr != null && mgr.currSet >= 2 && !mgr.hasBeenReseted) t -= 2.5f;
        return t;
    }

    private float H1 => mExercise == null ? 0 : mExercise.rest_1 + mExercise.trans_up_1 + mExercise.work_1 + mExercise.trans_down_1;
    private float Cycle => mExercise == null ? 0 : H1 + mExercise.trans_up_2 + mExercise.work_2 + mExercise.trans_down_2 + mExercise.rest_2;

    /// <summary>Where in the cycle <paramref name="curveTime"/> falls; negative during the initial rest.</summary>
    private float CyclePosition(float curveTime)
    {
        float t = curveTime - (mExercise?.rest_init ?? 0);
        float c = Cycle;
        // A profile without length has no cycle: the curve stays at rest.
        return c > 0 ? t % c : (t < 0 ? t : float.NegativeInfinity);
    }

    private (float angle, float weight, Phase phase, int ends) Profile(float t)
    {
        var e = mExercise;
        if (e == null || t < 0 || float.IsInfinity(t)) return (e?.targetRest ?? 0, 1, Phase.Rest, 0);
        float tr = e.targetRest, tm = e.targetMeanMax;
        float h1 = H1;
        if (t <= e.trans_up_1) return Transition(t, e.trans_up_1, true, tr, tm);
        if (t <= e.trans_up_1 + e.work_1) return (tm, 1, Phase.Work, 0);
        if (t <= e.trans_up_1 + e.work_1 + e.trans_down_1) return Transition(t - e.trans_up_1 - e.work_1, e.trans_down_1, false, tr, tm);
        if (t <= h1) return (tr, 1, Phase.Rest, 1);
        float u = t - h1;
        if (u <= e.trans_up_2) return Transition(u, e.trans_up_2, true, tr, tm);
        if (u <= e.trans_up_2 + e.work_2) return (tm, 1, Phase.Work, 0);
        if (u <= e.trans_up_2 + e.work_2 + e.trans_down_2) return Transition(u - e.trans_up_2 - e.work_2, e.trans_down_2, false, tr, tm);
        return (tr, 1, Phase.Rest, 2);
    }

    private (float, float, Phase, int) Transition(float tau, float T, bool rising, float tr, float tm)
    {
        float r = T > 0 ? tau / T : 1;
        float angle = rising ? tr + (tm - tr) * r : tm - (tm - tr) * r;
        float w = r <= 0.5f ? r : 1 - r;
        return (angle, 1 + DataLogicValue.transition_line * w, rising ? Phase.UpTransation : Phase.DownTransation, 0);
    }

    /// <summary>The target now (angle, line weight); sets the phase and the target angle and rates a half-cycle that has just ended.</summary>
    public (float angle, float weight) GetGraphAngle(float offset = 0)
    {
        var (angle, weight, phase, ends) = Profile(CyclePosition(CurveTime()));
        lock (logicLock)
        {
            _currPhase = phase;
            _correctAngle = angle;
            if (ends == 1 && !rep_score_calculated)
            {
                last_rep_quality = getRepetitionQuality(maximal_rec ? 0 : 1);
                rep_score_calculated = true;
            }
            else if (ends == 2 && rep_score_calculated)
            {
                last_rep_quality = getRepetitionQuality(2);
                rep_score_calculated = false;
            }
        }
        return (angle, weight);
    }

    /// <summary>The target one eighth of the activity's duration ahead; changes nothing.</summary>
    public (float angle, float weight) GetGraphPrediction()
    {
        float ahead = (mActivity?.time ?? 0) * 960f / 7680f;
        var (angle, weight, _, _) = Profile(CyclePosition(CurveTime() + ahead));
        return (angle, weight);
    }

    /// <summary>Counts one repetition from each half-cycle's down transition on (the page's counter, every frame).</summary>
    public void CountReps()
    {
        var e = mExercise;
        if (e == null) return;
        float t = CyclePosition(CurveTime());
        float h1 = H1, c = Cycle;
        if (t <= 0)
        {
            if (currentRep != 0 && !countRep)
            {
                currentRep++;
                countRep = true;
            }
        }
        else if (t <= e.trans_up_1 + e.work_1) countRep = false;
        else if (t <= h1 - e.rest_1 / 6) Count();
        else if (t <= h1 + e.trans_up_2 + e.work_2) countRep = false;
        else if (t <= c - e.trans_down_2 / 6) Count();

        void Count()
        {
            if (countRep) return;
            currentRep++;
            countRep = true;
        }
    }

    /// <summary>Scores one live angle against the current phase's band; true when it lies in the band. Worker thread.</summary>
    public bool evaluate(float angle)
    {
        var e = mExercise;
        if (e == null) return false;
        float tr = e.targetRest, tm = e.targetMeanMax;
        float span = e.maxWork - e.minWork;
        float share = span != 0 ? (tm - e.minWork) / span : 0;
        if (!float.IsFinite(share)) share = 0;
        float a = (DataLogicValue.L_tubo_min + share * (DataLogicValue.L_tubo_max - DataLogicValue.L_tubo_min)) / 100f
                  * (e.maxGraphRange - e.minGraphRange) * 0.5f;
        float eps = Math.Max(DataLogicValue.delta_tollerance * a, DataLogicValue.tollerance_min);

        long now = clock.NowTicks;
        score_time = lastTick < 0 ? 0 : (now - lastTick) / (float)LogicClock.TicksPerSecond;
        lastTick = now;
        float s = score_time;

        lock (logicLock)
        {
            var phase = _currPhase;
            if (!maximal_rec) AccountWork(phase, angle, now, e);
            switch (phase)
            {
                case Phase.Rest:
                {
                    bool inBand = angle <= tr + a;
                    if (inBand) rest_score += angle <= tr + eps ? s : s * Falling(angle - (tr + eps), a - eps);
                    if (!rest_reached && angle <= tr + a + a * DataLogicValue.rest_repetition_tollerance)
                    {
                        rest_reached = true;
                        if (!maximal_rec && totalSecondsInWork >= DataLogicValue.min_work * (e.work_1 + e.work_2) / 2) adaptive_repetitions++;
                    }
                    return inBand;
                }
                case Phase.Work:
                {
                    float d = Math.Abs(angle - _correctAngle);
                    bool inBand = d <= a;
                    if (inBand) work_score += d <= eps ? s : s * Falling(d - eps, a - eps);
                    return inBand;
                }
                default:
                {
                    float d = Math.Abs(angle - _correctAngle);
                    bool inBand = d <= 2 * a;
                    float credit = d <= 2 * eps ? s : s * Falling(d - 2 * eps, 2 * (a - eps));
                    if (inBand)
                    {
                        if (phase == Phase.UpTransation) trans_up_score += credit;
                        else trans_down_score += credit;
                    }
                    return inBand;
                }
            }
        }
    }

    public bool evaluateRest(float angle) => evaluate(angle);

    /// <summary>Full credit at the inner tolerance falling linearly to none at the band's edge.</summary>
    private static float Falling(float beyond, float width) => width > 0 ? Math.Clamp(1 - beyond / width, 0, 1) : 1;

    /// <summary>
    /// Seconds worked in the running half-cycle: stretches at or above the work line, opened and closed by the angle,
    /// closed at the next rest. The line lies 15 % of the prescribed range above the rest target, in the logic's own
    /// frame (work above rest), so that it holds for mirrored prescriptions too.
    /// </summary>
    private void AccountWork(Phase phase, float angle, long now, Exercise e)
    {
        if (phase != Phase.Rest)
        {
            if (!doOnceWork)
            {
                doOnceWork = true;
                doOnceRest = false;
                totalSecondsInWork = 0;
                timeSpentInWork = 0;
            }
            float line = e.targetRest + Math.Abs(e.origWorkIdeal - e.origRestIdeal) * 15f / 100f;
            if (angle >= line)
            {
                if (!wasInWork)
                {
                    wasInWork = true;
                    startTimeTicks = now;
                }
                timeSpentInWork = (now - startTimeTicks) / (float)LogicClock.TicksPerSecond;
            }
            else CloseWorkStretch();
        }
        else if (!doOnceRest)
        {
            doOnceRest = true;
            doOnceWork = false;
            CloseWorkStretch();
        }
    }

    private void CloseWorkStretch()
    {
        if (!wasInWork) return;
        wasInWork = false;
        totalSecondsInWork += timeSpentInWork;
        timeSpentInWork = 0;
    }

    /// <summary>Rates the half-cycle just finished (0: after the initial rest, 1: the first, 2: the second). Under the logic's lock.</summary>
    public float getRepetitionQuality(int n)
    {
        var e = mExercise;
        float rest = 0, up = 0, work = 0, down = 0;
        if (e != null)
        {
            switch (n)
            {
                case 0: rest = e.rest_init; up = e.trans_up_1; work = e.work_1; down = e.trans_down_1; break;
                case 1: rest = e.rest_2; up = e.trans_up_1; work = e.work_1; down = e.trans_down_1; break;
                case 2: rest = e.rest_1; up = e.trans_up_2; work = e.work_2; down = e.trans_down_2; break;
            }
        }
        lock (logicLock)
        {
            float T = rest + up + work + down;
            float sRest = Share(rest_score, rest), sUp = Share(trans_up_score, up), sWork = Share(work_score, work), sDown = Share(trans_down_score, down);
            is_rest_valid = rest_reached;
            rest_reached = restReachedForRepCounting = false;
            float wRest = DataLogicValue.rest_weight, wUp = DataLogicValue.up_transation_weight, wDown = DataLogicValue.down_transation_weight;
            float wWork = work > 0 ? (T - rest * wRest - up * wUp - down * wDown) / work : 0;
            // The rest term counts in full as well: a half-cycle perfect in all four phases rates 1.
            float q = T > 0 ? (rest * sRest * wRest + up * sUp * wUp + work * sWork * wWork + down * sDown * wDown) / T : 0;
            if (!float.IsFinite(q)) q = 0;
            rest_score = trans_up_score = work_score = trans_down_score = 0;
            q = Math.Clamp(q, 0, 1);
            rep_scores.Add(q);
            return q;
        }
    }

    private static float Share(float score, float duration) => duration > 0 ? Math.Clamp(score / duration, 0, 1) : 0;

    /// <summary>The mean half-cycle rating in [0, 1]; 0 (and the ratings dropped) while the maximal angle is being recorded.</summary>
    public float GetTotalScore()
    {
        lock (logicLock)
        {
            if (maximal_rec)
            {
                rep_scores.Clear();
                return 0;
            }
            if (rep_scores.Count == 0) return 0;
            float s = 0;
            foreach (var q in rep_scores) s += q;
            return Math.Clamp(s / rep_scores.Count, 0, 1);
        }
    }

    public bool IsWork(float offset = 0) => currPhase != Phase.Rest;

    public float lastAngle
    {
        get { lock (logicLock) return angles.Count > 0 ? angles[^1] : 0; }
    }

    public void ClearScores()
    {
        lock (logicLock) rep_scores.Clear();
    }

    public void ClearAllScorePhases()
    {
        lock (logicLock) rest_score = trans_up_score = work_score = trans_down_score = 0;
    }

    /// <summary>The sensor was away: the time it was away is neither scored nor worked.</summary>
    protected override void sensorReturned()
    {
        lastTick = -1;
        dt = 0;
        lock (logicLock) CloseWorkStretch();
    }
}
