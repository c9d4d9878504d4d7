/*
 * Checks how MediaMaker turns registered items into files, keeps them, and shares them with other
 * makers through a MediaShelf. Items are registered with Add, and FileOf gives the path of the
 * finished file, or null when it cannot be had. A maker given a tool name that does not exist
 * cannot make anything, so whatever it still offers must come from its folder or the shelf. The
 * other tests need a working ffmpeg, and the clip test needs ffprobe too. Each test deletes its
 * temporary folders at the end.
 */
using MiravonHome.Server.Media;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Tests;

public class MediaMakerTests
{
    private sealed class RecordingLog : ILogger
    {
        public readonly List<(LogLevel level, string text)> Lines = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Makers may log from several threads, and List does not allow concurrent adds.
            lock (Lines) Lines.Add((logLevel, formatter(state, exception)));
        }
    }

    /// <summary>
    /// Only builds a unique path; creating the folder is left to the maker or shelf that receives
    /// it.
    /// </summary>
    private static string Folder() => Path.Combine(Path.GetTempPath(), "mh-media-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Without_the_tools_no_medium_is_offered_and_the_log_says_why_once()
    {
        var folder = Folder();
        var log = new RecordingLog();
        using var media = new MediaMaker(folder, log, ffmpeg: "no-such-ffmpeg-here", espeak: "no-such-espeak-here");
        media.Add(new MediaItem("imgx_one", MediaKind.Image, Figure.Avatar()));
        media.Add(new MediaItem("vocx_one", MediaKind.Audio, "Hello", "en-us"));
        try
        {
            Assert.Null(await media.FileOf("imgx_one"));
            Assert.Null(await media.FileOf("vocx_one"));
            // A key that was never added gives null like one that cannot be made, not an
            // exception.
            Assert.Null(await media.FileOf("unknown"));
            var warnings = log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.text).ToList();
            // Two items were asked for, yet exactly one warning may name the missing tool and its
            // consequence.
            Assert.Single(warnings, w => w.Contains("no-such-ffmpeg-here is not installed") && w.Contains("without its exercise videos"));
            // Failed attempts must leave nothing behind, not even a partial file. The call also
            // needs the folder to exist, so the maker has to create it even when it makes nothing.
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public async Task A_medium_is_made_once_and_kept_whole_in_the_data_folder()
    {
        var folder = Folder();
        using var media = new MediaMaker(folder, new RecordingLog());
        media.Add(new MediaItem("imgx_avatar", MediaKind.Image, Figure.Avatar()));
        try
        {
            var first = media.FileOf("imgx_avatar");
            // Asked for before the first request is awaited, so both may be under way together;
            // they have to end at the same path.
            var again = media.FileOf("imgx_avatar");
            var path = await first;
            Assert.Equal(path, await again);
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(path!)[..4]);
            // The finished image is the folder's only entry, which rules out leftovers from the
            // making.
            Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(folder));
            var made = File.GetLastWriteTimeUtc(path!);
            // A later server finds the file and does not make it again.
            using var later = new MediaMaker(folder, new RecordingLog(), ffmpeg: "no-such-ffmpeg-here");
            later.Add(new MediaItem("imgx_avatar", MediaKind.Image, Figure.Avatar()));
            Assert.Equal(path, await later.FileOf("imgx_avatar"));
            // The unchanged write time shows that the kept file was used, and the maker without
            // ffmpeg could not have made another.
            Assert.Equal(made, File.GetLastWriteTimeUtc(path!));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Asks ffprobe for the duration alone, so the output is one number with a decimal point,
    /// parsed independently of the machine's culture. The output is read to its end before waiting
    /// for the exit, because a full pipe would keep the process from finishing.
    /// </summary>
    private static double Seconds(string file)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-show_entries", "format=duration", "-of", "default=nw=1:nk=1", file }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return double.Parse(text.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task A_warm_up_clip_lasts_the_programme_s_time_and_one_of_another_length_is_made_again()
    {
        var folder = Folder();
        using var media = new MediaMaker(folder, new RecordingLog());
        var item = new MediaItem("gvid_test", MediaKind.Video, "warm_up") { Seconds = 120 };
        media.Add(item);
        try
        {
            var path = await media.FileOf("gvid_test");
            Assert.NotNull(path);
            // Half a second either way is allowed around the 120 asked for.
            Assert.InRange(Seconds(path!), 119.5, 120.5);
            // A clip kept from a seed that made it shorter is replaced by one of the programme's length.
            var shortOne = new MediaItem("gvid_test", MediaKind.Video, "warm_up");
            using var older = new MediaMaker(folder, new RecordingLog());
            older.Add(shortOne);
            // The clip and the .seconds file beside it both go, so the older maker starts with
            // nothing kept and makes its own clip.
            File.Delete(path!);
            File.Delete(path + ".seconds");
            var oldPath = await older.FileOf("gvid_test");
            // The item without Seconds gives a clip of about 4 seconds, which now lies under the
            // same key.
            Assert.InRange(Seconds(oldPath!), 3.5, 4.5);
            using var later = new MediaMaker(folder, new RecordingLog());
            later.Add(item);
            // The key is the same but the wanted length is 120 and the kept clip has about 4, so
            // finding a file is not enough and it must be made again.
            Assert.InRange(Seconds((await later.FileOf("gvid_test"))!), 119.5, 120.5);
        }
        finally { Directory.Delete(folder, true); }
    }
    [Fact]
    public async Task A_medium_on_the_shelf_is_copied_by_another_maker_and_one_of_another_recipe_is_made_for_itself()
    {
        var shelfFolder = Folder();
        var first = Folder();
        var second = Folder();
        var shelf = new MediaShelf(shelfFolder);
        try
        {
            // This maker is disposed before the second one starts, so the second can only copy a
            // finished file from the shelf.
            using (var maker = new MediaMaker(first, new RecordingLog(), shelf: shelf))
            {
                maker.Add(new MediaItem("imgx_avatar", MediaKind.Image, Figure.Avatar()));
                Assert.NotNull(await maker.FileOf("imgx_avatar"));
            }
            var made = File.ReadAllBytes(Path.Combine(first, "imgx_avatar.png"));
            // No ffmpeg here: what this maker offers comes from the shelf, whole, under its own key.
            using var copier = new MediaMaker(second, new RecordingLog(), ffmpeg: "no-such-ffmpeg-here", shelf: shelf);
            // Another key with the same drawing: the shelf matches by recipe, while the copy is
            // named after the key.
            copier.Add(new MediaItem("imgx_elsewhere", MediaKind.Image, Figure.Avatar()));
            // The added attribute changes the recipe, so the shelf has nothing for it; without
            // ffmpeg the result is null.
            copier.Add(new MediaItem("imgx_other", MediaKind.Image, Figure.Avatar().Replace("<svg", "<svg data-other=\"1\"")));
            var copied = await copier.FileOf("imgx_elsewhere");
            Assert.Equal(Path.Combine(second, "imgx_elsewhere.png"), copied);
            Assert.Equal(made, File.ReadAllBytes(copied!));
            Assert.Null(await copier.FileOf("imgx_other"));
            Assert.Equal(new[] { copied }, Directory.GetFileSystemEntries(second));
            // Names with .part- would be unfinished files left on the shelf.
            Assert.DoesNotContain(Directory.GetFileSystemEntries(shelfFolder), f => f.Contains(".part-"));
        }
        finally
        {
            // A folder may not exist if the test failed early, and deleting a missing one would
            // hide the real failure.
            foreach (var f in new[] { shelfFolder, first, second }) if (Directory.Exists(f)) Directory.Delete(f, true);
        }
    }

    [Fact]
    public async Task A_maker_asking_for_a_recipe_another_is_making_waits_for_it_instead_of_making_it()
    {
        var shelf = new MediaShelf(Folder());
        var folders = new[] { Folder(), Folder() };
        try
        {
            using var making = new MediaMaker(folders[0], new RecordingLog(), shelf: shelf);
            // Without ffmpeg: it can only have the file by waiting for the other's.
            using var waiting = new MediaMaker(folders[1], new RecordingLog(), ffmpeg: "no-such-ffmpeg-here", shelf: shelf);
            making.Add(new MediaItem("imgx_avatar", MediaKind.Image, Figure.Avatar()));
            waiting.Add(new MediaItem("imgx_avatar", MediaKind.Image, Figure.Avatar()));
            // The maker with ffmpeg has to ask first. If the other one came first, it would find
            // nothing being made and nothing on the shelf, and would get null.
            var first = making.FileOf("imgx_avatar");
            var second = waiting.FileOf("imgx_avatar");
            var paths = await Task.WhenAll(first, second);
            Assert.All(paths, Assert.NotNull);
            // Each maker has a file in its own folder, and the two must be equal byte for byte.
            Assert.Equal(File.ReadAllBytes(paths[0]!), File.ReadAllBytes(paths[1]!));
            // A single PNG on the shelf shows that the recipe was stored once for both makers.
            Assert.Single(Directory.GetFiles(shelf.Folder, "*.png"));
            Assert.DoesNotContain(Directory.GetFileSystemEntries(shelf.Folder), f => f.Contains(".part-"));
        }
        finally
        {
            foreach (var f in folders.Append(shelf.Folder)) if (Directory.Exists(f)) Directory.Delete(f, true);
        }
    }
}
