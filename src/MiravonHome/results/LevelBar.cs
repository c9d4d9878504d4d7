using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The level ring of the result page: the ring shows the points inside the current level (it starts again at every
/// multiple of 100), the number in it the total, and the child "levelLabel" the level.
/// </summary>
public class LevelBar : RingBar
{
    public float currValue;
    private Text? levelLabel;

    /// <summary>Wait before the animation starts, so that it follows the page's own entry animation.</summary>
    public const float StartDelay = 3.2f;

    public override void init()
    {
        base.init();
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
        SetAngle(Val2Ang(wValue));
        currValue = wValue;
    }

    public virtual void setValue(float wValue, bool animate, float time, float limit, bool xp, int text, bool from_transp)
    {
        this.limit = limit;
        value = wValue;
        this.from_transp = from_transp;
        ApplyXpMode(xp);
        if (float.IsNaN(wValue)) wValue = 0;
        if (animate) StartRoutine(Animate(currValue, wValue, time, text));
        else ShowStill(wValue, text);
    }

    protected override float AnimatedAngle(float v) => Val2Ang(v);

    protected override float AnimationDelay => StartDelay;

    protected override void OnAnimationStart() =>
        levelLabel = transform.Find("levelLabel")?.GetComponent<Text>()
            ?? GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.gameObject.name == "levelLabel");

    protected override float MoveFrom(float routineValue) => currValue;

    protected override void Moved(float current) => currValue = current;

    protected override void ShowExtra(float current)
    {
        if (levelLabel != null) levelLabel.text = RingTexts.Whole(ExperienceLogic.getLevelFromTotalExp((int)MathF.Round(current)));
    }
}
