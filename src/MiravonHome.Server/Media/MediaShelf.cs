using System.Security.Cryptography;
using System.Text;

namespace MiravonHome.Server.Media;

/// <summary>
/// A folder of finished media keyed by their recipe (what is made and how), shared by several makers, also in other
/// processes: a medium one maker made is copied by the others instead of made again. A file appears there whole (written
/// beside its place and moved in); while one maker makes a recipe, the others wait for it on a lock file.
/// </summary>
public sealed class MediaShelf(string folder)
{
    /// <summary>Raised when the way media are made changes, so that media made the older way are not taken.</summary>
    private const int MakingVersion = 1;

    public string Folder { get; } = folder;

    /// <summary>The recipe key of <paramref name="item"/>: everything its file depends on, not its key.</summary>
    public static string RecipeOf(MediaItem item, double videoSeconds, int framesPerSecond)
    {
        var text = string.Join("\u001f", MakingVersion, item.Kind, item.Extension, item.Voice,
            item.Seconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            videoSeconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture), framesPerSecond, item.Source);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
    }

    private string FileOf(string recipe, string extension) => Path.Combine(Folder, recipe + extension);

    /// <summary>Copies the shelved file of <paramref name="recipe"/> to <paramref name="path"/> (whole or not at all);
    /// false when there is none.</summary>
    public bool TryTake(string recipe, string extension, string path)
    {
        var shelved = FileOf(recipe, extension);
        if (!File.Exists(shelved)) return false;
        var part = path + ".part-" + Guid.NewGuid().ToString("N");
        try
        {
            File.Copy(shelved, part, true);
            File.Move(part, path, true);
            return true;
        }
        catch (IOException)
        {
            try { File.Delete(part); } catch (IOException) { }
            return false;
        }
    }

    /// <summary>Puts a copy of <paramref name="made"/> on the shelf under <paramref name="recipe"/>.</summary>
    public void Put(string recipe, string extension, string made)
    {
        var shelved = FileOf(recipe, extension);
        if (File.Exists(shelved)) return;
        var part = shelved + ".part-" + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Folder);
            File.Copy(made, part, true);
            File.Move(part, shelved, false);
        }
        catch (IOException)
        {
            try { File.Delete(part); } catch (IOException) { }
        }
    }

    /// <summary>Waits until no other maker (of this process or another) is making <paramref name="recipe"/>, and keeps
    /// the others waiting until the returned hold is disposed.</summary>
    public async Task<IDisposable> Hold(string recipe, CancellationToken stop)
    {
        Directory.CreateDirectory(Folder);
        var lockFile = Path.Combine(Folder, recipe + ".making");
        while (true)
        {
            stop.ThrowIfCancellationRequested();
            try { return new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) { await Task.Delay(50, stop).ConfigureAwait(false); }
        }
    }
}
