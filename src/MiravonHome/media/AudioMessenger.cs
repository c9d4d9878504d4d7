namespace MiravonHome.Media;

/// <summary>Voice feedback during exercises, on the manager object "AudioMessenger"; pages enable it.</summary>
public class AudioMessenger : Component
{
    public enum Intention { RAFFORZATIVE = 0, REPAIRING = 1, CORRECTIVE = 2, GOOD_DURING_WORK = 3, GOOD_DURING_REST = 4, BAD_DURING_WORK = 5, BAD_DURING_REST = 6, NONE = 7 }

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
