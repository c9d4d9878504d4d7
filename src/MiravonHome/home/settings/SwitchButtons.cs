using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The check mark of a settings switch button: the child "Image" of its child "Image".</summary>
public static class SwitchMark
{
    public static GameObject? Of(GameObject? button) =>
        button?.transform.Find("Image")?.Find("Image")?.gameObject;

    public static void Set(GameObject? button, bool on) => Of(button)?.SetActive(on);

    public static bool IsOn(GameObject? button) => Of(button)?.activeSelf == true;
}

/// <summary>
/// Music on or off. Music and voice commands are never both on: switching music on switches voice commands off, and
/// switching it off gives voice commands back when they were on as the panel opened. Written only by the save button.
/// </summary>
public class MusicButton : Component
{
    public GameObject? save;
    public GameObject? otherButton;
    public GameObject? activeSpeech;
    public GameObject? inactiveSpeech;
    public bool musicEnabled;
    public bool isSpeechActive;

    protected override void OnEnable()
    {
        var live = Helper.Data();
        if (live == null) return;
        isSpeechActive = live.speechComands;
        SwitchMark.Set(gameObject, live.music == musicEnabled);
    }

    public void OnClick()
    {
        var live = Helper.Data();
        if (live == null) return;
        Debug.Log("music: " + (musicEnabled ? "True" : "False"));
        SwitchMark.Set(gameObject, true);
        SwitchMark.Set(otherButton, false);
        live.music = musicEnabled;
        if (live.speechComands && musicEnabled)
        {
            live.speechComands = false;
            SwitchMark.Set(inactiveSpeech, true);
            SwitchMark.Set(activeSpeech, false);
        }
        if (isSpeechActive && !musicEnabled)
        {
            live.speechComands = true;
            SwitchMark.Set(inactiveSpeech, false);
            SwitchMark.Set(activeSpeech, true);
        }
        SaveSettings.MarkChanged(save);
    }
}

/// <summary>Voice commands on or off: the mirror of <see cref="MusicButton"/>.</summary>
public class SpeechButton : Component
{
    public GameObject? save;
    public GameObject? otherButton;
    public GameObject? activeMusic;
    public GameObject? inactiveMusic;
    public bool speechEnabled;
    public bool isMusicActive;

    protected override void OnEnable()
    {
        var live = Helper.Data();
        if (live == null) return;
        isMusicActive = live.music;
        SwitchMark.Set(gameObject, live.speechComands == speechEnabled);
    }

    public void OnClick()
    {
        var live = Helper.Data();
        if (live == null) return;
        Debug.Log("speech: " + (speechEnabled ? "True" : "False"));
        SwitchMark.Set(gameObject, true);
        SwitchMark.Set(otherButton, false);
        live.speechComands = speechEnabled;
        if (live.music && speechEnabled)
        {
            live.music = false;
            SwitchMark.Set(activeMusic, false);
            SwitchMark.Set(inactiveMusic, true);
        }
        if (isMusicActive && !speechEnabled)
        {
            live.music = true;
            SwitchMark.Set(inactiveMusic, false);
            SwitchMark.Set(activeMusic, true);
        }
        SaveSettings.MarkChanged(save);
    }
}
