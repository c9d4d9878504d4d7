/*
 * Turns a stream of joint angles into counted repetitions, peaks and a live quality. The worker in
 * `RealTimeLogic` calls `acquireAndCompute` once per pass. That method normalises the reading,
 * feeds the rest and work timers in `updateValidation`, and counts a repetition when the angle is
 * out of band and both validations are held. Peaks and counts then feed `liveQuality` and the
 * tables of the current set. `reset` derives the thresholds from the activity and must run before
 * the first pass; `init` sees to that through `internalInit`. Nearly all state is written by the
 * worker, while pages read the outputs from other threads.
 */
using System.Globalization;
using Phase = MiravonHome.Engine.Logics.Phase;

namespace MiravonHome.Engine;

/// <summary>
/// The logic of repetition and isometric exercises. Each pass reads the exercise's angle, normalises it so that work
/// lies above rest, scores it on the target curve, validates rest and work stretches, counts a repetition at the end of
/// an in-band stretch that follows a validated rest and work, tracks each repetition's peak, computes the live quality
/// and files the set's values. Lists are guarded by the logic's lock; the counters and peaks are single words.
/// </summary>
public class RepetitionRTLogic : AdaptiveLogic
{
    /// <summary>
    /// The lowest and highest finite floats mark "no peak yet"; `maxAngle` recognises them by exact
    /// equality, so they must stay the very values `reset` assigns.
    /// </summary>
    private const float NoPeakMax = -3.4028235e38f, NoPeakMin = 3.4028235e38f;

    public bool firstRepetition { get; set; }
    public bool firstRepRecognized { get; set; }
    public float rangeMaxLimit { get; set; }
    public float rangeMinLimit { get; set; }
    public float rangeOffset;
    public int offsetMultiplier = 1;
    public bool insideRange { get; set; }
    public float rangeWidth { get; set; }
    private volatile float _currentMax = NoPeakMax, _currentMin = NoPeakMin;
    public bool work { get; set; }
    /// <summary>
    /// The raw count of stretches; `repetitions` halves it for double repetitions, so 5 here reads
    /// as 2 there.
    /// </summary>
    private volatile int _reps;
    public float[] percWeights = { 0.25f, 0.25f, 0.25f, 0.25f };
    public bool repairing;
    public float goodAccumulator, actualTime, isoTime;
    public List<float> controlAngles = new(), dts = new();
    public float maxMeanDistance;
    /// <summary>
    /// `maxes` gets the first repetition's peak and afterwards only new records, whereas `avgMaxes`
    /// gets one peak per counted repetition.
    /// </summary>
    public List<float> maxDistances = new(), maxes = new(), avgMaxes = new();
    /// <summary>
    /// Peak of the in-band stretch under way; null while the angle is out of band.
    /// </summary>
    public float? currAvgMax;
    /// <summary>
    /// Index into `angles` at which the next peak search begins.
    /// </summary>
    public int lastRepIndex;
    public long frameLastTick;
    public double restThreshold, restValidationTimeThreshold, workValidationTimeThreshold;
    /// <summary>
    /// Both must be set for a repetition to count. Counting clears them together, so a rest and a
    /// work stretch serve for one repetition only.
    /// </summary>
    public bool restValidationFlag, workValidationFlag;
    public double restValidationTime, workValidationTime;
    public int validationState;

    public RepetitionRTLogic(QXDeviceMgr? devMgr) : base(devMgr) { }

    public float currentMax { get => _currentMax; set => _currentMax = value; }
    public float currentMin { get => _currentMin; set => _currentMin = value; }

    public override int repetitions
    {
        get => mExercise is { doubleRepetition: true } ? _reps / 2 : _reps;
        // The setter takes the raw count, so for double repetitions a value written here does not
        // read back unchanged.
        set => _reps = value;
    }

    /// <summary>The counted stretches, before halving for double repetitions.</summary>
    public int _repetitions => _reps;

    private Exercise.Verse Verse => mExercise?.verse ?? Exercise.Verse.UP;

    public override int maxAngle
    {
        get
        {
            float v = Verse == Exercise.Verse.UP ? currentMax : currentMin;
            // Before the first repetition there is no peak.
            if (v == NoPeakMax || v == NoPeakMin || !float.IsFinite(v)) return 0;
            // Gives the magnitude, truncated: a peak of -47.9 yields 47.
            return (int)Math.Abs(v);
        }
    }

