using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>The exercise scene's panel for a sensor that stopped sending; its callers only activate its object.</summary>
public class SensorLostPanel : Component
{
    public Text? title;
    public Text? subtitle;
    public Text? powerOn;
    public Text? subtitlePowerOn;

    protected override void OnEnable()
    {
        var i18n = I18nMgr.instance;
        if (title != null) title.text = i18n._("SENSOR_DISCONNECT_TITLE");
        if (subtitle != null) subtitle.text = i18n._("SENSOR_DISCONNECT_SUBTITLE");
        if (powerOn != null) powerOn.text = i18n._("SENSOR_POWER_ON");
        if (subtitlePowerOn != null) subtitlePowerOn.text = i18n._("SENSOR_SUBTITLE_POWER_ON");
    }
}
