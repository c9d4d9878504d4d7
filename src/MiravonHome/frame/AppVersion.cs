using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Writes the application's version into the object's text each time it is enabled.</summary>
public class AppVersion : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<Text>() is { } text) text.text = Application.version;
    }
}
