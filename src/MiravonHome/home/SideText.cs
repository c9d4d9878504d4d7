using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>Tells where to wear the band: on the trunk, or on the side of the activity, named in the accent colour.</summary>
public class SideText : Component
{
    public string startText = "";

    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        var runner = Base.instance?.activityMgr;
        if (text == null || runner == null) return;
        var act = runner.currActivityCalib;
        var i18n = I18nMgr.instance;
        if (startText.Length == 0)
        {
            if (act is Exercise)
                text.text = i18n._(act.typology == Activity.Typology.STABILITY ? "WEAR_BAND_TRUNK" : "WEAR_BAND");
            startText = text.text;
        }
        if (!runner.trunkOnly && act?.typology != Activity.Typology.STABILITY)
        {
            if (act?.typology == Activity.Typology.GAME) return;
            text.text += string.Format(" <color=#50E1BC>{0}</color>", i18n._(act?.side == Activity.Side.LEFT ? "LEFT" : "RIGHT"));
            return;
        }
        text.text = i18n._("WEAR_BAND_TRUNK");
    }
}
