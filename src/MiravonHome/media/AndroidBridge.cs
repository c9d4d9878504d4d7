using Platform.Scenes;
using System.Collections;
using Platform.Speech;

namespace MiravonHome.Media;

/// <summary>
/// The speech bridge, on the object "AndroidBridge" kept across scenes: the command words the current screen
/// accepts (translations of the command codes), the host's listening turned on and off (muting the output while it
/// listens), and the recognised text and recogniser status that the host sends back, which run the matching
/// commands and drive the screen's speech icon.
/// </summary>
public class AndroidBridge : Component, AndroidBridgeUtils.IAndroidBridge
{
    public delegate void Comand();

    private static readonly Ambient<AndroidBridge?> speechReconitionInstanceValue = new();
    public static ref AndroidBridge? speechReconitionInstance => ref speechReconitionInstanceValue.Value;

    public SpeechIcon? icon;
    public Dictionary<string, Comand> comands = new();

    public bool isEnabled { get; private set; }

    // A screen's icon goes with its screen: a destroyed one is skipped like a missing one.
    private SpeechIcon? Icon => IsAlive(icon) ? icon : null;

    /// <summary>The kept bridge object, the host's speech side and the typed field for spoken commands.</summary>
    public static AndroidBridge CreateKept()
    {
        SpeechHost.Install();
        if (Helper.Find("TypedSpeechCanvas") == null) TypedSpeechField.CreateKept();
        var go = new GameObject(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME);
        return go.AddComponent<AndroidBridge>();
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (IsAlive(speechReconitionInstance) && !ReferenceEquals(speechReconitionInstance, this))
        {
            Destroy(gameObject);
            return;
        }
        speechReconitionInstance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(speechReconitionInstance, this)) speechReconitionInstance = null;
    }

    public void Enable()
    {
        isEnabled = true;
        StartListeningAndMute();
    }

    public void Disable()
    {
        isEnabled = false;
        Icon?.Disable();
        StopListeningAndUnMute();
    }

    public void StartListeningAndMute()
    {
        AndroidBridgeUtils.AndroidRunnableCall("MuteAudio");
        AndroidBridgeUtils.AndroidRunnableCall("StartListening");
    }

    public void StopListeningAndUnMute()
    {
        AndroidBridgeUtils.AndroidRunnableCall("StopListening");
        StartRoutine(WaitStop());
    }

    public IEnumerator WaitStop()
    {
        yield return new WaitForSeconds(0.5f);
        AndroidBridgeUtils.AndroidRunnableCall("UnMuteAudio");
    }

    public IEnumerator WaitMute()
    {
        yield return new WaitForSeconds(0.5f);
    }

    public void ClearComands(SpeechIcon? speechIcon)
    {
        icon = speechIcon;
        comands.Clear();
        SpeechHost.Keywords = Array.Empty<string>();
        Icon?.ChangeStatus(SpeechIcon.SpeechSTATUS.LISTENING);
    }

    public void AddComand(string comandCode, Comand comand)
    {
        var word = I18nMgr.instance._(comandCode);
        if (!comands.TryAdd(word, comand))
        {
            Debug.LogError("SPEECH RECOGNITION - Command word already bound: " + word + " (" + comandCode + ")");
            return;
        }
        SpeechHost.Keywords = comands.Keys.ToArray();
    }

    public void OnResult(string recognizedResult)
    {
        Debug.Log("SPEECH RECOGNITION - Result is: " + recognizedResult);
        Icon?.ChangeStatus(SpeechIcon.SpeechSTATUS.ELABORATION);
        bool matched = false;
        foreach (var alternative in (recognizedResult ?? "").Split('~'))
            foreach (var word in alternative.Split(' '))
            {
                if (!comands.TryGetValue(word, out var action)) continue;
                matched = true;
                Debug.Log("SPEECH RECOGNITION - Executing method " + action.Method.Name);
                action();
            }
        if (!matched) Icon?.ChangeStatus(SpeechIcon.SpeechSTATUS.NOT_RECOGNIZED);
    }

    public void Status(string status)
    {
        if (!isEnabled) return;
        SpeechIcon.SpeechSTATUS? s = status switch
        {
            "Ready" => SpeechIcon.SpeechSTATUS.LISTENING,
            "Beginning" => SpeechIcon.SpeechSTATUS.HEARING,
            "End" => SpeechIcon.SpeechSTATUS.ELABORATION,
            "Start" => SpeechIcon.SpeechSTATUS.LISTENING,
            "Stop" => SpeechIcon.SpeechSTATUS.INACTIVE,
            _ => null,
        };
        if (s is { } known) Icon?.ChangeStatus(known);
    }
}
