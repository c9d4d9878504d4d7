using System.Diagnostics;
using Platform.Scenes;
using Debug = Platform.Scenes.Debug;

namespace Platform.Speech;

/// <summary>
/// The desktop's offline recogniser: pocketsphinx spotting the bound English command words in what the input
/// (the microphone) hears. Everything, opening the input included, happens on a thread of its own, so the main
/// thread never waits for it. A new list of words is taken once it has stayed the same for a moment (a screen binds
/// its words one by one). It reports as the host's speech recogniser does: "Status" "Beginning" when speech begins,
/// "End" when it ends, then "OnResult" with the words spotted (empty when none) and "Ready" as it listens on.
/// </summary>
public sealed class DesktopSpeechRecognizer
{
    private const double SettleSeconds = 0.3;

    private readonly object gate = new();
    private Thread? thread;
    private Process? input;
    private volatile bool stopping;
    private static readonly Ambient<bool> toldNoMicrophoneValue = new();
    private static ref bool toldNoMicrophone => ref toldNoMicrophoneValue.Value;

    public bool IsRunning { get { lock (gate) return thread != null; } }

    /// <summary>Starts listening on a new thread (nothing happens when pocketsphinx is missing); returns at once.</summary>
    public void Start(Func<(int version, IReadOnlyList<string> words, double changed)> keywords, Func<Process?> openInput)
    {
        if (!KeywordSpotter.IsAvailable) return;
        lock (gate)
        {
            if (thread != null) return;
            stopping = false;
            thread = new Thread(() => Listen(keywords, openInput)) { IsBackground = true, Name = "speech recogniser" };
            thread.Start();
        }
    }

    private KeywordSpotter? Build(IReadOnlyList<string> words)
    {
        var spotter = KeywordSpotter.Create(words);
        if (spotter == null) return null;
        spotter.SpeechBegan += () => SpeechHost.Deliver("Status", "Beginning");
        spotter.UtteranceEnded += spotted =>
        {
            SpeechHost.Deliver("Status", "End");
            SpeechHost.Deliver("OnResult", string.Join(" ", spotted));
            SpeechHost.Deliver("Status", "Ready");
        };
        return spotter;
    }

    private void Listen(Func<(int version, IReadOnlyList<string> words, double changed)> keywords, Func<Process?> openInput)
    {
        Process? p = null;
        KeywordSpotter? spotter = null;
        try
        {
            p = openInput();
            if (p == null)
            {
                if (!toldNoMicrophone) Debug.Log("SPEECH RECOGNITION - No microphone: voice commands come through the typed field (F4)");
                toldNoMicrophone = true;
                return;
            }
            lock (gate)
            {
                if (stopping) return;
                input = p;
            }
            var (builtVersion, words, _) = keywords();
            spotter = Build(words);
            var bytes = new byte[3200];
            var samples = new short[bytes.Length / 2];
            var stream = p.StandardOutput.BaseStream;
            while (!stopping)
            {
                var now = keywords();
                if (now.version != builtVersion && AppClock.Seconds - now.changed >= SettleSeconds)
                {
                    spotter?.Dispose();
                    spotter = Build(now.words);
                    builtVersion = now.version;
                }
                int got = 0;
                while (got < bytes.Length)
                {
                    int n = stream.Read(bytes, got, bytes.Length - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < 2) break;
                Buffer.BlockCopy(bytes, 0, samples, 0, got & ~1);
                spotter?.Process(samples, got / 2);
                if (got < bytes.Length) break;
            }
            if (!stopping) spotter?.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            spotter?.Dispose();
            lock (gate)
            {
                if (ReferenceEquals(thread, Thread.CurrentThread)) { input = null; thread = null; }
            }
            try { p?.Dispose(); } catch (InvalidOperationException) { }
        }
    }

    public void Stop()
    {
        Process? p;
        lock (gate)
        {
            p = input;
            input = null;
            thread = null;
            stopping = true;
        }
        try { if (p != null && !p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
    }
}
