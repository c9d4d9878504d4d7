using System.Diagnostics;
using Platform.Scenes;
using Debug = Platform.Scenes.Debug;

namespace Platform.Speech;

/// <summary>
/// The desktop's offline recogniser: pocketsphinx spotting the bound English command words in what the input
/// (the microphone) hears, on a thread of its own. It reports as the host's speech recogniser does: "Status"
/// "Beginning" when speech begins, "End" when it ends, then "OnResult" with the words spotted (empty when none) and
/// "Ready" as it listens on.
/// </summary>
public sealed class DesktopSpeechRecognizer
{
    private readonly object gate = new();
    private Thread? thread;
    private Process? input;
    private volatile bool stopping;
    private static bool toldNoMicrophone;

    public bool IsRunning { get { lock (gate) return thread != null; } }

    /// <summary>Starts listening for <paramref name="words"/>; false (nothing started) when pocketsphinx or the input is missing.</summary>
    public bool Start(IReadOnlyCollection<string> words, Func<Process?> openInput)
    {
        lock (gate)
        {
            if (thread != null) return true;
            var spotter = KeywordSpotter.Create(words);
            if (spotter == null) return false;
            var p = openInput();
            if (p == null)
            {
                spotter.Dispose();
                if (!toldNoMicrophone) Debug.Log("SPEECH RECOGNITION - No microphone: voice commands come through the typed field (F4)");
                toldNoMicrophone = true;
                return false;
            }
            input = p;
            stopping = false;
            spotter.SpeechBegan += () => SpeechHost.Deliver("Status", "Beginning");
            spotter.UtteranceEnded += spotted =>
            {
                SpeechHost.Deliver("Status", "End");
                SpeechHost.Deliver("OnResult", string.Join(" ", spotted));
                SpeechHost.Deliver("Status", "Ready");
            };
            thread = new Thread(() => Listen(spotter, p)) { IsBackground = true, Name = "speech recogniser" };
            thread.Start();
            return true;
        }
    }

    private void Listen(KeywordSpotter spotter, Process p)
    {
        var bytes = new byte[3200];
        var samples = new short[bytes.Length / 2];
        var stream = p.StandardOutput.BaseStream;
        try
        {
            while (!stopping)
            {
                int got = 0;
                while (got < bytes.Length)
                {
                    int n = stream.Read(bytes, got, bytes.Length - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < 2) break;
                Buffer.BlockCopy(bytes, 0, samples, 0, got & ~1);
                spotter.Process(samples, got / 2);
                if (got < bytes.Length) break;
            }
            if (!stopping) spotter.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            spotter.Dispose();
            lock (gate)
            {
                if (ReferenceEquals(input, p)) { input = null; thread = null; }
            }
            try { p.Dispose(); } catch (InvalidOperationException) { }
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
