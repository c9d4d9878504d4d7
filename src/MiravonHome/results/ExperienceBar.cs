using System.Collections;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The session's experience ring: a plain fraction of its limit, with the number of points in it.</summary>
public class ExperienceBar : Widget
{
    public Material? barMat;
    public Text? expValueText;
    public Text? XPText;
    public float limit = 100;
    public bool from_transp;
    public float start_ani;
    public float value { get; private set; }

    public override void init()
    {
        base.init();
        barMat = GetComponent<Graphic>()?.material;
        barMat?.SetFloat(AngleRing.Angle, 0);
    }

    public void setValueNow(float wValue, float limit)
    {
        this.limit = limit;
        barMat?.SetFloat(AngleRing.Angle, wValue / limit * 360);
    }

    public virtual void setValue(float wValue, bool animate, float time, float limit, bool xp, int text, bool from_transp, float start_ani)
    {
        barMat = GetComponent<Graphic>()?.material ?? barMat;
        this.limit = limit;
        this.start_ani = start_ani;
        value = wValue;
        this.from_transp = from_transp;
        if (xp) RingTexts.XpBlock(barMat, expValueText!, XPText!, from_transp);
        float target = float.IsNaN(wValue) ? 0 : Math.Clamp(wValue, 0, limit);
        if (animate)
        {
            StartRoutine(Animate(target, time, text));
            return;
        }
        barMat?.SetFloat(AngleRing.Angle, target / limit * 360);
        if (expValueText != null) expValueText.text = RingTexts.Whole(text == -1 ? (int)target : text);
    }

    private IEnumerator Animate(float target, float duration, int text)
    {
        barMat = GetComponent<Graphic>()?.material ?? barMat;
        float elapsed = 0, current = start_ani;
        while (elapsed <= duration)
        {
            RingTexts.Fade(barMat, expValueText, XPText, elapsed / duration, from_transp);
            elapsed += Time.deltaTime;
            current += (target - current) * Math.Clamp(elapsed / duration, 0, 1);
            barMat?.SetFloat(AngleRing.Angle, current / limit * 360);
            if (expValueText != null)
                expValueText.text = RingTexts.Whole(text == -1 ? (int)MathF.Round(current) : (int)(text * Math.Clamp(elapsed / duration, 0, 1)));
            yield return null;
        }
        barMat?.SetFloat(AngleRing.Angle, target / limit * 360);
        if (expValueText != null) expValueText.text = RingTexts.Whole(text == -1 ? (int)MathF.Round(target) : text);
    }
}
