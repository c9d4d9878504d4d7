/*
 * Drives the run frame by frame. While time is left, Update hands each unpaused frame to Step,
 * which advances the clocks, samples the oximeter, adds up time in and out of range, asks for
 * effort ratings and changes phase. LateUpdate then works out from the open panels whether the
 * next frame is paused. Once the planned time is reached, Update ends the run a single time and
 * starts the routine that waits for the last rating, shows the end panel and queues the results.
 * Low saturation raises an alert in Sample, and Level2Count escalates it.
 */
using System.Collections;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Cardio;

public partial class O2RingPage
{
    public const string PauseActivatorName = "PauseActivator";

    /// <summary>A sample came due with no oximeter to read (logged once until one is read again).</summary>
    private bool sampleMissed;

    protected override void Update()
    {
        var now = Now;
        if (isPaused)
        {
            // The clock reference keeps moving during a pause; otherwise the first frame after a
            // one-minute pause would add 60 seconds to the run.
            currentDateTime = now;
            return;
        }
        if (totalExerciseDuration > exerciseTime)
        {
            Step(now);
            return;
        }
        // The run ends only if some time has been run and a duration is set, so a page still at 0
        // of 0 does not end. exerciseEnded keeps later frames from ending it again.
        if (exerciseTime != 0 && totalExerciseDuration != 0 && !exerciseEnded)
        {
            exerciseEnded = true;
            Monitor?.StopMonitoring();
            Helper.Find(PauseActivatorName)?.SetActive(false);
            // The rating is asked before the waiting routine starts; the other way round, the
            // routine could find no question open and go straight to the end panel.
            effortFeedback?.StartFeedback();
            StartRoutine(WaitUntilFinalEffortFeedBack());
        }
    }

    private void Step(DateTime now)
    {
        // Real time since the previous frame, so the run's length does not depend on the frame
        // rate.
        float dt = (float)(now - currentDateTime).TotalSeconds;
        currentDateTime = now;
        exerciseTime += dt;
        phaseTime += dt;
        if (currentTime != null) currentTime.text = Clock(exerciseTime);
        // Hides the duration label as the moving time comes within 2 units of it, so the two texts
        // do not run into each other.
        if (currentTime != null && durationTime != null && durationTime.gameObject.activeSelf && Gap(currentTime, durationTime) < 2)
            durationTime.gameObject.SetActive(false);
        // spaceToDuration is a distance per second: after t seconds of running the left edge has
        // moved by spaceToDuration times t.
        if (movingPanel != null) movingPanel.offsetMin += new Vector2(spaceToDuration * dt, 0);

        // Seconds is the whole-second part of the span, so 1.9 seconds counts as 1 and a sample
        // first comes due at 2 seconds.
        if ((now - LastTimeSample).Seconds > 1) Sample(now, dt);

        foreach (var phase in phasesNoDuplicate)
        {
            // Intensity -1, which RankIntensities leaves when all ranges share one maximum, has no
            // slot in the array and is passed over, as is one beyond its end.
            int intensity = Int(phase, "intensity");
            if (intensity < 0 || intensity >= heartRateSamples.seconds_in_range_for_intensity.Length) continue;
            // Both limits are exclusive: in a range of 100 to 120, a pulse of 110 counts and 100
            // or 120 does not. The pulse is the last one sampled, so each frame between samples
            // adds its dt on that value.
            if (Short(phase, "heart_rate_min") < HeartRate && HeartRate < Short(phase, "heart_rate_max"))
                heartRateSamples.seconds_in_range_for_intensity[intensity] += dt;
        }
        if (OxygenPercentage < SaturationThreshold) oxygenSaturationSamples.seconds_out_of_range += dt;

        if (exerciseTime > totalExerciseDuration * 0.5f && !halfFeedbackAsked)
        {
            halfFeedbackAsked = true;
            effortFeedback?.StartFeedback();
        }
        if (exerciseTime >= nextFeedback)
        {
            // At 120 seconds the rating is asked outright; at later steps, such as 240 and 360,
            // the scale is only opened for a rating.
            if (nextFeedback == 120) effortFeedback?.StartFeedback();
            else if (effortFeedback?.ShowScale != null) effortFeedback.ShowScale.allowFeedback = true;
            nextFeedback += 120;
        }

        // The last phase has no successor and simply lasts until the planned time is over.
        if (phaseTime > currentFinishTimePhase && currentPhase + 1 < phases.Count)
        {
            phaseTime = 0;
            currentPhase += 1;
            EnterPhase(currentPhase);
            // The old intensity is saved before it is overwritten; two neighbouring phases of
            // equal intensity raise no alert.
            previousIntensity = CurrentIntensity;
            CurrentIntensity = Int(phases[currentPhase], "intensity");
            if (CurrentIntensity > previousIntensity) Alert("increaseIntensity");
            else if (CurrentIntensity < previousIntensity) Alert("decreaseIntensity");
        }
    }

    private void Sample(DateTime now, float dt)
    {
        if (Device == null)
        {
            // Nothing to read: no sample rather than a sample of 0.
            if (!sampleMissed) Debug.LogWarning("O2RINGPAGE - No oximeter to sample");
            // LastTimeSample stays as it is, so the following frames try again instead of waiting
            // another two seconds.
            sampleMissed = true;
            return;
        }
        sampleMissed = false;
        HeartRate = Device.HeartRate;
        OxygenPercentage = Device.OxygenLevel;
        LastTimeSample = now;
        pulsationGraph?.AddPointSanvorix(HeartRate, exerciseTime, 1);
        saturationGraph?.AddPoint(OxygenPercentage, exerciseTime, 1);
        if (bpm != null) bpm.text = HeartRate + " BPM";
        if (saturation != null) saturation.text = OxygenPercentage + " %";
        heartRateSamples.Add(HeartRate);
        oxygenSaturationSamples.Add(OxygenPercentage);
        if (OxygenPercentage >= SaturationThreshold)
        {
            saturationAlert = false;
            StopRoutine(level2Count);
            level2Count = null;
        }
        else if (!saturationAlert)
        {
            // Marks the low stretch as announced, so later low samples neither repeat the alert
            // nor restart the countdown; a sample at or above the threshold clears the mark.
            saturationAlert = true;
            Alert("satuAlert");
            StopRoutine(level2Count);
            level2Count = StartRoutine(Level2Count(dt));
        }
    }

