namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The target trajectory of a set, written once into the curve widget: the rest level and the work level in turn,
/// with ramps between them, following the exercise's two half-repetition timing profiles.
/// </summary>
public abstract partial class AdaptiveExer
{
    private void Point(float level, float time) => newGraph?.AddPoint(level, time, 1);

    /// <summary>A half-repetition from <paramref name="x"/>: rest, ramp up, hold, ramp down.</summary>
    private void HalfRep(float x, float restT, float up, float work, float down, float R, float W, bool withFirst)
    {
        if (withFirst) Point(R, x);
        Point(R, x + restT);
        Point(W, x + restT + up);
        Point(W, x + restT + up + work);
        Point(R, x + restT + up + work + down);
    }

    public void DrawFirstSetTrajectory()
    {
        var e = currExercise;
        if (e == null || logic == null) return;
        float R = e.targetRest, W = e.targetMeanMax;
        int n = e.repetitions, c = logic.currentRep;
        float A = e.total_time_rep_1, B = e.total_time_rep_2, L = A + B;
        int k = (n - 2) / 2;
        void First(float x, bool withFirst = true) => HalfRep(x, e.rest_1, e.trans_up_1, e.work_1, e.trans_down_1, R, W, withFirst);
        void Second(float x, bool withFirst = true) => HalfRep(x, e.rest_2, e.trans_up_2, e.work_2, e.trans_down_2, R, W, withFirst);
        float E = 0;
        if (c == 2)
        {
            if (n >= 4)
            {
                for (int i = 0; i < k; i++)
                {
                    First(L * i);
                    Second(L * i + A, false);
                }
                E = L * (k - 1);
                if (E == 0) E = L;
            }
            if (n % 2 == 1)
            {
                E = L * k;
                First(E);
            }
        }
        else if (c == 3)
        {
            if (n >= 4)
            {
                float lastX = 0;
                for (int i = 0; i < k; i++)
                {
                    float x = L * i;
                    Second(x);
                    if (i != k - 1) First(x + B, false);
                    lastX = x;
                }
                E = lastX == 0 ? L : lastX;
            }
            if (n % 2 == 1)
            {
                float x = L * k - B;
                First(x);
                E = x + B;
            }
        }
        Finish(R, E);
    }

    public void DrawLaterSetTrajectory()
    {
        var e = currExercise;
        if (e == null) return;
        const float d = LaterSetVideoDelay;
        float R = e.targetRest, W = e.targetMeanMax;
        int n = e.repetitions, h = n / 2;
        float B = e.total_time_rep_2, L = e.total_time_rep_1 + B;
        float A2 = e.rest_init + e.trans_up_1 + e.work_1 + e.trans_down_1;
        float E = 0;
        if (n >= 2)
            for (int i = 0; i < h; i++)
            {
                float x = L * i;
                Point(R, i == 0 ? x : x + d);
                Point(R, x + e.rest_init + d);
                Point(W, x + e.rest_init + e.trans_up_1 + d);
                Point(W, x + e.rest_init + e.trans_up_1 + e.work_1 + d);
                Point(R, x + A2 + d);
                Point(R, x + A2 + e.rest_2 + d);
                Point(W, x + A2 + e.rest_2 + e.trans_up_2 + d);
                Point(W, x + A2 + e.rest_2 + e.trans_up_2 + e.work_2 + d);
                Point(R, x + A2 + B + d);
                E = x;
            }
        if (n % 2 == 1)
        {
            float x = L * h;
            Point(R, x + d);
            Point(R, x + e.rest_init + d);
            Point(W, x + e.rest_init + e.trans_up_1 + d);
            Point(W, x + e.rest_init + e.trans_up_1 + e.work_1 + d);
            Point(R, x + A2 + d);
            E = x + B;
        }
        Finish(R, E);
    }

    /// <summary>
    /// The target while the range is recorded: from the set's start, the initial rest and then the half-cycles the
    /// recording may take, on the curve logic's own timing, so that the patient sees when to move before the
    /// recorded trajectory replaces it. It rises to the stored maximum, or without one to the prescribed work angle:
    /// the recording asks for the patient's whole range, not for the least acceptable one the set starts with.
    /// </summary>
    public void DrawRecordingTrajectory()
    {
        var e = currExercise;
        recordingCurveDrawn = true;
        if (e == null || newGraph == null) return;
        newGraph.Play();
        float R = e.targetRest, W = hasOldMaximal ? e.targetMeanMax : e.maxWork;
        float x = -(logic?.time ?? 0);
        Point(R, x);
        x += e.rest_init;
        Point(R, x);
        for (int k = 0; k <= DataLogicValue.max_massimal_rep; k++)
        {
            bool first = k % 2 == 0;
            float up = first ? e.trans_up_1 : e.trans_up_2, work = first ? e.work_1 : e.work_2;
            float down = first ? e.trans_down_1 : e.trans_down_2, restT = first ? e.rest_1 : e.rest_2;
            Point(W, x + up);
            Point(W, x + up + work);
            Point(R, x + up + work + down);
            Point(R, x + up + work + down + restT);
            x += up + work + down + restT;
        }
        newGraph.draw = true;
    }

    /// <summary>
    /// Starts the curve widget again at the present, for the trajectory written once the recording is over: its
    /// times count from now, and whatever the recording showed goes.
    /// </summary>
    private void RestartCurveAtPresent()
    {
        if (newGraph == null || !recordingCurveDrawn) return;
        recordingCurveDrawn = false;
        newGraph.restarted = true;
        newGraph.reset();
        initNewGraph(newGraph, new System.Numerics.Vector2(0, currExercise?.targetRest ?? 0));
    }

    private void Finish(float R, float E)
    {
        Point(R, 2 * E);
        if (newGraph != null) newGraph.draw = true;
        doOnce = true;
    }
}