    public override int dataBuffer
    {
        get
        {
            lock (logicLock)
            {
                if (maxes.Count == 0) return 0;
                // Averages the successive records, not all repetitions: peaks of 40, 38 and 45
                // leave 40 and 45 in the list, and 42.5 truncates to 42.
                return (int)Math.Abs(maxes.Average());
            }
        }
    }

    public override int? maxAvgAngle
    {
        get
        {
            List<float> copy;
            // Copied under the lock so that the logging and averaging below do not hold up the
            // worker.
            lock (logicLock) copy = new List<float>(avgMaxes);
            Debug.Log("max " + string.Concat(copy.Select(v => v.ToString(CultureInfo.InvariantCulture) + " ")));
            if (copy.Count == 0) return null;
            // Halves round to the even neighbour: 42.5 gives 42 and 43.5 gives 44.
            return (int)Math.Round(copy.Average(), MidpointRounding.ToEven);
        }
    }

    /// <summary>
    /// Unlike `maxAngle`, this hands out the "no peak" marker itself until the first repetition is
    /// recognised.
    /// </summary>
    public float adaptiveValue => Verse == Exercise.Verse.UP ? currentMax : currentMin;

    /// <summary>
    /// Takes off one full turn when the angle lies more than 360 above `from_angle`: from -180, an
    /// angle of 200 becomes -160 while 170 stays.
    /// </summary>
    public static float fix_angle(float angle, float from_angle) => from_angle + 360 < angle ? angle - 360 : angle;

    /// <summary>
    /// `init` calls this after it has set `mActivity`, which `reset` reads.
    /// </summary>
    protected override void internalInit() => reset(0);

    public override void destroy()
    {
        lock (logicLock) angles.Clear();
    }

