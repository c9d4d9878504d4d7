/*
 * Runs a movement exercise on screen: init binds the time bar, startExer takes the current
 * activity's logic, and updateExer redraws the bar from it. Until startExer has found a
 * MovementRTLogic, the logic field is null and both updateExer and endedCheck do nothing. Once
 * acquisition is done, endedCheck starts ShowResult, which picks the picture and then posts the
 * move onward.
 */
using System.Collections;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The page of movement exercises: a time bar while the set runs and, at its end, the result image (moved or not)
/// for 2 s before the next activity.
/// </summary>
public class MovementPage : BiofeedbackPage
{
    public const string PageName = "movementPage";

    public MovementRTLogic? logic;
    public float lastQualValue;
    public Material? timeBarMat;
    public Sprite? good, notGood;

    public override void init()
    {
        base.init();
        timeBarMat = Child("timeBar")?.GetComponent<Graphic>()?.material;
        if (Child("timeLabel")?.GetComponent<Text>() is { } t) t.text = _("TIME").ToUpperInvariant();
    }

    public override void startExer()
    {
        base.startExer();
        logic = currActivity?.rtLogic as MovementRTLogic;
        Show("resSprite", false);
        speechRecognitionInExer();
    }

    public override void updateExer()
    {
        var a = currActivity;
        if (a == null || !a.isStarted || logic == null) return;
        UpdateTimeBar(timeBarMat, logic.time, a.time);
    }

    public override void endedCheck()
    {
        // exerDone is raised before the routine starts, so a later call that still finds
        // doneAcquiring true does not start a second one.
        if (logic == null || !logic.doneAcquiring || exerDone) return;
        exerDone = true;
        StartRoutine(ShowResult());
    }

    private IEnumerator ShowResult()
    {
        var res = Child("resSprite");
        if (res != null)
        {
            res.SetActive(true);
            // endedCheck has already ruled out a null logic.
            if (res.GetComponent<Image>() is { } img) img.sprite = logic!.hasMoved ? good : notGood;
        }
        yield return new WaitForSeconds(2f);
        PostNext();
    }

    public override void pauseGraphs() { }
}
