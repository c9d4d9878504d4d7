using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Media;

/// <summary>
/// Makes the demo clinic's media with ffmpeg (videos from the figure's SVG frames, SVG pictures as PNG, MP3 encoding)
/// and espeak-ng (voice clips), once, into the server's data folder: a file is written beside its place and moved
/// there when complete, so a kill never leaves half a file. A missing tool is logged once and its media are not offered.
/// </summary>
public sealed class MediaMaker : IDisposable
{
    /// <summary>Seconds of each exercise video: two repetitions.</summary>
    public const double VideoSeconds = 4;
    public const int FramesPerSecond = 10;

    private readonly string folder;
    private readonly ILogger log;
    private readonly ConcurrentDictionary<string, MediaItem> items = new();
    private readonly ConcurrentDictionary<string, Lazy<Task<string?>>> made = new();
    private readonly MakingSlots slots = new(Math.Clamp(Environment.ProcessorCount / 6, 1, 2));
    private readonly CancellationTokenSource stopping = new();
    private readonly Lazy<bool> hasFfmpeg, hasEspeak;

    private readonly string ffmpeg, espeak;
    private readonly MediaShelf? shelf;

    /// <param name="ffmpeg">The ffmpeg program (a name looked up on the PATH, or a path).</param>
    /// <param name="espeak">The espeak-ng program.</param>
    /// <param name="shelf">Media already made elsewhere by the same recipe, taken from there instead of made again;
    /// what this maker makes is put there too.</param>
    public MediaMaker(string folder, ILogger log, string ffmpeg = "ffmpeg", string espeak = "espeak-ng", MediaShelf? shelf = null)
    {
        this.shelf = shelf;
        this.ffmpeg = ffmpeg;
        this.espeak = espeak;
        this.folder = folder;
        this.log = log;
        Directory.CreateDirectory(folder);
        foreach (var stale in Directory.EnumerateFileSystemEntries(folder, "*.part-*")) TryDelete(stale);
        hasFfmpeg = new Lazy<bool>(() => ToolPresent(ffmpeg, "-version", "the demo clinic is seeded without its exercise videos, pictures and voice clips"));
        hasEspeak = new Lazy<bool>(() => ToolPresent(espeak, "--version", "the demo clinic is seeded without its voice clips"));
    }

    public void Add(MediaItem item) => items[item.Key] = item;

    public MediaItem? Find(string key) => items.TryGetValue(key, out var i) ? i : null;

    public IReadOnlyCollection<MediaItem> Items => (IReadOnlyCollection<MediaItem>)items.Values;

    /// <summary>Whether the tools for this kind of media are here (checked once, a missing tool logged once).</summary>
    public bool CanMake(MediaKind kind) => hasFfmpeg.Value && (kind != MediaKind.Audio || hasEspeak.Value);

    /// <summary>
    /// The file of <paramref name="key"/>, made now when it is not there yet; null when it can't be made. Someone is
    /// waiting for it: it takes the next free making slot before the background job's media (<see cref="MakeAll"/>).
    /// </summary>
    public Task<string?> FileOf(string key) => FileOf(key, urgent: true);

    private Task<string?> FileOf(string key, bool urgent)
    {
        if (!items.TryGetValue(key, out var item)) return Task.FromResult<string?>(null);
        var path = Path.Combine(folder, key + item.Extension);
        // A long clip is kept with a note of its length: one made to another length (an older seed) is made again.
        if (File.Exists(path) && (item.Seconds <= 0 || LengthNoted(path, item.Seconds))) return Task.FromResult<string?>(path);
        var task = made.GetOrAdd(key, _ => new Lazy<Task<string?>>(() => Make(item, path, urgent))).Value;
        // Queued by the background job before anyone asked: it moves ahead of the background's other media.
        if (urgent) slots.Hurry(key);
        return task;
    }

