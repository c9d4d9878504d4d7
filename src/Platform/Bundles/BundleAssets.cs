using Platform.Audio;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Bundles;

/// <summary>
/// The checked entries of an opened bundle and what has been decoded from them. Loaded templates hold on to it, so
/// the objects they make keep their images and sounds after the bundle itself is unloaded.
/// </summary>
internal sealed class BundleAssets(string bundleName, IReadOnlyDictionary<string, byte[]> entries)
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, float), Sprite> sprites = new();

    public string BundleName { get; } = bundleName;
    public IReadOnlyDictionary<string, byte[]> Entries { get; } = entries;

    public static bool IsImage(string path) => Ext(path) is ".png" or ".jpg" or ".jpeg";
    public static bool IsSound(string path) => Ext(path) is ".wav" or ".ogg" or ".mp3";
    private static string Ext(string path) => Path.GetExtension(path).ToLowerInvariant();

    /// <summary>The media entries an asynchronous load decodes ahead, in name order.</summary>
    public string[] MediaEntries() => Entries.Keys.Where(k => IsImage(k) || IsSound(k)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Decodes one media entry now (the asynchronous load calls it one entry per frame).</summary>
    public bool Decode(string path) => IsImage(path) ? Texture(path) != null : Clip(path) != null;

    public byte[]? Bytes(string path)
    {
        if (Entries.TryGetValue(path, out var b)) return b;
        Debug.LogError("Bundle " + BundleName + " has no entry " + path);
        return null;
    }

    public Texture2D? Texture(string path)
    {
        if (textures.TryGetValue(path, out var t)) return t;
        var bytes = Bytes(path);
        t = bytes == null ? null : Texture2D.FromEncoded(bytes, Ext(path) == ".png" ? ".png" : ".jpg");
        if (t != null) t.name = Path.GetFileNameWithoutExtension(path);
        else if (bytes != null) Debug.LogError("Bundle " + BundleName + ": image entry can't be decoded: " + path);
        textures[path] = t;
        return t;
    }

    public Sprite? Sprite(string path, float pixelsPerUnit)
    {
        if (sprites.TryGetValue((path, pixelsPerUnit), out var s)) return s;
        var t = Texture(path);
        if (t == null) return null;
        s = Platform.Ui.Sprite.Create(t, new RectF(0, 0, t.width, t.height), new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit);
        s.name = t.name;
        sprites[(path, pixelsPerUnit)] = s;
        return s;
    }

    public AudioClip? Clip(string path)
    {
        if (clips.TryGetValue(path, out var c)) return c;
        var bytes = Bytes(path);
        c = bytes == null ? null : AudioClip.FromEncoded(bytes, Path.GetFileNameWithoutExtension(path), Ext(path), BundleName + "/" + path);
        clips[path] = c;
        return c;
    }
}
