using System.Runtime.InteropServices;
using Platform.Scenes;

namespace Platform.Speech;

/// <summary>
/// Pocketsphinx in keyword-spotting mode over a list of English words, fed 16 kHz mono 16-bit audio. It reports when
/// speech begins and ends and, at the end of an utterance, the words it spotted, in the casing they were given in.
/// Only words of the English dictionary can be spotted; the others are left out (and logged once).
/// </summary>
public sealed class KeywordSpotter : IDisposable
{
    public const int SampleRate = 16000;

    private static HashSet<string>? dictionaryWords;

    private readonly IntPtr config;
    private readonly IntPtr decoder;
    private readonly Dictionary<string, string> casing = new();
    private readonly string kwsFile;
    private bool inUtterance, speaking;

    public IReadOnlyCollection<string> Words => casing.Values;

    /// <summary>True when pocketsphinx and its English model are installed.</summary>
    public static bool IsAvailable => PocketSphinx.IsAvailable();

    public event Action? SpeechBegan;
    /// <summary>The end of an utterance with the words spotted in it (none when nothing matched).</summary>
    public event Action<IReadOnlyList<string>>? UtteranceEnded;

    private KeywordSpotter(IntPtr config, IntPtr decoder, Dictionary<string, string> casing, string kwsFile)
    {
        this.config = config;
        this.decoder = decoder;
        this.casing = casing;
        this.kwsFile = kwsFile;
    }

    /// <summary>A spotter of the given words; null when pocketsphinx is not installed or no word can be spotted.</summary>
    public static KeywordSpotter? Create(IEnumerable<string> words)
    {
        if (!PocketSphinx.IsAvailable()) return null;
        var dict = DictionaryWords();
        var casing = new Dictionary<string, string>();
        foreach (var w in words)
        {
            var lower = w.Trim().ToLowerInvariant();
            if (lower.Length == 0 || lower.Contains(' ')) continue;
            if (!dict.Contains(lower))
            {
                Debug.Log("SPEECH RECOGNITION - Not an English dictionary word, typed only: " + w);
                continue;
            }
            casing.TryAdd(lower, w.Trim());
        }
        if (casing.Count == 0) return null;
        var kws = Path.Combine(Path.GetTempPath(), "miravon-kws-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        // Thresholds found on spoken sentences: a short word needs a lower one to be spotted at all.
        File.WriteAllLines(kws, casing.Keys.Select(w => w + " /" + (w.Length <= 4 ? "1e-25" : "1e-30") + "/"));
        var argv = new[]
        {
            "-hmm", PocketSphinx.AcousticModel, "-dict", PocketSphinx.Dictionary, "-kws", kws,
            "-logfn", "/dev/null", "-samprate", SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        var config = PocketSphinx.cmd_ln_parse_r(IntPtr.Zero, PocketSphinx.ps_args(), argv.Length, argv, 1);
        if (config == IntPtr.Zero) { File.Delete(kws); return null; }
        var decoder = PocketSphinx.ps_init(config);
        if (decoder == IntPtr.Zero)
        {
            PocketSphinx.cmd_ln_free_r(config);
            File.Delete(kws);
            return null;
        }
        return new KeywordSpotter(config, decoder, casing, kws);
    }

    private static HashSet<string> DictionaryWords()
    {
        if (dictionaryWords != null) return dictionaryWords;
        var set = new HashSet<string>();
        foreach (var line in File.ReadLines(PocketSphinx.Dictionary))
        {
            int sp = line.IndexOf(' ');
            if (sp > 0) set.Add(line[..sp]);
        }
        return dictionaryWords = set;
    }

    /// <summary>Feeds audio; raises the speech and utterance events as they happen.</summary>
    public void Process(short[] samples, int count)
    {
        if (!inUtterance)
        {
            PocketSphinx.ps_start_utt(decoder);
            inUtterance = true;
        }
        var chunk = count == samples.Length ? samples : samples[..count];
        PocketSphinx.ps_process_raw(decoder, chunk, (nuint)count, 0, 0);
        bool now = PocketSphinx.ps_get_in_speech(decoder) != 0;
        if (now && !speaking)
        {
            speaking = true;
            SpeechBegan?.Invoke();
        }
        else if (!now && speaking) EndUtterance();
    }

    /// <summary>Ends the utterance in progress (the end of a file), reporting what it held.</summary>
    public void Flush()
    {
        if (inUtterance) EndUtterance();
    }

    private void EndUtterance()
    {
        speaking = false;
        PocketSphinx.ps_end_utt(decoder);
        inUtterance = false;
        var hyp = Marshal.PtrToStringAnsi(PocketSphinx.ps_get_hyp(decoder, out _)) ?? "";
        // The spotter may report one spoken word several times over: each word counts once per utterance.
        var spotted = hyp.Split(' ', StringSplitOptions.RemoveEmptyEntries).Distinct()
            .Select(w => casing.TryGetValue(w, out var c) ? c : w).ToList();
        UtteranceEnded?.Invoke(spotted);
    }

    public void Dispose()
    {
        PocketSphinx.ps_free(decoder);
        PocketSphinx.cmd_ln_free_r(config);
        try { File.Delete(kwsFile); } catch (IOException) { }
    }
}
