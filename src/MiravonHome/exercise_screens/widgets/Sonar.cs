/*
 * init collects the graphics and texts and takes the ring material, and setUp starts a new count.
 * setReps stores the number and triggers drop when it differs from the text on show; onFrame then
 * writes that number into the text. The Ripple coroutine animates the material's radii and alphas.
 * Without a "sonar" graphic the rings stay still, but the count still works.
 */
using System.Collections;
using Platform.Animation;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>
/// The repetition counter: "repsDone" over "repsTotal" on concentric rings ("sonar") whose two outer rings ripple
/// outward at each new repetition, shaped by <see cref="curve"/> and faded by <see cref="alphaCurve"/>.
/// </summary>
public class Sonar : Widget
{
    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve alphaCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public float dropDuration = 0.6f;

    public ComponentCollector<Graphic>? images;
    public ComponentCollector<Text>? texts;
    public Material? sonarMat;
    public int currReps;

    private Text? Txt(string name) => texts != null && texts.comps.TryGetValue(name, out var t) ? t : null;

    public override void init()
    {
        base.init();
        images = new ComponentCollector<Graphic>(this, true);
        texts = new ComponentCollector<Text>(this, true);
        sonarMat = images.comps.TryGetValue("sonar", out var s) ? s.material : null;
        reset();
    }

    public void reset()
    {
        if (sonarMat == null) return;
        float c1 = sonarMat.GetFloat("_c1Radius");
        // At rest both outer rings have the radius of the inner one.
        sonarMat.SetFloat("_c2Radius", c1);
        sonarMat.SetFloat("_c3Radius", c1);
    }

    public void setUp(int repsTotal)
    {
        currReps = 0;
        if (Txt("repsDone") is { } d) d.text = "0";
        if (Txt("repsTotal") is { } t) t.text = repsTotal.ToString(System.Globalization.CultureInfo.InvariantCulture);
        reset();
    }

    public void setReps(int reps)
    {
        // The comparison is with the displayed text, so passing the same number again after
        // onFrame has refreshed it starts no new ripple.
        if (Txt("repsDone") is { } d && d.text != reps.ToString(System.Globalization.CultureInfo.InvariantCulture)) drop();
        currReps = reps;
    }

    public override void onFrame()
    {
        base.onFrame();
        if (Txt("repsDone") is { } d) d.text = currReps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void drop()
    {
        // A running ripple is stopped first, otherwise two would write the same material values in
        // turn.
        StopAllRoutines();
        if (gameObject.activeInHierarchy) StartRoutine(Ripple());
    }

    private IEnumerator Ripple()
    {
        if (sonarMat == null) yield break;
        // The ripple never changes _c1Radius, so one that starts after an interrupted one still
        // begins from the rest radius.
        float prev = sonarMat.GetFloat("_c1Radius");
        sonarMat.SetFloat("_c2Alpha", 1);
        sonarMat.SetFloat("_c3Alpha", 1);
        float elapsed = 0;
        while (elapsed < dropDuration)
        {
            elapsed += Time.deltaTime;
            float a = curve.Evaluate(elapsed / dropDuration), b = alphaCurve.Evaluate(elapsed / dropDuration);
            // With the default curves, halfway through a is 0.5, so the rings stand 0.05 and 0.02
            // beyond the rest radius with alpha 0.5.
            sonarMat.SetFloat("_c2Radius", prev + 0.1f * a);
            sonarMat.SetFloat("_c3Radius", prev + 0.04f * a);
            sonarMat.SetFloat("_c2Alpha", 1 - b);
            sonarMat.SetFloat("_c3Alpha", 1 - b);
            yield return null;
        }
        sonarMat.SetFloat("_c2Radius", prev);
        sonarMat.SetFloat("_c3Radius", prev);
    }

    public void changeColor(Color col1, Color col2)
    {
        sonarMat?.SetColor("_Color1", col1);
        sonarMat?.SetColor("_Color2", col2);
    }
}
