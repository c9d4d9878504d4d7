using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>
/// A game's content packed as data: a zip archive whose "bundle.json" lists the object templates and the SHA-256 of
/// every other entry. Opening checks everything (entry names, sizes, hashes, template trees, component kinds) before
/// the bundle is handed out; a bundle that does not check out is refused whole.
/// </summary>
public sealed class AssetBundle
{
    public const string ManifestName = "bundle.json";
    public const string Format = "miravon-bundle";
    public const int Version = 1;
    /// <summary>Bound on the sum of the entries' uncompressed sizes.</summary>
    public const long MaxUncompressedBytes = 256L * 1024 * 1024;
    public const int MaxEntries = 4096;
    public const int MaxTemplateObjects = 20000;

    private readonly Dictionary<string, BundleNode> templates;
    private readonly List<BundleTemplate> loaded = new();
    private BundleAssets? assets;

    private AssetBundle(string name, BundleAssets assets, Dictionary<string, BundleNode> templates)
    {
        this.name = name;
        this.assets = assets;
        this.templates = templates;
    }

    /// <summary>The file's name without its folder.</summary>
    public string name { get; }
    public IReadOnlyCollection<string> TemplateNames => templates.Keys;
    public bool IsUnloaded => assets == null;

    /// <summary>Opens and checks a bundle file; null (with the reason logged) when it can't be opened or its content
    /// does not check out.</summary>
    public static AssetBundle? LoadFromFile(string path) => LoadFromFile(path, MaxUncompressedBytes);

    internal static AssetBundle? LoadFromFile(string path, long maxBytes)
    {
        var bundleName = Path.GetFileName(path);
        try
        {
            using var zip = ZipFile.OpenRead(path);
            var entries = ReadEntries(zip, maxBytes);
            if (!entries.Remove(ManifestName, out var manifestBytes)) throw new BundleFormatException("no " + ManifestName);
            using var manifest = JsonDocument.Parse(manifestBytes, new JsonDocumentOptions { MaxDepth = 16 });
            var root = manifest.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format
                || !root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v != Version)
                throw new BundleFormatException("not a " + Format + " version " + Version + " manifest");

            CheckFiles(root, entries);
            var assets = new BundleAssets(bundleName, entries);
            var trees = ReadTemplates(root, entries);
            return new AssetBundle(bundleName, assets, trees);
        }
        catch (Exception e) when (e is BundleFormatException or InvalidDataException or JsonException or IOException
                                      or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Debug.LogError("Bundle " + bundleName + " refused: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The entries' bytes by name. The sizes in the archive's directory are not trusted: a first pass inflates every
    /// entry into a small buffer only, counting, so that an archive over the bound (a zip bomb) is refused without
    /// ever holding its content; only then is each entry read into an array of the size counted.
    /// </summary>
    private static Dictionary<string, byte[]> ReadEntries(ZipArchive zip, long maxBytes)
    {
        if (zip.Entries.Count > MaxEntries) throw new BundleFormatException("too many entries");
        var sizes = new List<(ZipArchiveEntry entry, int size)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        var buffer = new byte[81920];
        foreach (var entry in zip.Entries)
        {
            var n = entry.FullName;
            // A folder entry carries nothing, but its name must be as safe as any other.
            bool folder = n.EndsWith('/') && entry.Length == 0;
            if (!BundleEntryName.IsSafe(folder ? n[..^1] : n)) throw new BundleFormatException("unsafe entry name \"" + n + "\"");
            if (folder) continue;
            if (!names.Add(n)) throw new BundleFormatException("entry \"" + n + "\" appears twice");
            long size = 0;
            using (var s = entry.Open())
            {
                int read;
                while ((read = s.Read(buffer, 0, buffer.Length)) > 0)
                {
                    size += read;
                    if (total + size > maxBytes) throw new BundleFormatException("content larger than " + maxBytes + " bytes");
                }
            }
            total += size;
            sizes.Add((entry, (int)size));
        }

        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (entry, size) in sizes)
        {
            var bytes = new byte[size];
            using var s = entry.Open();
            s.ReadExactly(bytes);
            if (s.Read(buffer, 0, 1) != 0) throw new BundleFormatException("entry \"" + entry.FullName + "\" changed while it was read");
            entries[entry.FullName] = bytes;
        }
        return entries;
    }

    private static void CheckFiles(JsonElement root, Dictionary<string, byte[]> entries)
    {
        if (!root.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Object)
            throw new BundleFormatException("manifest has no \"files\"");
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files.EnumerateObject())
        {
            if (!listed.Add(f.Name)) throw new BundleFormatException("\"" + f.Name + "\" listed twice");
            if (f.Value.ValueKind != JsonValueKind.String) throw new BundleFormatException("hash of \"" + f.Name + "\" is not a string");
            if (!entries.TryGetValue(f.Name, out var bytes)) throw new BundleFormatException("listed entry \"" + f.Name + "\" is missing");
            var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
            if (!string.Equals(hash, f.Value.GetString(), StringComparison.Ordinal))
                throw new BundleFormatException("entry \"" + f.Name + "\" does not match its SHA-256");
        }
        foreach (var n in entries.Keys)
            if (!listed.Contains(n)) throw new BundleFormatException("entry \"" + n + "\" is not listed in the manifest");
    }

    private static Dictionary<string, BundleNode> ReadTemplates(JsonElement root, Dictionary<string, byte[]> entries)
    {
        if (!root.TryGetProperty("templates", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new BundleFormatException("manifest has no \"templates\"");
        var trees = new Dictionary<string, BundleNode>(StringComparer.Ordinal);
        int budget = MaxTemplateObjects;
        foreach (var t in list.EnumerateObject())
        {
            if (t.Value.ValueKind != JsonValueKind.String || !entries.TryGetValue(t.Value.GetString()!, out var bytes))
                throw new BundleFormatException("template \"" + t.Name + "\" names no entry of the bundle");
            if (trees.ContainsKey(t.Name)) throw new BundleFormatException("template \"" + t.Name + "\" listed twice");
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = BundleNode.MaxDepth * 3 + 8 });
            trees[t.Name] = BundleNode.Parse(doc.RootElement, ref budget);
        }
        return trees;
    }

    /// <summary>Loads the template <paramref name="templateName"/> over the next frames. The request ends with a null
    /// asset (and a logged error) when the bundle has no such template or was unloaded.</summary>
    public AssetBundleRequest LoadAssetAsync(string templateName)
    {
        var a = assets;
        return new AssetBundleRequest(a, () =>
        {
            if (assets == null || a == null)
            {
                Debug.LogError("Bundle " + name + " was unloaded before " + templateName + " was loaded");
                return null;
            }
            if (!templates.TryGetValue(templateName, out var tree))
            {
                Debug.LogError("Bundle " + name + " has no template " + templateName);
                return null;
            }
            var t = new BundleTemplate(templateName, tree, a);
            loaded.Add(t);
            return t;
        });
    }

    /// <summary>Releases the bundle. Objects already made from it stay; with <paramref name="unloadAllLoadedObjects"/>
    /// its loaded templates are released too and make nothing more.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        assets = null;
        if (unloadAllLoadedObjects) foreach (var t in loaded) t.Released = true;
        loaded.Clear();
    }
}
