using Platform.Scenes;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Platform.Video;

/// <summary>The machine's ffprobe and ffmpeg (Debian's ffmpeg package), run as processes.</summary>
public static class Ffmpeg
{
    private static readonly Ambient<string> ffprobePathValue = new(static () => "ffprobe");
    public static string FfprobePath { get => ffprobePathValue.Value; set => ffprobePathValue.Value = value; }
    private static readonly Ambient<string> ffmpegPathValue = new(static () => "ffmpeg");
    public static string FfmpegPath { get => ffmpegPathValue.Value; set => ffmpegPathValue.Value = value; }

    /// <summary>Reads the first video stream's size, rate, frame count and length; a <see cref="VideoFileException"/>
    /// when the file is missing, is not a video, or ffprobe is not installed.</summary>
    public static VideoInfo Probe(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) throw new VideoFileException("no such file");
        // What a file holds is read once while it stays the same (path, length, time of writing, ffprobe): pages
        // that play the same clip again, and players opened side by side, need not start ffprobe each time.
        var key = string.Join("|", file.FullName, file.Length, file.LastWriteTimeUtc.Ticks, FfprobePath);
        if (probed.TryGetValue(key, out var known)) return known;
        var info = ProbeNow(path);
        if (probed.Count >= MaxProbed) probed.Clear();
        probed[key] = info;
        return info;
    }

    private const int MaxProbed = 512;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, VideoInfo> probed = new();

    private static VideoInfo ProbeNow(string path)
    {
        var psi = new ProcessStartInfo(FfprobePath)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "-v", "error", "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate,nb_frames,duration:format=duration", "-of", "json", path })
            psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi) ?? throw new VideoFileException("ffprobe did not start"); }
        catch (System.ComponentModel.Win32Exception e) { throw new VideoFileException("ffprobe is not installed (" + e.Message + ")"); }
        using (p)
        {
            var errTask = p.StandardError.ReadToEndAsync();
            string json = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new VideoFileException("not a playable video: " + errTask.Result.Trim());
            return Parse(json);
        }
    }

    internal static VideoInfo Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        JsonElement? video = null;
        bool audio = false;
        if (root.TryGetProperty("streams", out var streams))
            foreach (var s in streams.EnumerateArray())
            {
                var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                if (type == "video" && video == null) video = s;
                if (type == "audio") audio = true;
            }
        if (video is not JsonElement v || !v.TryGetProperty("width", out var w) || !v.TryGetProperty("height", out var h))
            throw new VideoFileException("the file has no video stream");
        double rate = Rate(v, "avg_frame_rate");
        if (rate <= 0) rate = Rate(v, "r_frame_rate");
        if (rate <= 0 || rate > 1000) throw new VideoFileException("the video has no frame rate");
        double length = Number(v, "duration");
        if (length <= 0 && root.TryGetProperty("format", out var format)) length = Number(format, "duration");
        long frames = (long)Number(v, "nb_frames");
        if (frames <= 0) frames = (long)Math.Round(length * rate);
        if (length <= 0) length = frames / rate;
        if (frames <= 0) throw new VideoFileException("the video has no frames");
        return new VideoInfo(w.GetInt32(), h.GetInt32(), rate, frames, length, audio);
    }

    private static double Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var x) && double.TryParse(x.ValueKind == JsonValueKind.String ? x.GetString() : x.GetRawText(),
            NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    private static double Rate(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var x) || x.GetString() is not string s) return 0;
        var parts = s.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0) return n / d;
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : 0;
    }

    /// <summary>Starts decoding the file's picture from <paramref name="fromSeconds"/> as raw RGBA frames on standard output.</summary>
    public static Process StartFrames(string path, double fromSeconds)
    {
        var psi = new ProcessStartInfo(FfmpegPath)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add("-nostdin");
        foreach (var a in new[] { "-v", "error" }) psi.ArgumentList.Add(a);
        if (fromSeconds > 0)
        {
            psi.ArgumentList.Add("-ss");
            psi.ArgumentList.Add(fromSeconds.ToString("0.000", CultureInfo.InvariantCulture));
        }
        // Two decoding threads are plenty for real time (a 1080p file decodes at several times its rate) and leave the
        // other cores to the drawing.
        foreach (var a in new[] { "-threads", "2", "-i", path, "-an", "-sn", "-f", "rawvideo", "-pix_fmt", "rgba", "-" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new VideoFileException("ffmpeg did not start");
        // Its error text is drained so that a chatty decoder can't stall on a full pipe.
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }

    /// <summary>The file's sound as 16-bit stereo at 44.1 kHz; null when it has none or it can't be decoded.</summary>
    public static short[]? DecodeAudio(string path)
    {
        var psi = new ProcessStartInfo(FfmpegPath)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-i", path, "-vn", "-sn", "-f", "s16le", "-ac", "2", "-ar", "44100", "-" })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return null;
            _ = p.StandardError.ReadToEndAsync();
            using var ms = new MemoryStream();
            p.StandardOutput.BaseStream.CopyTo(ms);
            p.WaitForExit();
            if (p.ExitCode != 0 || ms.Length < 4) return null;
            var bytes = ms.GetBuffer();
            var pcm = new short[ms.Length / 4 * 2];
            Buffer.BlockCopy(bytes, 0, pcm, 0, pcm.Length * 2);
            return pcm;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