    public override void reset(int currentSet)
    {
        lastTick = -1;
        mExercise = mActivity as Exercise;
        firstRepetition = firstRepRecognized = false;
        this.currentSet = currentSet;
        isoTime = mExercise?.isoDuration ?? -1;
        float workIdeal = mExercise?.workIdeal ?? 0, restIdeal = mExercise?.restIdeal ?? 0;
        recognitionLevel = Math.Abs(workIdeal);
        // If rest lies beyond work on the same side of zero, the level is negative, as work is
        // after normalising: work 20 with rest 60 gives -20, and so does work -20 with rest -60.
        if (workIdeal < 0 && restIdeal < workIdeal) recognitionLevel = workIdeal;
        else if (0 < workIdeal && workIdeal < restIdeal) recognitionLevel = -workIdeal;
        qualityComputer = new QualityComputer(mActivity?.repetitions ?? 0);
        // The midpoint between the ideals: rest 10 and work 50 give 30.
        restThreshold = (workIdeal - restIdeal) * 0.5 + restIdeal;
        workThreshold = workIdeal;
        // `normalise` negates angles when work is below rest, so the thresholds change sign too.
        // Work 20 and rest 60 give a rest threshold of -40 and a work threshold of -20, and work
        // is again the higher one.
        if (workIdeal < restIdeal)
        {
            restThreshold = -restThreshold;
            workThreshold = -workThreshold;
        }
        restValidationFlag = workValidationFlag = false;
        validationState = 0;
        restValidationTimeThreshold = 0.3;
        workValidationTimeThreshold = 0.5;
        restValidationTime = workValidationTime = 0;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "rest: {0}, work: {1}, rest threshold: {2}, work threshold: {3}",
            restIdeal, workIdeal, restThreshold, workThreshold));
        offsetMultiplier = 1;
        currentMax = NoPeakMax;
        currentMin = NoPeakMin;
        work = false;
        // The lists are replaced, not cleared, under the lock that readers take.
        lock (logicLock)
        {
            angles = new List<float>();
            controlAngles = new List<float>();
            maxDistances = new List<float>();
            maxes = new List<float>();
            avgMaxes = new List<float>();
            dts = new List<float>();
        }
        currAvgMax = null;
        maxMeanDistance = 0;
        lastRepIndex = 0;
        quality = 0;
        score = 0;
        time = 0;
        _reps = 0;
        adaptive_repetitions = 0;
    }

    /// <summary>The angle in the exercise's frame: wrapped, offset, flipped for the left side, made absolute, signed; work above rest.</summary>
    public float normalise(float raw)
    {
        // The caller must have checked that there is an exercise; `acquireAndCompute` does so
        // before calling.
        var e = mExercise!;
        float v = e.from_angle + 360 < raw ? raw - 360 : raw;
        v -= e.angOffset;
        if (e.flip_left && e.side == Activity.Side.LEFT) v = -v;
        if (e.absValue) v = Math.Abs(v);
        v = (v + e.offset) * e.sign;
        // The last step, because the absolute value taken earlier would undo it. With work 20 and
        // rest 60, an angle of 20 becomes -20 and 60 becomes -60, so work lies on top.
        if (e.origWorkIdeal < e.origRestIdeal) v = -v;
        return v;
    }

    public override void acquireAndCompute()
    {
        // Taken before the `try` so that the `finally` can measure the pass however it ends.
        frameLastTick = clock.NowTicks;
        try
        {
            var e = mExercise;
            if (mActivity?.dataParams is not { Length: > 0 } dp)
            {
                Debug.Log("DataParams are NULL");
                throw new InvalidOperationException("The exercise has no data parameters");
            }
            if (e == null) throw new InvalidOperationException("The activity is not a biofeedback exercise");
            float raw = acquireAngle(dp[0]);
            raw_angle = raw;
            float angle = normalise(raw);
            lock (logicLock) angles.Add(angle);

            var phase = currPhase;
            bool in1 = evaluate(angle), in2 = evaluate(angle);
            // Phases other than rest count as work. `Update` looks at the first flag only during
            // work and the second only during rest, so the same in-band test serves both. `dt` is
            // still the length of the previous pass.
            qualityComputer?.Update(dt, phase != Phase.Rest, in1, in2);
            // Keeps at most one value per 100 ms or so, while `angles` receives one every pass.
            SampleAngle(dp[0].rValue, angle);

            if (mActivity.controlParams is { Length: > 0 } cp)
            {
                float control = acquireAngle(cp[0]);
                lock (logicLock)
                {
                    controlAngles.Add(control);
                    // Averages the latest two control readings, from the third reading on, so a
                    // lone spike weighs half: with a threshold of 10, readings of 4 and 14 average
                    // 9 and pass, 14 and 14 do not.
                    if (controlAngles.Count > 2 && Math.Abs((control + controlAngles[^2]) / 2) > cp[0].th) repairing = true;
                }
            }

            // Runs before the counting below, so a validation completed by this very sample can
            // already count.
            updateValidation(angle);

            if (!firstRepRecognized)
            {
                // The first repetition needs one in-band sample at some time, then an out-of-band
                // sample while both validations are held.
                if (evaluate(angle)) firstRepetition = true;
                else if (firstRepetition && restValidationFlag && workValidationFlag)
                {
                    restValidationFlag = workValidationFlag = false;
                    firstRepRecognized = true;
                    lock (logicLock)
                    {
                        // The first peaks come from all angles recorded since the reset.
                        currentMax = angles.Max();
                        currentMin = angles.Min();
                        if (currAvgMax.HasValue) avgMaxes.Add(currAvgMax.Value);
                        maxes.Add(Verse == Exercise.Verse.UP ? currentMax : currentMin);
                    }
                    _reps++;
                }
            }
            else if (evaluate(angle)) work = true;
            else if (work)
            {
                work = false;
                lock (logicLock)
                {
                    // A stretch too short to validate is not counted, but the flags stay as they
                    // are, so a rest already validated still serves the next stretch.
                    if (restValidationFlag && workValidationFlag)
                    {
                        restValidationFlag = workValidationFlag = false;
                        _reps++;
                        if (currAvgMax.HasValue) avgMaxes.Add(currAvgMax.Value);
                    }
                    // The peak search runs at the end of every in-band stretch after the first
                    // repetition, counted or not. It covers the samples from the previous search's
                    // end up to, but not including, the current out-of-band one.
                    int i0 = lastRepIndex;
                    lastRepIndex = angles.Count - 1;
                    if (lastRepIndex > i0)
                    {
                        bool up = Verse == Exercise.Verse.UP;
                        float m = angles[i0];
                        for (int i = i0 + 1; i < lastRepIndex; i++) m = up ? Math.Max(m, angles[i]) : Math.Min(m, angles[i]);
                        float best = up ? currentMax : currentMin;
                        // Measured against the best before it is updated, so a new record adds its
                        // own lead: 45 after a best of 40 adds 5.
                        maxDistances.Add(Math.Abs(m - best));
                        maxMeanDistance = maxDistances.Average();
                        if (up ? m > best : m < best)
                        {
                            if (up) currentMax = m;
                            else currentMin = m;
                            maxes.Add(m);
                        }
                    }
                }
            }

            // Must follow the counting above, which still needs the peak of the stretch just
            // ended; an out-of-band sample then clears it here.
            if (evaluate(angle))
            {
                if (currAvgMax is not float peak) currAvgMax = angle;
                else if (Verse == Exercise.Verse.UP)
                {
                    // With rest below work and both below zero, the peak is the lowest angle, the
                    // one of greatest magnitude: -22 followed by -18 keeps -22.
                    bool belowZero = e.restIdeal < e.workIdeal && e.workIdeal < 0;
                    if (belowZero ? angle < peak : angle > peak) currAvgMax = angle;
                }
                else if (angle < peak) currAvgMax = angle;
            }
            else currAvgMax = null;

            quality = liveQuality(repetitions, mActivity.repetitions, time, mActivity.time, maxAngle, e.maxAngRange, maxMeanDistance, currentMax);

            // Overwrites the current set's entries on every successful pass, so the last one
            // leaves the set's final values.
            fileSet(score, repetitions, quality, dataBuffer, maxAngle);
            passSucceeded();
            waitSamplingPeriod();
        }
        catch (Exception ex)
        {
            passFailed(LogType.Error, "Exception during RepetitionLogic.AcquireAndCompute():\n" + ex.Message + "\n" + ex.StackTrace);
            // A failing pass still keeps the pace: without the wait it would spin on the worker.
            waitSamplingPeriod();
        }
        finally
        {
            // Includes the wait at the end of the pass. The next pass uses it as the time its
            // sample stands for, in the quality and validation timers.
            dt = (clock.NowTicks - frameLastTick) / (float)LogicClock.TicksPerSecond;
        }
    }

    /// <summary>
    /// Half the pace against the prescription, 0.3 the peak against the scale, 0.2 the steadiness of the peaks; not
    /// clamped (a patient ahead of the pace goes above 1); 0 when it has no value (nothing prescribed, no time yet).
    /// </summary>
    public static float liveQuality(int r, int R, float time, float duration, int M, float maxAngRange, float maxMeanDistance, float currentMax)
    {
        // With 5 of 10 repetitions at 30 of 60 s, a peak of 40 on a scale of 50 and a mean
        // distance of 2, the terms are 0.5, 0.24 and 0.19, together 0.93. Division by zero gives
        // infinity or NaN here, not an exception, and the next line turns either into 0.
        float q = 0.5f * r / (time / duration * R) + 0.3f * M / maxAngRange + 0.2f * (M - maxMeanDistance) / currentMax;
        return float.IsFinite(q) ? q : 0;
    }

    /// <summary>Rest over 0.3 s below the midpoint, then work over 0.5 s above the work threshold, alternately.</summary>
    public void updateValidation(float angle)
    {
        if (validationState == 0)
        {
            // The stretch must be unbroken: one sample at or above the threshold starts the time
            // again. With passes of 0.04 s, rest is validated on the 8th (0.32 s) and work,
            // likewise, on the 13th (0.52 s).
            restValidationTime = angle < restThreshold ? restValidationTime + dt : 0;
            if (restValidationTime > restValidationTimeThreshold)
            {
                validationState = 1;
                restValidationFlag = true;
                restValidationTime = 0;
            }
        }
        else
        {
            workValidationTime = angle > workThreshold ? workValidationTime + dt : 0;
            if (workValidationTime > workValidationTimeThreshold)
            {
                validationState = 0;
                workValidationFlag = true;
                workValidationTime = 0;
            }
        }
    }

    /// <summary>
    /// 30 % the adaptive repetitions against the prescription, 70 % the mean curve rating. With nothing prescribed the
    /// completion counts as whole.
    /// </summary>
    public override float Xp()
    {
        int prescribed = mActivity?.repetitions ?? 0;
        float total = GetTotalScore();
        Debug.Log("xp " + adaptive_repetitions + " " + prescribed + " " + total.ToString(CultureInfo.InvariantCulture));
        if ((adaptive_repetitions == 0 && prescribed == 0) || float.IsNaN(total))
            Debug.Log("NaN error in exercise: " + mActivity?.name);
        // 8 of 10 repetitions with a total of 0.9 give 0.3 × 0.8 + 0.7 × 0.9 = 0.87; repetitions
        // beyond the prescription add nothing.
        float completion = prescribed > 0 ? Math.Min(1f, adaptive_repetitions / (float)prescribed) : 1f;
        // `Math.Min` passes NaN on, so it has to be replaced before the sum.
        if (float.IsNaN(total)) total = 0;
        return Math.Min(1f, 0.3f * completion + 0.7f * Math.Min(1f, total));
    }
}
