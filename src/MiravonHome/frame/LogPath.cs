namespace MiravonHome.Frame;

/// <summary>Shows the persistent data folder's path (where the log files are) in the text of its object.</summary>
public class LogPath : Component
{
    protected override void Start()
    {
        var text = GetComponent<Platform.Ui.Text>();
        if (text != null) text.text = Application.persistentDataPath;
    }
}
