namespace MiravonHome.Media;

/// <summary>Voice feedback during exercises, on the manager object "AudioMessenger"; pages enable it.</summary>
public class AudioMessenger : Component
{
    public enum Intention { NONE, ENCOURAGE, CORRECT, WARN, INFORM }

    public float messageDelay;
    public float lastMessageTime;
    public List<string> messages = new();
    public Dictionary<Intention, int> gravity = new();
    public string clipFolder = "";

    public void init()
    {
        messageDelay = 10f;
        lastMessageTime = 0f;
        messages = new List<string>();
        gravity = new Dictionary<Intention, int>();
        foreach (Intention i in Enum.GetValues<Intention>()) gravity[i] = 0;
        clipFolder = Application.persistentDataPath + "/LocalAssets/ExercisesVoices/" + Helper.CurrentLocale() + "/";
        enabled = false;
    }
}
