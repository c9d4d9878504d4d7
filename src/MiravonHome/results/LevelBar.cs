using System.Collections;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The level ring of the result page: the ring shows the points inside the current level (it starts again at every
/// multiple of 100), the number in it the total, and the child "levelLabel" the level.
/// </summary>
public class LevelBar : Widget
{
    public Material? barMat;
    public Text? expValueText;
    public Text? XPText;
    public float limit = 100;
    public float currValue;
    public bool from_transp;
    public float value { get; private set; }

    /// <summary>Wait before the animation starts, so that it follows the page's own entry animation.</summary>
    public const float StartDelay = 3.2f;

    public override void init()
    {
        base.init();
        barMat = GetComponent<Graphic>()?.material;
        barMat?.SetFloat(AngleRing.Angle, 0);
        foreach (var child in transform.Children)
        {
            if (child.gameObject.name == "expValue") expValueText = child.GetComponent<Text>();
            else if (child.gameObject.name == "XP") XPText = child.GetComponent<Text>();
        }
    }

    public static float Val2Ang(float val) => val % 100 / 100 * 360;

    public void setValueNow(float wValue, float limit)
    {
        this.limit = limit;
        barMat?.SetFloat(AngleRing.Angle, Val2Ang(wValue));
        currValue = wValue;
    }

    public virtual void setValue(float wValue, bool animate, float time, float limit, bool xp, int text, bool from_transp)
    {
        this.limit = limit;
        value = wValue;
        this.from_transp = from_transp;
        if (xp) RingTexts.XpBlock(barMat, expValueText!, XPText!, from_transp);
        if (float.IsNaN(wValue)) wValue = 0;
        if (animate)
        {
            StartRoutine(Animate(wValue, time, text));
            return;
        }
        barMat?.SetFloat(AngleRing.Angle, wValue / limit * 360);
        if (expValueText != null) expValueText.text = RingTexts.Whole(text == -1 ? (int)wValue : text);
    }

    private IEnumerator Animate(float target, float duration, int text)
    {
        float elapsed = 0;
        yield return new WaitForSeconds(StartDelay);
        var levelLabel = transform.Find("levelLabel")?.GetComponent<Text>() ?? FindDeep("levelLabel");
        while (elapsed <= duration)
        {
            float k = elapsed / duration;
            RingTexts.Fade(barMat, expValueText, XPText, k, from_transp);
            elapsed += Time.deltaTime;
            currValue += (target - currValue) * Math.Clamp(elapsed / duration, 0, 1);
            barMat?.SetFloat(AngleRing.Angle, Val2Ang(currValue));
            if (levelLabel != null) levelLabel.text = RingTexts.Whole(ExperienceLogic.getLevelFromTotalExp((int)MathF.Round(currValue)));
            if (expValueText != null)
                expValueText.text = RingTexts.Whole(text == -1 ? (int)MathF.Round(currValue) : (int)(text * Math.Clamp(elapsed / duration, 0, 1)));
            yield return null;
        }
        barMat?.SetFloat(AngleRing.Angle, Val2Ang(target));
        if (levelLabel != null) levelLabel.text = RingTexts.Whole(ExperienceLogic.getLevelFromTotalExp((int)MathF.Round(target)));
        if (expValueText != null) expValueText.text = RingTexts.Whole(text == -1 ? (int)MathF.Round(target) : text);
    }

    private Text? FindDeep(string name) =>
        GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.gameObject.name == name);
}
