/*
 * Prepares the screen for repetition exercises and leaves the rest of the set to AdaptiveExer.
 * First init looks up the widgets by name and keeps them in inherited fields, then startExer fills
 * them for the current activity. The flag wasPaused chooses the path: a fresh start sets up the
 * logic, graphs, markers and thresholds, while a resumed one only replays the graph and refreshes
 * the set display and speech recognition. A widget that is not found stays null and its step is
 * skipped.
 */
using System.Collections;
using System.Numerics;
using MiravonHome.ExerciseScreens.Curves;
using Graph = MiravonHome.ExerciseScreens.Widgets.Graph;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The page of repetition and isometric exercises ("repetitionPage" of "BiofeedbackMenu"): it binds the live
/// angle graph, the target curve, the repetition rings, the set markers, the time bar, the slider and the range
/// recording overlay, and sets them up when a set starts; the rest is the adaptive page's.
/// </summary>
public class RepetitionPage : AdaptiveExer, IQualityGate
{
    public const string PageName = "repetitionPage";

    public override void init()
    {
        base.init();
        workGraph = Child("workGraph")?.GetComponent<Graph>();
        newGraph = GetComponentInChildren<GraphManager>(true);
        sonar = Child("sonarObj")?.GetComponent<Sonar>();
        setCounter = Child("stateCircles")?.GetComponent<SetsCounter>();
        stripesMaterial = Child("stripes")?.GetComponent<Graphic>()?.material;
        timeBarMat = Child("timeBar")?.GetComponent<Graphic>()?.material;
        slider = Child("slider1")?.GetComponent<RectSlider>();
        // The graph is held here until startExer calls RePlay.
        workGraph?.Pause();
        SetText("repLabel", _("REPETITIONS").ToUpperInvariant());
        SetText("setLabel", _("SETS").ToUpperInvariant() + ":");
        SetText("timeLabel", _("TIME").ToUpperInvariant());
        wasPaused = false;
        // Only the first set, or a missing manager, binds the overlay; at later sets init leaves
        // these fields as they are.
        if ((aMgr?.currSetIndex ?? 0) <= 0) BindRecording();
        alreadyexerTohard = false;
    }

    private void BindRecording()
    {
        adaptiveRec = Child("AdaptiveBorderRep");
        // Each look-up depends on the one before: without the border there is no line, and without
        // the line neither text is searched for.
        adaptiveLine = adaptiveRec != null ? Path("AdaptiveBorderRep/AdaptiveLineRep") : null;
        adaptiveLastText = adaptiveLine != null ? Path("AdaptiveBorderRep/AdaptiveLineRep/AdaptiveLastTimeRep") : null;
        adaptiveAngle = adaptiveLine != null ? Path("AdaptiveBorderRep/AdaptiveLineRep/AdaptiveAngleRep")?.GetComponent<Text>() : null;
    }

    private void SetText(string name, string text)
    {
        if (Child(name)?.GetComponent<Text>() is { } t) t.text = text;
    }

    public override void startExer()
    {
        base.startExer();
        var a = currActivity;
        // The base start has already run at this point; without an activity or manager, the setup
        // below is left out.
        if (a == null || aMgr == null) return;
        if (!wasPaused)
        {
            prevWork = false;
            logic = a.rtLogic as RepetitionRTLogic;
            sonar?.setUp(a.repetitions);
            sonar?.changeColor(normColor1, normColor2);
            if (workGraph != null) initGraph(workGraph);
            if (newGraph != null) initNewGraph(newGraph, new Vector2(0, currExercise?.targetRest ?? 0));
            canShowQuality = true;
            stripesMaterial?.SetFloat("_Divisions", 0);
            setCounter?.createSets(aMgr.totalSets);
            slider?.setParent(workGraph?.gameObject, false);
            Helper.Find(AudioMessengerNew.ObjectName)?.GetComponent<AudioMessengerNew>()?.Reset();
            // A stored angle overrides both thresholds of the logic just taken; without one the
            // logic keeps its own values.
            if (angleForLogic is { } stored && logic != null)
            {
                logic.workThreshold = stored;
                logic.recognitionLevel = stored;
            }
            Show("StartButton", false);
            StartRoutine(ActivateSlider());
        }
        // From here on the steps serve a fresh start and a resumed one alike.
        workGraph?.RePlay();
        // Cleared only after the test above, so the next start is a fresh one unless the flag is
        // raised again.
        wasPaused = false;
        // The marker gets the set number less one: set 1 gives 0.
        setCounter?.setCurrSet(aMgr.currActivitySet - 1);
        seriesCont?.SetActive(aMgr.totalSets > 1);
        speechRecognitionInExer();
    }

    public IEnumerator ActivateSlider()
    {
        // The wait delays only the slider, as startExer goes on without it.
        yield return new WaitForSeconds(0.15f);
        slider?.gameObject.SetActive(true);
    }
}
