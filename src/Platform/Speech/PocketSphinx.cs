/*
 * Binds the native decoder and finds its English model on disk. IsAvailable must pass before the
 * other calls, since a missing library makes them throw. KeywordSpotter then parses a config,
 * creates a decoder from it, and feeds audio between ps_start_utt and ps_end_utt before reading
 * the hypothesis.
 */
using System.Runtime.InteropServices;

namespace Platform.Speech;

/// <summary>The calls of Debian's libpocketsphinx3 (0.8+5prealpha) used for keyword spotting.</summary>
internal static class PocketSphinx
{
    private const string Ps = "libpocketsphinx.so.3";
    private const string Sb = "libsphinxbase.so.3";

    [DllImport(Ps)] public static extern IntPtr ps_args();
    [DllImport(Sb)] public static extern IntPtr cmd_ln_parse_r(IntPtr inoutCmdln, IntPtr defn, int argc, string[] argv, int strict);
    [DllImport(Sb)] public static extern int cmd_ln_free_r(IntPtr cmdln);
    [DllImport(Ps)] public static extern IntPtr ps_init(IntPtr config);
    [DllImport(Ps)] public static extern int ps_free(IntPtr ps);
    [DllImport(Ps)] public static extern int ps_start_utt(IntPtr ps);
    [DllImport(Ps)] public static extern int ps_end_utt(IntPtr ps);
    [DllImport(Ps)] public static extern int ps_process_raw(IntPtr ps, short[] data, nuint nSamples, int noSearch, int fullUtt);
    [DllImport(Ps)] public static extern byte ps_get_in_speech(IntPtr ps);
    /// <summary>
    /// Returned as a raw pointer because the decoder owns the text; a string return type would make
    /// the marshaller free it.
    /// </summary>
    [DllImport(Ps)] public static extern IntPtr ps_get_hyp(IntPtr ps, out int score);

    public const string ModelFolder = "/usr/share/pocketsphinx/model/en-us";
    public static string AcousticModel => Path.Combine(ModelFolder, "en-us");
    public static string Dictionary => Path.Combine(ModelFolder, "cmudict-en-us.dict");

    /// <summary>
    /// Null until the first probe; the answer then holds for the life of the process.
    /// </summary>
    private static bool? available;

    /// <summary>True when the library loads and the English model is installed.</summary>
    public static bool IsAvailable()
    {
        if (available is bool known) return known;
        try
        {
            // The model is checked first, so the library loads only when it exists; ps_args is
            // called just to force that load.
            available = Directory.Exists(AcousticModel) && File.Exists(Dictionary) && ps_args() != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            available = false;
        }
        return available.Value;
    }
}