    /// <summary>The gap between two texts' rectangles on screen; 0 when they overlap.</summary>
    private static float Gap(Text a, Text b)
    {
        var ra = RectTransform.Of(a.gameObject).WorldRect();
        var rb = RectTransform.Of(b.gameObject).WorldRect();
        // At most one of the two differences is positive, and neither is when the rectangles
        // overlap on this axis. Gaps of 3 across and 4 down give a distance of 5.
        float dx = Math.Max(0, Math.Max(ra.xMin - rb.xMax, rb.xMin - ra.xMax));
        float dy = Math.Max(0, Math.Max(ra.yMin - rb.yMax, rb.yMin - ra.yMax));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The pause, the in-exercise triage and the lost oximeter hold the run; the pause button shows while no rating is asked.</summary>
    protected override void LateUpdate()
    {
        // Worked out anew each frame, so a value set elsewhere lasts only until here. A panel that
        // should hold the run has to be named in this line.
        isPaused = Shown("PausePanel") || Shown("PanelTriageDuringExer") || Shown("LostSensorPanel");
        var activator = Helper.Find(PauseActivatorName);
        if (activator == null) return;
        // Once the run has ended there is nothing left to pause.
        bool wanted = !exerciseEnded && !(effortFeedback?.askingEffort ?? false);
        if (activator.activeSelf != wanted) activator.SetActive(wanted);
    }

    private static bool Shown(string name) => Helper.Find(name)?.activeSelf ?? false;

    /// <summary>Escalates a saturation that stays low: after 30 / p unpaused frames the alert goes to level 2.</summary>
    private IEnumerator Level2Count(float p)
    {
        float counter = 0;
        while (true)
        {
            if (counter >= 30)
            {
                // Set before Alert, which reads it to choose the level 2 words and leave out the
                // clip.
                level2Warning = true;
                level2Count = null;
                Alert("satuAlert");
                yield break;
            }
            // The step is the length of the frame that raised the alert: at 0.02 it takes about
            // 1500 unpaused frames, some 30 seconds if the frame rate holds.
            if (!isPaused) counter += p;
            yield return null;
        }
    }

    /// <summary>After the final rating: the end panel's figures, the page made room for it, and the results queued.</summary>
    private IEnumerator WaitUntilFinalEffortFeedBack()
    {
        while (effortFeedback != null && effortFeedback.askingEffort) yield return null;
        var (hrMin, hrMax, satAverage, satMin) = EndFigures();
        var end = Helper.Find("EndPanel");
        var endPanel = end?.GetComponent<EndPanel>();
        // ExerciseEndPanel shows its first two figures as lowest and highest pulse, so the order
        // matters. It divides the seconds by 60 and drops the rest: 630 shows as 10 min.
        if (endPanel != null) endPanel.ExerciseEndPanel(hrMin, hrMax, satAverage, satMin, (int)Math.Floor(totalExerciseDuration));
        else Debug.LogError("No end panel to show the figures of the run");
        movingPanel?.gameObject.SetActive(false);
        var background = Helper.Find("ExBGPanel");
        if (background != null)
        {
            background.transform.localScale = new Vector3(1, 0.9f, 1);
            var rt = RectTransform.Of(background);
            rt.anchoredPosition -= new Vector2(0, 50);
        }
        // Comes after the wait, so the final rating can be among the results, and runs even when
        // no end panel was found.
        if (exerciseEnded) CreateResultSequence();
    }

    /// <summary>Minimum and maximum heart rate and average saturation of the work samples, minimum saturation of all samples.</summary>
    public (int hrMin, int hrMax, int satAverage, int satMin) EndFigures()
    {
        var spo2 = oxygenSaturationSamples.work_samples;
        var hr = heartRateSamples.work_samples;
        int average = 0;
        if (spo2.Count > 0)
        {
            // Zeros are removed from the work sample lists themselves, not from copies, so they
            // would otherwise pull down the average and the minimum.
            spo2.RemoveAll(v => v == 0);
            hr.RemoveAll(v => v == 0);
            average = spo2.Count == 0 ? 0 : (int)Math.Floor(spo2.Average());
            if (spo2.Count > 0 && !spo2.Contains(average))
            {
                // The average shown is a value that was really measured. For 90 and 97 the floored
                // average is 93, and 90 is nearer. On a tie the later sample wins: 92 and 96
                // average 94 and give 96.
                int closest = spo2[0];
                foreach (var v in spo2)
                    if (Math.Abs(v - average) <= Math.Abs(closest - average)) closest = v;
                average = closest;
            }
        }
        int hrMin = 0, hrMax = 0;
        if (hr.Count > 0 && spo2.Count > 0)
        {
            hrMin = hr.Min();
            hrMax = hr.Max();
        }
        // Taken over all samples, from which no zeros are removed here; without samples it is 0.
        int satMin = oxygenSaturationSamples.samples.Count > 0 ? oxygenSaturationSamples.samples.Min() : 0;
        return (hrMin, hrMax, average, satMin);
    }
}
