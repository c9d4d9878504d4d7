using System.Collections;
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>One exercise group's bar on the result page: its number and a bar whose width shows the mean score.</summary>
public class ExerciseRes : Widget
{
    /// <summary>The bar's track: a score of 100 fills it, and it ends inside the row's card.</summary>
    public const float TrackWidth = 446;

    public RectTransform? bar;
    public ComponentCollector<Text>? texts;

    public void setValue(float value, bool animate, float animTime, int number)
    {
        texts = new ComponentCollector<Text>(this, true);
        if (number != -1 && texts.comps.TryGetValue("number", out var n)) n.text = number.ToString(CultureInfo.InvariantCulture);
        value = Math.Clamp(value, 0, 100);
        if (!animate)
        {
            SetWidth(value);
            return;
        }
        StartRoutine(Fill(value, animTime));
    }

    private void SetWidth(float score)
    {
        if (bar != null) bar.sizeDelta = new System.Numerics.Vector2(score / 100 * TrackWidth, bar.sizeDelta.Y);
    }

    private IEnumerator Fill(float value, float animTime)
    {
        yield return new WaitForSeconds(0.5f);
        float t = 0, current = 0;
        while (t < animTime)
        {
            t += Time.deltaTime;
            current += (value - current) * Math.Clamp(t / animTime, 0, 1);
            SetWidth(current);
            yield return null;
        }
        SetWidth(value);
    }
}