    /// <summary>Makes every file that is missing, a few at a time, in the background.</summary>
    public Task MakeAll(TimeSpan delay = default) => Task.Run(async () =>
    {
        if (delay > TimeSpan.Zero)
        {
            try { await Task.Delay(delay, stopping.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
        var all = items.Keys.ToList();
        await Task.WhenAll(all.Select(k => FileOf(k, urgent: false)));
        if (!stopping.IsCancellationRequested) log.LogInformation("Demo media ready: {Count} files in {Folder}", all.Count(k => File.Exists(Path.Combine(folder, k + items[k].Extension))), folder);
    });

    private async Task<string?> Make(MediaItem item, string path, bool urgent)
    {
        if (shelf == null) return await MakeHere(item, path, urgent).ConfigureAwait(false);
        var recipe = MediaShelf.RecipeOf(item, VideoSeconds, FramesPerSecond);
        if (shelf.TryTake(recipe, item.Extension, path)) return Noted(item, path);
        // Even without the tools here: another maker may be making it.
        IDisposable? hold;
        try { hold = await shelf.Hold(recipe, stopping.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { return null; }
        using (hold)
        {
            // Made by another maker while this one waited for the recipe.
            if (shelf.TryTake(recipe, item.Extension, path)) return Noted(item, path);
            var made = await MakeHere(item, path, urgent).ConfigureAwait(false);
            if (made != null) shelf.Put(recipe, item.Extension, made);
            return made;
        }
    }

    private static string Noted(MediaItem item, string path)
    {
        if (item.Seconds > 0) File.WriteAllText(path + LengthNote, item.Seconds.ToString(CultureInfo.InvariantCulture));
        return path;
    }

    private async Task<string?> MakeHere(MediaItem item, string path, bool urgent)
    {
        if (!CanMake(item.Kind)) return null;
        try { await slots.Take(item.Key, urgent, stopping.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { return null; }
        var work = Path.Combine(folder, item.Key + ".part-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(work);
            var output = Path.Combine(work, "out" + item.Extension);
            switch (item.Kind)
            {
                case MediaKind.Image:
                    var svg = Path.Combine(work, "in.svg");
                    await File.WriteAllTextAsync(svg, item.Source, stopping.Token).ConfigureAwait(false);
                    await Run(ffmpeg, ["-hide_banner", "-loglevel", "error", "-y", "-i", svg, output]).ConfigureAwait(false);
                    break;
                case MediaKind.Video:
                    int frames = (int)(VideoSeconds * FramesPerSecond);
                    for (int i = 0; i < frames; i++)
                    {
                        double phase = (i % (frames / 2)) / (double)(frames / 2);
                        await File.WriteAllTextAsync(Path.Combine(work, i.ToString("D3", CultureInfo.InvariantCulture) + ".svg"), Figure.Frame(item.Source, phase), stopping.Token).ConfigureAwait(false);
                    }
                    var cycle = item.Seconds > 0 ? Path.Combine(work, "cycle.mp4") : output;
                    await Run(ffmpeg, ["-hide_banner", "-loglevel", "error", "-y", "-framerate", FramesPerSecond.ToString(CultureInfo.InvariantCulture),
                        "-i", Path.Combine(work, "%03d.svg"), "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-movflags", "+faststart", cycle]).ConfigureAwait(false);
                    if (item.Seconds > 0)
                    {
                        // A long clip repeats the encoded cycle without encoding it again: cheap at any length.
                        int loops = (int)Math.Ceiling(item.Seconds / VideoSeconds);
                        await Run(ffmpeg, ["-hide_banner", "-loglevel", "error", "-y", "-stream_loop", loops.ToString(CultureInfo.InvariantCulture), "-i", cycle,
                            "-t", item.Seconds.ToString(CultureInfo.InvariantCulture), "-c", "copy", "-movflags", "+faststart", output]).ConfigureAwait(false);
                    }
                    break;
                case MediaKind.Audio:
                    var wav = Path.Combine(work, "voice.wav");
                    await Run(espeak, ["-v", item.Voice, "-s", "150", "-w", wav, item.Source]).ConfigureAwait(false);
                    await Run(ffmpeg, ["-hide_banner", "-loglevel", "error", "-y", "-i", wav, "-codec:a", "libmp3lame", "-b:a", "48k", "-ac", "1", output]).ConfigureAwait(false);
                    break;
            }
            File.Move(output, path, true);
            if (item.Seconds > 0) await File.WriteAllTextAsync(path + LengthNote, item.Seconds.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
            return path;
        }
        catch (OperationCanceledException) { return null; }
        catch (Exception e)
        {
            log.LogWarning("The demo medium {Key} could not be made: {Message}", item.Key, e.Message);
            return null;
        }
        finally
        {
            slots.Release();
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private const string LengthNote = ".seconds";

    private static bool LengthNoted(string path, double seconds)
    {
        try
        {
            return double.TryParse(File.ReadAllText(path + LengthNote), NumberStyles.Float, CultureInfo.InvariantCulture, out var noted) && Math.Abs(noted - seconds) < 0.01;
        }
        catch (IOException) { return false; }
    }

    private async Task Run(string tool, string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(tool + " did not start");
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        try { await p.WaitForExitAsync(stopping.Token).ConfigureAwait(false); }
        catch (OperationCanceledException)
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw;
        }
        if (p.ExitCode != 0) throw new InvalidOperationException(tool + " ended with " + p.ExitCode + ": " + (await err.ConfigureAwait(false)).Trim());
    }

    private bool ToolPresent(string tool, string versionArg, string consequence)
    {
        try
        {
            var psi = new ProcessStartInfo(tool, versionArg) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p != null)
            {
                p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode == 0) return true;
            }
        }
        catch (System.ComponentModel.Win32Exception) { }
        log.LogWarning("{Tool} is not installed: {Consequence}", tool, consequence);
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, true);
            else File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Stops the making: running tools are killed, unfinished files are dropped.</summary>
    public void Dispose() => stopping.Cancel();
}
