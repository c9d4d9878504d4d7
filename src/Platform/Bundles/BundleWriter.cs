using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Bundles;

/// <summary>
/// Packs a bundle: entries by path and templates naming their entries; <see cref="Save"/> writes the archive with
/// its "bundle.json" and every entry's SHA-256. Used by the tools that make the games' content, never by the
/// running program.
/// </summary>
public sealed class BundleWriter
{
    private readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> templates = new(StringComparer.Ordinal);

    public BundleWriter AddFile(string path, byte[] bytes)
    {
        if (!BundleEntryName.IsSafe(path) || path == AssetBundle.ManifestName) throw new ArgumentException("unsafe or reserved entry name: " + path);
        files[path] = bytes;
        return this;
    }

    public BundleWriter AddTemplate(string name, string path, JsonNode tree)
    {
        AddFile(path, Encoding.UTF8.GetBytes(tree.ToJsonString()));
        templates[name] = path;
        return this;
    }

    public void Save(string path) => Save(path, Pack());

    /// <summary>The archive's bytes, as <see cref="Save"/> writes them.</summary>
    public byte[] Pack()
    {
        var manifest = new JsonObject
        {
            ["format"] = AssetBundle.Format,
            ["version"] = AssetBundle.Version,
            ["templates"] = new JsonObject(templates.Select(t => KeyValuePair.Create(t.Key, (JsonNode?)t.Value))),
            ["files"] = new JsonObject(files.Select(f => KeyValuePair.Create(f.Key, (JsonNode?)Convert.ToHexStringLower(SHA256.HashData(f.Value))))),
        };
        using var archive = new MemoryStream();
        using (var zip = new ZipArchive(archive, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, AssetBundle.ManifestName, Encoding.UTF8.GetBytes(manifest.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            foreach (var (name, bytes) in files) Write(zip, name, bytes);
        }
        return archive.ToArray();
    }

    /// <summary>Writes a packed archive to <paramref name="path"/> whole: a reader never sees half a file.</summary>
    public static void Save(string path, byte[] archive)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        File.WriteAllBytes(tmp, archive);
        File.Move(tmp, path, true);
    }

    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static void Write(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        // A fixed entry time: the same content makes the same file, so an installed copy is known by its hash.
        entry.LastWriteTime = EntryTime;
        using var s = entry.Open();
        s.Write(bytes);
    }
}
