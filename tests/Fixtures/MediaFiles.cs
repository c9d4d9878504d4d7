using System.Diagnostics;

namespace Fixtures;

/// <summary>
/// Small media files made on the spot by the machine's ffmpeg and espeak-ng: a test video from ffmpeg's test source,
/// a spoken sentence as 16 kHz mono WAV. Each is made once per test run, in a folder removed when the process ends.
/// </summary>
public static class MediaFiles
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "miravon-media-fixtures-" + Environment.ProcessId);
    private static readonly Dictionary<string, string> made = new();

    static MediaFiles()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(Folder)) Directory.Delete(Folder, true); } catch (IOException) { }
        };
    }

    /// <summary>An H.264 mp4 of ffmpeg's test pattern: <paramref name="seconds"/> long at <paramref name="fps"/>, no sound
    /// unless <paramref name="withTone"/>.</summary>
    public static string TestVideo(int width = 320, int height = 180, int fps = 30, double seconds = 2, bool withTone = false)
    {
        var name = $"testsrc-{width}x{height}-{fps}-{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}{(withTone ? "-tone" : "")}.mp4";
        return Make(name, file =>
        {
            var args = new List<string> { "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc=size={width}x{height}:rate={fps}" };
            if (withTone) args.AddRange(new[] { "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100" });
            args.AddRange(new[] { "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "-pix_fmt", "yuv420p", "-c:v", "libx264", "-preset", "ultrafast" });
            if (withTone) args.AddRange(new[] { "-c:a", "aac", "-shortest" });
            args.Add(file);
            Run("ffmpeg", args);
        });
    }

    /// <summary>A sentence spoken by espeak-ng, as 16 kHz mono 16-bit WAV; null when espeak-ng or ffmpeg is missing.</summary>
    public static string? SpokenWav(string sentence)
    {
        try
        {
            return Make("spoken-" + Math.Abs(sentence.GetHashCode()) + ".wav", file =>
            {
                var raw = file + ".raw.wav";
                Run("espeak-ng", new[] { "-v", "en-us", "-s", "140", "-w", raw, sentence });
                Run("ffmpeg", new[] { "-v", "error", "-y", "-i", raw, "-ar", "16000", "-ac", "1", "-sample_fmt", "s16", file });
                File.Delete(raw);
            });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return null; }
    }

    /// <summary>A file with a video's name and nothing a decoder can read.</summary>
    public static string CorruptVideo() => Make("corrupt.mp4", file => File.WriteAllBytes(file, new byte[] { 0, 0, 0, 24, 102, 116, 121, 112, 1, 2, 3, 4, 5, 6, 7, 8 }));

    private static string Make(string name, Action<string> make)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var known) && File.Exists(known)) return known;
            Directory.CreateDirectory(Folder);
            var file = Path.Combine(Folder, name);
            make(file);
            made[name] = file;
            return file;
        }
    }

    private static void Run(string tool, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(tool + " did not start");
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(tool + " failed: " + err.Result);
    }
}
