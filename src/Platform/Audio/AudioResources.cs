using System.Collections.Concurrent;
using Platform.Scenes;

namespace Platform.Audio;

/// <summary>
/// Packaged audio resources by path ("Music/3"). A resource comes from a registered maker for its folder (sound the
/// program makes itself) or from a file under the packaged "assets/Resources" folder (.wav, .mp3 or .ogg). Loads run
/// on a worker and are kept, so each resource is made once per process; <see cref="Synchronous"/> makes a load
/// complete inside the call (tests stepping frames stay deterministic).
/// </summary>
public static class AudioResources
{
    private static readonly Ambient<ConcurrentDictionary<string, Func<string, AudioClip?>>> makersValue = new(static () => new());
    private static ConcurrentDictionary<string, Func<string, AudioClip?>> makers => makersValue.Value;
    private static readonly Ambient<ConcurrentDictionary<string, Lazy<AudioClip?>>> cacheValue = new(static () => new());
    private static ConcurrentDictionary<string, Lazy<AudioClip?>> cache => cacheValue.Value;

    private static readonly Ambient<bool> synchronousValue = new();
    public static bool Synchronous { get => synchronousValue.Value; set => synchronousValue.Value = value; }

    /// <summary>The folder of packaged files; the program's "assets/Resources" beside it unless set.</summary>
    private static readonly Ambient<string> folderValue = new(static () => Path.Combine(AppContext.BaseDirectory, "assets", "Resources"));
    public static string Folder { get => folderValue.Value; set => folderValue.Value = value; }

    /// <summary>Registers the maker of every resource under <paramref name="folder"/> ("Music"); it gets the name
    /// inside the folder ("3") and returns the clip or null.</summary>
    public static void Register(string folder, Func<string, AudioClip?> maker)
    {
        makers[folder.TrimEnd('/')] = maker;
        foreach (var key in cache.Keys.Where(k => k.StartsWith(folder.TrimEnd('/') + "/")).ToArray()) cache.TryRemove(key, out _);
    }

    public static void Unregister(string folder) => makers.TryRemove(folder.TrimEnd('/'), out _);

    public static AudioResourceRequest LoadAsync(string path)
    {
        var request = new AudioResourceRequest(path);
        var entry = cache.GetOrAdd(path, p => new Lazy<AudioClip?>(() => Make(p), LazyThreadSafetyMode.ExecutionAndPublication));
        if (Synchronous || entry.IsValueCreated) request.Complete(Copy(entry.Value));
        else Task.Run(() => request.Complete(Copy(entry.Value)));
        return request;
    }

    /// <summary>Decodes a local audio file off the main thread (at once when <see cref="Synchronous"/>); the request's
    /// asset is null when the file is missing or can't be decoded.</summary>
    public static AudioResourceRequest LoadFileAsync(string file)
    {
        var request = new AudioResourceRequest(file);
        if (Synchronous) request.Complete(AudioClip.LoadFromFile(file));
        else Task.Run(() => request.Complete(AudioClip.LoadFromFile(file)));
        return request;
    }

    // Each load gets its own clip object over the shared samples: unloading one channel's clip leaves the kept one whole.
    private static AudioClip? Copy(AudioClip? kept) =>
        kept == null ? null : AudioClip.Create(kept.name, kept.samples, kept.channels, kept.frequency, kept.Pcm);

    private static AudioClip? Make(string path)
    {
        try
        {
            int slash = path.LastIndexOf('/');
            if (slash > 0 && makers.TryGetValue(path[..slash], out var maker))
            {
                var clip = maker(path[(slash + 1)..]);
                if (clip != null) clip.name = path[(slash + 1)..];
                return clip;
            }
            foreach (var ext in new[] { ".wav", ".mp3", ".ogg" })
            {
                var file = Path.Combine(Folder, path + ext);
                if (File.Exists(file)) return AudioClip.LoadFromFile(file);
            }
            Debug.LogWarning("No packaged audio resource " + path);
            return null;
        }
        catch (Exception e)
        {
            Debug.LogError("Packaged audio resource " + path + " can't be made: " + e.Message);
            return null;
        }
    }
}
