using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Ui;
using MiravonHome.ExerciseScreens.Widgets;

namespace MiravonHome.Results;

/// <summary>
/// One earlier result as a dated experience bar: the day, a bar filled to the value's share of the limit ("_Fill"
/// of the first child image's material) and the value in XP on a marker that rides the bar's end.
/// </summary>
public class PrevRes : Widget
{
    /// <summary>Where the marker starts, in pixels from the bar's left end.</summary>
    public float PrevExpLeftSpace = 10;
    public Material? bar;
    public ComponentCollector<Text>? texts;
    public RectSlider? prevExp;

    private Image? barImage;

    public void setValue(DateTime date, float value, bool animate, float animTime, float _limit)
    {
        barImage = GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.gameObject != gameObject);
        bar = barImage?.material;
        prevExp = GetComponentInChildren<RectSlider>(true);
        texts = new ComponentCollector<Text>(this, true);
        float limit = _limit > 0 ? _limit : 1;
        value = Math.Clamp(value, 0, limit);
        // Day and month in the patient's language, as that language writes them ("25 dicembre", "12月25日").
        SetText("date", date.ToString("M", Helper.CurrentCulture()));
        if (prevExp != null)
        {
            RectTransform.Of(prevExp.gameObject).anchoredPosition = Vector2.Zero;
            prevExp.setParent(barImage?.gameObject, true);
        }
        StopAllRoutines();
        if (!animate)
        {
            Show(value, limit, Math.Round(value, MidpointRounding.AwayFromZero));
            return;
        }
        StartRoutine(Run(value, animTime, limit));
    }

    /// <summary>The marker's x from the bar's left end: the left space plus the value's share of the bar's width.</summary>
    public float MarkerX(float value, float limit, float barWidth) => PrevExpLeftSpace + value / limit * barWidth;

    private void Show(float current, float limit, double shown)
    {
        SetText("prevExp", ((int)shown).ToString(CultureInfo.InvariantCulture) + " XP");
        bar?.SetFloat("_Fill", current / limit);
        if (prevExp?.myRectTr != null && prevExp.parentRect != null)
            prevExp.myRectTr.anchoredPosition = prevExp.startPosition + new Vector2(MarkerX(current, limit, prevExp.parentRect.rect.width) , 0);
    }

    private IEnumerator Run(float value, float animTime, float limit)
    {
        yield return new WaitForSeconds(0.5f);
        float elapsed = 0, current = 0;
        while (elapsed < animTime)
        {
            elapsed += Time.deltaTime;
            current += (value - current) * Math.Clamp(elapsed / animTime, 0, 1);
            Show(current, limit, Math.Round(current, MidpointRounding.ToEven));
            yield return null;
        }
        Show(value, limit, Math.Truncate(value));
    }

    private void SetText(string name, string text)
    {
        if (texts != null && texts.comps.TryGetValue(name, out var t)) t.text = text;
    }
}
