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

    private static readonly object gate = new();
    private static readonly List<string> calls = new();
    private static readonly DesktopSpeechRecognizer recognizer = new();
    private static string[] keywords = Array.Empty<string>();
    private static int keywordsVersion;
    private static DateTime keywordsChanged = DateTime.UtcNow;
    private static bool installed;

    /// <summary>Where the recogniser listens; the default microphone unless set (tests give a file).</summary>
    public static Func<Process?> OpenInput { get; set; } = SpeechInput.Microphone;

    /// <summary>Turns the offline recogniser off (the typed field still works).</summary>
    public static bool RecognizerEnabled { get; set; } = true;

    public static bool Listening { get; private set; }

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
                keywordsChanged = DateTime.UtcNow;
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

    private static (int, IReadOnlyList<string>, DateTime) CurrentKeywords()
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
