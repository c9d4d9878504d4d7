using Platform.Scenes;
using System.Diagnostics;

namespace Platform.Speech;

/// <summary>Where the recogniser hears from: 16 kHz mono 16-bit audio on an ffmpeg process's standard output,
/// from the default microphone (PulseAudio, else ALSA) or from a file.</summary>
public static class SpeechInput
{
    private static readonly Ambient<string> ffmpegPathValue = new(static () => "ffmpeg");
    public static string FfmpegPath { get => ffmpegPathValue.Value; set => ffmpegPathValue.Value = value; }

    public static Process? Microphone() => Start("-f", "pulse", "-i", "default") ?? Start("-f", "alsa", "-i", "default");

    public static Process? File(string path) => Start("-i", path);

    private static Process? Start(params string[] input)
    {
        var psi = new ProcessStartInfo(FfmpegPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-v", "error" }) psi.ArgumentList.Add(a);
        foreach (var a in input) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "-ar", "16000", "-ac", "1", "-f", "s16le", "-" }) psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi);
            if (p == null) return null;
            _ = p.StandardError.ReadToEndAsync();
            // A capture device that isn't there makes ffmpeg end at once.
            if (p.WaitForExit(150) && p.ExitCode != 0 && p.StandardOutput.Peek() < 0) { p.Dispose(); return null; }
            return p;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
