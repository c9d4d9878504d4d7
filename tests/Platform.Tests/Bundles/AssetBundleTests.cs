/*
 * Builds bundle archives on disk, good and damaged, and checks what AssetBundle makes of them. A
 * good one goes from LoadFromFile through an asynchronous template load to Instantiate, and the
 * resulting objects are compared with the JSON tree. A damaged one must give null and log a
 * reason, which the tests collect through the static log event. Oversized archives are also
 * measured for memory, since they must be refused without their content being held.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Platform.Bundles;
using Platform.Graphics;
using Platform.Scenes;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Texture2D = Platform.Graphics.Texture2D;

namespace Platform.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// Records what the loader did: the label and picture it set, and how many children existed
    /// when Awake ran. -1 means Awake has not run.
    /// </summary>
    public sealed class Marker : Component
    {
        public string Label = "";
        public Texture2D? Picture;
        public int ChildrenWhenAwake = -1;
        protected internal override void Awake() => ChildrenWhenAwake = transform.childCount;
    }

    private readonly string dir = Path.Combine(Path.GetTempPath(), "bundle-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Locked while adding, because the log event may be raised from other threads.
    /// </summary>
    private readonly List<string> errors = new();

    public AssetBundleTests()
    {
        Directory.CreateDirectory(dir);
        // Maps the JSON type TestMarker to a builder. The label is required, as GetProperty throws
        // without it; the image is optional. The constructor runs once per test, so the same name
        // is registered repeatedly.
        BundleComponents.Register("TestMarker", (go, data, ctx) =>
        {
            var m = go.AddComponent<Marker>();
            m.Label = data.GetProperty("label").GetString()!;
            if (data.TryGetProperty("image", out var img)) m.Picture = ctx.LoadTexture(img.GetString()!);
        });
        Debug.logMessageReceivedThreaded += Log;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and collect the
        // errors of later tests.
        Debug.logMessageReceivedThreaded -= Log;
        Directory.Delete(dir, true);
    }

    private void Log(string m, string s, LogType t) { if (t == LogType.Error) lock (errors) errors.Add(m); }

    /// <summary>
    /// A real 4 by 2 image, whose width the load test checks. Raylib exports to a path, so the
    /// bytes take a detour through a temporary file, and the native image is freed even if the
    /// export fails.
    /// </summary>
    private static byte[] Png()
    {
        var path = Path.Combine(Path.GetTempPath(), "px-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        var img = Raylib.GenImageColor(4, 2, new RColor(0, 200, 0, 255));
        try
        {
            Assert.True(Raylib.ExportImage(img, path));
            return File.ReadAllBytes(path);
        }
        finally { Raylib.UnloadImage(img); File.Delete(path); }
    }

    /// <summary>
    /// One root with two children. Hidden is inactive, to show that its Awake does not run, and its
    /// components are built all the same.
    /// </summary>
    private static JsonNode Tree() => JsonNode.Parse("""
        {"name":"Maze","tag":"scene","position":[1,2,3],"rotation":[15,0,90],"scale":[2,2,2],
         "components":[{"type":"TestMarker","label":"top","image":"img/wall.png"}],
         "children":[{"name":"Ball","tag":"Player","position":[0,1,0],"components":[{"type":"TestMarker","label":"ball"}]},
                     {"name":"Hidden","active":false,"components":[{"type":"TestMarker","label":"off"}]}]}
        """)!;

    private string Good(string file = "labirinthgame.bundle")
    {
        var path = Path.Combine(dir, file);
        new BundleWriter().AddTemplate("labirinthgame", "labirinthgame.json", Tree()).AddFile("img/wall.png", Png()).Save(path);
        return path;
    }

    [Fact]
    public void A_good_bundle_loads_its_template_with_progress_and_instantiates_a_whole_tree_that_outlives_the_unload()
    {
        var rt = Runtime.CreateHeadless();
        var bundle = AssetBundle.LoadFromFile(Good());
        Assert.NotNull(bundle);
        var request = bundle!.LoadAssetAsync("labirinthgame");
        Assert.False(request.isDone);
        var seen = new List<float>();
        // Progress is read before each step, so the list starts with the value at the request and
        // ends with the last one before completion.
        while (!request.isDone) { seen.Add(request.progress); rt.Step(); }
        Assert.Equal(1f, request.progress);
        Assert.Contains(seen, p => p > 0 && p < 1);
        // The list equals its sorted self, so progress did not go backwards.
        Assert.Equal(seen.Order().ToList(), seen);

        var top = request.asset!.Instantiate()!;
        // Unloading comes after the instance is made, and the step after it gives any destruction
        // a frame to show up. The checks that follow then prove that the tree and its texture
        // survive.
        bundle.Unload(false);
        rt.Step();
        Assert.Equal("Maze", top.name);
        Assert.Equal("scene", top.tag);
        Assert.Null(top.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), top.transform.localPosition);
        Assert.Equal(new Vector3(15, 0, 90), top.transform.localEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), top.transform.localScale);
        var marker = top.GetComponent<Marker>()!;
        Assert.Equal("top", marker.Label);
        // Both children were already attached when the root's Awake ran, so components may look up
        // their children there.
        Assert.Equal(2, marker.ChildrenWhenAwake);
        Assert.Equal(4, marker.Picture!.width);
        Assert.Equal("Player", top.transform.Find("Ball")!.gameObject.tag);
        var hidden = top.transform.Find("Hidden")!.gameObject;
        Assert.False(hidden.activeSelf);
        Assert.Equal(-1, hidden.GetComponent<Marker>()!.ChildrenWhenAwake);
        Assert.False(top.IsDestroyed);

        // The loaded template keeps making objects after Unload(false); the unloaded bundle loads nothing more.
        var second = request.asset.Instantiate();
        Assert.NotNull(second);
        // Both instances share one texture object, so destroying it through one would affect the
        // other.
        Assert.Same(marker.Picture, second!.GetComponent<Marker>()!.Picture);
        var late = bundle.LoadAssetAsync("labirinthgame");
        // A request on an unloaded bundle still completes, with a null asset, so callers that wait
        // for isDone do not hang.
        rt.StepUntil(() => late.isDone, 1);
        Assert.Null(late.asset);
        // Errors about the unloaded bundle are allowed here; any other logged error fails the
        // test.
        Assert.DoesNotContain(errors, e => !e.Contains("unloaded"));
    }

    [Fact]
    public void A_template_the_bundle_does_not_have_loads_as_null_with_a_logged_error()
    {
        var rt = Runtime.CreateHeadless();
        var request = AssetBundle.LoadFromFile(Good())!.LoadAssetAsync("carsgame");
        Assert.True(rt.StepUntil(() => request.isDone, 1));
        Assert.Null(request.asset);
        Assert.Contains(errors, e => e.Contains("carsgame"));
    }

    /// <summary>
    /// These strings select a fault in the test below. Most match a case of its switch; "truncated
    /// zip", "not a zip" and "too large" have none and are applied afterwards, when the file is
    /// written or loaded.
    /// </summary>
    public static TheoryData<string> Refusals => new()
    {
        "tampered hash", "dot-dot entry", "rooted entry", "backslash entry", "drive entry", "unknown kind", "truncated zip",
        "unlisted entry", "missing listed entry", "not a zip", "other format", "template names no entry", "bad vector", "too large",
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bundle_whose_content_does_not_check_out_is_refused_with_the_reason_logged(string fault)
    {
        Runtime.CreateHeadless();
        var path = Path.Combine(dir, "x.bundle");
        var tree = Encoding.UTF8.GetBytes(Tree().ToJsonString());
        var png = Png();
        // Files, hashes and templates start out consistent, and each fault then disturbs one
        // aspect, so that the refusal can be traced to it.
        var files = new Dictionary<string, byte[]> { ["labirinthgame.json"] = tree, ["img/wall.png"] = png };
        var hashes = files.ToDictionary(f => f.Key, f => Hex(f.Value));
        var templates = new Dictionary<string, string> { ["labirinthgame"] = "labirinthgame.json" };
        string format = "miravon-bundle";
        switch (fault)
        {
            case "tampered hash": hashes["img/wall.png"] = Hex([1, 2, 3]); break;
            case "dot-dot entry": Add("img/../../evil.png"); break;
            case "rooted entry": Add("/etc/evil"); break;
            case "backslash entry": Add("img\\evil.png"); break;
            case "drive entry": Add("C:evil.png"); break;
            case "unknown kind":
                files["labirinthgame.json"] = Encoding.UTF8.GetBytes("""{"name":"M","components":[{"type":"ShellCommand","run":"rm"}]}""");
                // The hash is taken again after the content changes. Otherwise the hash check
                // would refuse the bundle and the component type would go untested; the bad vector
                // case does the same.
                hashes["labirinthgame.json"] = Hex(files["labirinthgame.json"]);
                break;
            // Added to the archive but not to the manifest; the next case does the reverse.
            case "unlisted entry": files["extra.txt"] = [7]; break;
            case "missing listed entry": hashes["img/gone.png"] = Hex(png); break;
            case "other format": format = "zip"; break;
            case "template names no entry": templates["labirinthgame"] = "nowhere.json"; break;
            case "bad vector":
                files["labirinthgame.json"] = Encoding.UTF8.GetBytes("""{"name":"M","position":[1,2]}""");
                hashes["labirinthgame.json"] = Hex(files["labirinthgame.json"]);
                break;
        }
        if (fault == "not a zip") File.WriteAllText(path, "plain text, no archive");
        else
        {
            // The archive must be closed before the truncation below reads it, because closing
            // writes the zip's central directory.
            using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            {
                var manifest = new JsonObject
                {
                    ["format"] = format, ["version"] = 1,
                    ["templates"] = new JsonObject(templates.Select(t => KeyValuePair.Create(t.Key, (JsonNode?)t.Value))),
                    ["files"] = new JsonObject(hashes.Select(h => KeyValuePair.Create(h.Key, (JsonNode?)h.Value))),
                };
                Entry(zip, "bundle.json", Encoding.UTF8.GetBytes(manifest.ToJsonString()));
                foreach (var (n, b) in files) Entry(zip, n, b);
            }
            if (fault == "truncated zip")
            {
                var all = File.ReadAllBytes(path);
                // The central directory sits at the end of a zip, so keeping the first two thirds
                // loses it.
                File.WriteAllBytes(path, all[..(all.Length * 2 / 3)]);
            }
        }

        // The limit equals the size of the picture alone, so the picture and the template together
        // exceed it.
        var bundle = fault == "too large" ? AssetBundle.LoadFromFile(path, png.Length) : AssetBundle.LoadFromFile(path);
        Assert.Null(bundle);
        Assert.Contains(errors, e => e.StartsWith("Bundle x.bundle refused: "));

        // Enters the name in both the archive and the manifest with a matching hash, which leaves
        // the name itself as the thing to refuse.
        void Add(string name)
        {
            files[name] = [9];
            hashes[name] = Hex([9]);
        }
    }

    /// <summary>A bundle whose entries inflate to <paramref name="sizes"/> bytes of zeros, each a few hundred bytes
    /// in the archive and each listed with its true hash: only the bound can refuse it.</summary>
    private string Bomb(params long[] sizes)
    {
        var path = Path.Combine(dir, "bomb.bundle");
        var chunk = new byte[1 << 20];
        var hashes = new JsonObject();
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            var entries = new List<(string name, long size)>();
            for (int i = 0; i < sizes.Length; i++) entries.Add(("img/zero" + i + ".png", sizes[i]));
            foreach (var (name, size) in entries)
            {
                // Hashing chunk by chunk along with the writing means that a very large entry
                // never needs an array of its own size.
                using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                // The inner using closes this entry before the next is created, as a zip being
                // written allows one open entry at a time.
                using (var s = zip.CreateEntry(name, CompressionLevel.Fastest).Open())
                    for (long left = size; left > 0; left -= chunk.Length)
                    {
                        // The last pass writes what is left: for a size of 1 MiB + 1 the second
                        // pass writes one byte.
                        int n = (int)Math.Min(left, chunk.Length);
                        s.Write(chunk, 0, n);
                        sha.AppendData(chunk, 0, n);
                    }
                hashes[name] = Convert.ToHexStringLower(sha.GetHashAndReset());
            }
            var manifest = new JsonObject { ["format"] = "miravon-bundle", ["version"] = 1, ["templates"] = new JsonObject(), ["files"] = hashes };
            // Written last, since the hashes are known once the entries have been streamed.
            Entry(zip, "bundle.json", Encoding.UTF8.GetBytes(manifest.ToJsonString()));
        }
        return path;
    }

    [Fact]
    public void A_zip_bomb_over_the_bound_is_refused_while_it_inflates_without_its_content_ever_being_held()
    {
        // One byte over the default bound, the smallest excess there is.
        var path = Bomb(AssetBundle.MaxUncompressedBytes + 1);
        Assert.True(new FileInfo(path).Length < 4 * 1024 * 1024, new FileInfo(path).Length + " bytes in the archive");
        // Counts allocations on this thread, before and after the load. Holding the inflated
        // content in arrays here would push the difference past the 4 MiB allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(AssetBundle.LoadFromFile(path));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(errors, e => e.StartsWith("Bundle bomb.bundle refused: content larger than "));
        Assert.True(allocated < 4 * 1024 * 1024, allocated + " bytes allocated to refuse it");
    }

    /// <summary>
    /// The first case is one entry of 9 MiB. The second is three of 3 MiB, each under the 8 MiB
    /// bound but 9 MiB together, so a check per entry would let it through.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 9 << 20 })]
    [InlineData(new long[] { 3 << 20, 3 << 20, 3 << 20 })]
    public void Entries_over_the_bound_together_are_refused_and_entries_under_it_are_read_whole(long[] sizes)
    {
        const long bound = 8 << 20;
        var path = Bomb(sizes);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(AssetBundle.LoadFromFile(path, bound));
        // A quarter of the bound is 2 MiB, less than a single 3 MiB entry, so even one entry read
        // whole before the refusal would fail here.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < bound / 4, "the refusal held the content");

        // Under the bound the same entries are taken, each read into its own array of its size.
        Assert.NotNull(AssetBundle.LoadFromFile(path, sizes.Sum() + 4096));
    }

    /// <summary>
    /// Empty segments, "." and ".." are refused wherever they stand, even where the path would
    /// still resolve inside the folder, as with "./b.png".
    /// </summary>
    [Theory]
    [InlineData("a/b.png", true)]
    [InlineData("b.png", true)]
    [InlineData("a//b.png", false)]
    [InlineData("./b.png", false)]
    [InlineData("a/..", false)]
    [InlineData("", false)]
    public void Entry_names_must_be_plain_relative_paths(string name, bool safe) => Assert.Equal(safe, BundleEntryName.IsSafe(name));

    /// <summary>
    /// Lower-case hexadecimal SHA-256, the form in which the manifest lists each file.
    /// </summary>
    private static string Hex(byte[] b) => Convert.ToHexStringLower(SHA256.HashData(b));

    /// <summary>
    /// Disposing the stream on return closes the entry, which the archive needs before another can
    /// be created.
    /// </summary>
    private static void Entry(ZipArchive zip, string name, byte[] bytes)
    {
        using var s = zip.CreateEntry(name).Open();
        s.Write(bytes);
    }
}
