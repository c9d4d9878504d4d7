/*
 * Measures a new work target one frame at a time. adaptiveMaximal is the entry: until enough clean
 * repetitions or the limit of attempts is reached, it opens the panel through startAtaptiveRec and
 * leaves the frame to AdaptiveMax, which follows the angle during work and judges the repetition
 * once work ends. Accepted peaks gather in adaptiveMaxValues; the furthest is then checked,
 * capped, given to the exercise and the logic, and stored, and stopAtaptiveRec closes the panel.
 * The two counters and the flags of the current repetition carry the state between frames.
 */
using System.Globalization;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The range recording: in the first set the page watches the patient's first repetitions, takes the largest angle
/// reached cleanly, checks it against the exercise's limits, shows it as a line with its label over the graph, hands
/// it to the logic as the new work target and keeps it.
/// </summary>
public abstract partial class AdaptiveExer
{
    /// <summary>
    /// Takes the percentage off the signed value: at 10 percent, for example, 50 gives 45 and -50
    /// gives -55.
    /// </summary>
    private static float Reduce(float x) => x - MathF.Abs(DataLogicValue.work_percentage_reduction * x / 100);

    private static string Degrees(float v) => Math.Round(v, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    /// <summary>"+" or "-" by the direction of the change against the stored maximum, its size in whole degrees, "°".</summary>
    private string Increase(float value)
    {
        bool further = positiveWork ? value > oldMax : value < oldMax;
        var d = Degrees(MathF.Abs(value - oldMax));
        // The sign is dropped when the rounded size is zero: against an old maximum of 40 under
        // positive work, 45.4 gives "+5°" and 39.7 gives "0°".
        return d == "0" ? "0°" : (further ? "+" : "-") + d + "°";
    }

    public void adaptiveMaximal()
    {
        // A refused recording waits for the patient's answer to its message: asking again every frame would open
        // the message anew the moment its skip or action closes it, and that press would seem lost.
        if (recordingRefused) return;
        if (maximal_valid_counter < DataLogicValue.min_massimal_rep && maximal_counter < DataLogicValue.max_massimal_rep)
        {
            // Repeated on every frame until a first peak is kept; startAtaptiveRec returns at once
            // when the panel is already open.
            if (adaptiveMaxValues.Count == 0) startAtaptiveRec();
            AdaptiveMax();
            return;
        }
        var e = currExercise!;
        // Repetitions can count as valid without adding a peak, so the list may be empty here; the
        // rest angle then stands in and goes through the same minimum check.
        float value = adaptiveMaxValues.Count > 0 ? adaptiveMaxValues[0] : e.restIdeal;
        foreach (var v in adaptiveMaxValues) value = positiveWork ? Math.Max(value, v) : Math.Min(value, v);
        adaptiveMax = value;
        bool tooSmall = positiveWork ? value < e.minWork : value > e.minWork;
        if (tooSmall)
        {
            recordingRefused = true;
            if (maximal_fail_count <= 1)
            {
                // The first two refusals in a row show this message; the third shows the other one
                // and starts the count again.
                RecordingMessage("MaximalToLow");
                maximal_fail_count++;
            }
            else
            {
                RecordingMessage("ExerciseToHard2");
                maximal_fail_count = 0;
            }
            return;
        }
        maximal_fail_count = 0;
        // Caps the target at the exercise's limit in the direction of work: with a maxWork of 90,
        // a value of 97 becomes 90. This must precede the assignments below, which all take the
        // capped value.
        if (positiveWork ? value > e.maxWork : value < e.maxWork) value = e.maxWork;
        e.workIdeal = value;
        e.targetMeanMax = value;
        adaptiveMax = value;
        e.maximal = value;
        if (logic != null)
        {
            logic.maximal = value;
            if (hasOldMaximal)
            {
                logic.maximal_increase = Increase(value);
                logic.first_maximal = false;
            }
            else logic.first_maximal = true;
        }
        // A store that refuses the maximum (a full disk) keeps it to write again: the set goes on with it all the same.
        var side = registered_side;
        // The side is copied to a local first, so a write repeated later still uses the side of
        // this recording even if the field has changed by then.
        PendingWrites.Instance.Run("The range maximum of the exercise " + e.id, () => StoreMaximal(value, e, side));
        stopAtaptiveRec(e.workIdeal);
        isRecActive = false;
        logic?.ClearScores();
    }

    public void AdaptiveMax()
    {
        if (logic == null) return;
        var e = currExercise!;
        // While work lasts, frames only collect angles and raise flags; the counters move after
        // work ends.
        if (logic.IsWork(0))
        {
            lastquality = logic.qualityComputer?.getCurrQuality() ?? 0;
            float angle = logic.lastAngle;
            angle_buffer.Add(angle);
            repDone = true;
            // Angles up to this threshold stay in the buffer for the smoothness check but do not
            // make the repetition valid.
            if (!(angle > minwork_increased)) return;
            valid_maximal_rep = true;
            // The peak may rise only while its reduced value is within maxWork: at 10 percent and
            // a maxWork of 90, a peak of 100 can still be replaced, one of 101 cannot.
            if (angle > adaptiveMax && Reduce(adaptiveMax) <= e.maxWork)
            {
                float previous = Reduce(adaptiveMax);
                overWorkTresholdTime = 0;
                adaptiveFound = true;
                adaptiveMax = angle;
                float y = slider != null ? slider.transform.position.Y : 0;
                line_new_pos = y - DataLogicValue.work_percentage_reduction * y / 100;
                MoveLine(line_new_pos);
                if (adaptiveAngle != null)
                    adaptiveAngle.text = hasOldMaximal ? Increase(previous) : Degrees(previous) + "°";
            }
            else if (angle > e.maxWork && MathF.Abs(angle - e.restIdeal) / MathF.Abs(e.maxWork - e.restIdeal) > DataLogicValue.work_treshold
                     && e.work_1 > 1.5f && e.work_2 > 1.5f)
            {
                overWorkTresholdTime += Time.deltaTime;
                float h = maximal_counter % 2 == 0 ? e.work_1 : e.work_2;
                // With a work time of 2 s and a work_time_treshold of 0.25, the message comes
                // after 1.5 s of accumulated excess. Even attempts use work_1, odd ones work_2.
                if (overWorkTresholdTime >= h - h * DataLogicValue.work_time_treshold) RecordingMessage("WorkTreshold");
            }
            return;
        }

        overWorkTresholdTime = 0;
        // Runs once per repetition with a new peak: the flags are cleared below, so the remaining
        // rest frames skip both branches.
        if (adaptiveFound)
        {
            if (SmoothDetection(angle_buffer) && logic.is_rest_valid)
            {
                adaptiveMaxValues.Add(Reduce(adaptiveMax));
                line_last_pos = line_new_pos;
                maximal_valid_counter++;
                logic.adaptive_repetitions++;
            }
            else
            {
                // A rejected repetition undoes what its work frames displayed: the line and the
                // label return to their state before it, and the attempt still counts.
                adaptiveMax = oldMax;
                MoveLine(line_last_pos);
                if (adaptiveAngle != null) adaptiveAngle.text = last_angle;
            }
            adaptiveFound = repDone = valid_maximal_rep = false;
            angle_buffer.Clear();
            maximal_counter++;
        }
        else if (repDone)
        {
            // No new peak was reached, so a clean repetition raises the valid count but adds
            // nothing to adaptiveMaxValues.
            if (valid_maximal_rep && SmoothDetection(angle_buffer) && logic.is_rest_valid)
            {
                maximal_valid_counter++;
                logic.adaptive_repetitions++;
            }
            angle_buffer.Clear();
            repDone = valid_maximal_rep = false;
            maximal_counter++;
        }
        // Work frames return earlier, so this holds the label as it stood before the next
        // repetition, ready to be restored if that one is rejected.
        last_angle = adaptiveAngle?.text ?? "";
    }

    private void MoveLine(float y)
    {
        if (adaptiveLine == null) return;
        var p = adaptiveLine.transform.position;
        adaptiveLine.transform.position = new Vector3(p.X, y, 0);
    }

    /// <summary>False as soon as two consecutive angles differ by more than the allowed share of the work range.</summary>
    public bool SmoothDetection(List<float> nums)
    {
        var e = currExercise;
        if (e == null) return true;
        // With a multiplier of 0.2 and a range from 0 to 90 the limit is 18, so a step from 10 to
        // 30 fails. Fewer than two angles pass.
        double limit = DataLogicValue.work_distance_multiplier * MathF.Abs(e.maxWork - e.restIdeal);
        for (int i = 1; i < nums.Count; i++)
            if (Math.Abs(nums[i] - nums[i - 1]) > limit) return false;
        return true;
    }

    public void startAtaptiveRec()
    {
        if (adaptiveRec == null || adaptiveRec.activeSelf) return;
        var e = currExercise!;
        if (logic != null) logic.maximal_rec = true;
        Show("exercise/content/rightUpCorner", true);
        Show("shade", true);
        PlaceCalibCard(true);
        adaptiveRec.SetActive(true);
        if (adaptiveRec.transform.childCount > 1) adaptiveRec.transform.GetChild(1).gameObject.SetActive(true);
        slider?.gameObject.SetActive(true);
        if (Path("AdaptiveBorderRep/CalibIMG/CalibText")?.GetComponent<Translation>() is { } tr) SetKey(tr, "DO_MOVE");
        valid_maximal_rep = false;
        rest = e.targetRest;
        // Starting from the validity threshold means the first peak has to exceed it.
        adaptiveMax = minwork_increased;
        line_last_pos = Reduce(slider != null && workGraph != null ? slider.GetPosition(workGraph.currentPercValue, false, 0) : 0);
        MoveLine(line_last_pos);
        if (hasOldMaximal)
        {
            adaptiveLastText?.SetActive(true);
            // Shows how far the minimum lies below the present target: 60 against 45 gives "-15°
            // ", and a difference that rounds below 1 gets no added sign.
            float d = (float)Math.Round(e.targetMeanMax - e.minWork, MidpointRounding.ToEven);
            if (adaptiveAngle != null) adaptiveAngle.text = d >= 1 ? "-" + Degrees(d) + "° " : Degrees(d) + "° ";
        }
        else
        {
            adaptiveLastText?.SetActive(false);
            if (adaptiveAngle != null) adaptiveAngle.text = Degrees(e.minWork) + "°";
        }
    }

    public void stopAtaptiveRec(float? newWorkForLogic)
    {
        if (adaptiveRec != null && adaptiveRec.activeSelf)
        {
            if (logic != null) logic.maximal_rec = false;
            Show("exercise/content/rightUpCorner", true);
            if (Path("exercise/content/rightUpCorner")?.GetComponent<RectTransform>() is { } corner) corner.anchoredPosition = Vector2.Zero;
            adaptiveRec.SetActive(false);
            // the dimmed band with its instruction belongs to the recording
            Show("shade", false);
        }
        // Applied even when the panel was already closed; null leaves the logic's thresholds as
        // they are.
        if (newWorkForLogic is { } v && logic != null)
        {
            logic.workThreshold = v;
            logic.recognitionLevel = v;
        }
    }
}
