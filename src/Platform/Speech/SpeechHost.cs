using System.Diagnostics;
using Platform.Android;
using Platform.Audio;
using Platform.Scenes;
using Debug = Platform.Scenes.Debug;

namespace Platform.Speech;

/// <summary>
/// The host activity's speech side on the desktop: the methods "MuteAudio", "StartListening", "StopListening" and
/// "UnMuteAudio" (run on the host's UI thread) and the one-string messages "Status" and "OnResult" it sends to the
/// object "AndroidBridge" on the main thread. Words come from the typed field (always) and, where pocketsphinx and
/// a microphone are there, from the offline recogniser over <see cref="Keywords"/>. Messages come only from inside
/// the process: there is no outside way in.
/// </summary>
public static class SpeechHost
{
    public const string BridgeObject = "AndroidBridge";
    public static readonly string[] Methods = { "MuteAudio", "StartListening", "StopListening", "UnMuteAudio" };

    private static readonly Ambient<object> gateValue = new(static () => new object());
    private static object gate => gateValue.Value;
    private static readonly Ambient<List<string>> callsValue = new(static () => new());
    private static List<string> calls => callsValue.Value;
    private static readonly Ambient<DesktopSpeechRecognizer> recognizerValue = new(static () => new());
    private static DesktopSpeechRecognizer recognizer => recognizerValue.Value;
    private static readonly Ambient<string[]> keywordsValue = new(static () => Array.Empty<string>());
    private static ref string[] keywords => ref keywordsValue.Value;
    private static readonly Ambient<bool> installedValue = new();
    private static ref bool installed => ref installedValue.Value;
    private static readonly Ambient<int> keywordsVersionValue = new();
    private static ref int keywordsVersion => ref keywordsVersionValue.Value;
    private static readonly Ambient<double> keywordsChangedValue = new(static () => AppClock.Seconds);
    private static ref double keywordsChanged => ref keywordsChangedValue.Value;

    /// <summary>Where the recogniser listens; the default microphone unless set (tests give a file).</summary>
    private static readonly Ambient<Func<Process?>> openInputValue = new(static () => SpeechInput.Microphone);
    public static Func<Process?> OpenInput { get => openInputValue.Value; set => openInputValue.Value = value; }

    /// <summary>Turns the offline recogniser off (the typed field still works).</summary>
    private static readonly Ambient<bool> recognizerEnabledValue = new(static () => true);
    public static bool RecognizerEnabled { get => recognizerEnabledValue.Value; set => recognizerEnabledValue.Value = value; }

    private static readonly Ambient<bool> listeningValue = new();
    public static bool Listening { get => listeningValue.Value; private set => listeningValue.Value = value; }

    /// <summary>The host methods in the order they ran.</summary>
    public static IReadOnlyList<string> Calls { get { lock (gate) return calls.ToArray(); } }

    public static void ClearCalls() { lock (gate) calls.Clear(); }

    /// <summary>The words the current screen accepts: what the offline recogniser spots.</summary>
    public static IReadOnlyList<string> Keywords
    {
        get { lock (gate) return keywords; }
        set
        {
            lock (gate)
            {
                var next = value.Distinct().ToArray();
                if (next.SequenceEqual(keywords)) return;
                keywords = next;
                keywordsVersion++;
                keywordsChanged = AppClock.Seconds;
            }
        }
    }

    /// <summary>Adds the four methods to the host activity (once).</summary>
    public static void Install()
    {
        lock (gate)
        {
            if (installed) return;
            installed = true;
        }
        foreach (var m in Methods)
        {
            var method = m;
            AndroidHostActivity.RegisterMethod(method, _ => { Handle(method); return null; });
        }
    }

    private static void Handle(string method)
    {
        lock (gate) calls.Add(method);
        switch (method)
        {
            case "MuteAudio": AudioDevice.HostMuted = true; break;
            case "UnMuteAudio": AudioDevice.HostMuted = false; break;
            case "StartListening":
                if (Listening) break;
                Listening = true;
                Deliver("Status", "Ready");
                StartRecognizer();
                break;
            case "StopListening":
                if (!Listening) break;
                Listening = false;
                recognizer.Stop();
                Deliver("Status", "Stop");
                break;
        }
    }

    private static void StartRecognizer()
    {
        if (!RecognizerEnabled || !Listening) return;
        try { recognizer.Start(CurrentKeywords, OpenInput); }
        catch (Exception e) { Debug.LogWarning("SPEECH RECOGNITION - The offline recogniser can't start: " + e.Message); }
    }

    private static (int, IReadOnlyList<string>, double) CurrentKeywords()
    {
        lock (gate) return (keywordsVersion, keywords, keywordsChanged);
    }

    /// <summary>Sends a message to the bridge object; it arrives on the main thread at the next frame.</summary>
    public static void Deliver(string method, string text) =>
        Runtime.CurrentOrNull?.Dispatcher.SendMessage(BridgeObject, method, text);

    /// <summary>Stops listening and forgets the calls (tests, and the program's end).</summary>
    public static void Reset()
    {
        recognizer.Stop();
        Listening = false;
        AudioDevice.HostMuted = false;
        lock (gate)
        {
            calls.Clear();
            keywords = Array.Empty<string>();
        }
    }
}
