using Platform.Animation;

namespace MiravonHome.Cardio;

/// <summary>
/// Whether an oximetry alert panel is slid in. The page slides a panel in and out by firing the animation trigger
/// "OnClick" and keeps <see cref="isVisible"/> in step; a panel other than the saturation alert slides itself out
/// 8 s after it came in, the saturation alert stays until its close button.
/// </summary>
public class AlertPanel : Component
{
    public const string Trigger = "OnClick";
    public const string SaturationPanelName = "SatuAlert";

    public bool isVisible;
    public float countdownTime;
    public float visibleSeconds = 8;

    protected override void Start() => isVisible = false;

    protected override void Update()
    {
        if (gameObject.name == SaturationPanelName) return;
        if (!isVisible)
        {
            countdownTime = 0;
            return;
        }
        countdownTime += Time.deltaTime;
        if (countdownTime <= visibleSeconds) return;
        isVisible = false;
        countdownTime = 0;
        GetComponent<Animator>()?.SetTrigger(Trigger);
    }

    /// <summary>Slides the panel in when it is out: marks it visible and fires its trigger.</summary>
    public void SlideIn()
    {
        if (isVisible) return;
        isVisible = true;
        GetComponent<Animator>()?.SetTrigger(Trigger);
    }

    /// <summary>Slides the panel out when it is in: marks it not visible and fires its trigger. The trigger only
    /// toggles the slide, so firing it on a panel already out would bring the panel back.</summary>
    public void SlideOut()
    {
        if (!isVisible) return;
        isVisible = false;
        GetComponent<Animator>()?.SetTrigger(Trigger);
    }
}
