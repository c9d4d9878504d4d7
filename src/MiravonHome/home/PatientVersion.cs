using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The application's version under the home, e.g. "v. 1.4.2" with the short word of the language.</summary>
public class PatientVersion : Component
{
    protected override void Update()
    {
        if (GetComponent<Text>() is { } text) text.text = I18nMgr.instance._("VER_SHORT") + " " + Application.version;
    }
}
