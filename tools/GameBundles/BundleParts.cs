using System.Text;
using System.Text.Json.Nodes;
using Platform.Bundles;

namespace GameBundles;

/// <summary>What every game's bundle is written with: a text in the program's eight languages, the start of the
/// SVG pictures drawn here, the template's root object holding the game's manager, the pictures put in, and the bundle saved.</summary>
public static class BundleParts
{
    /// <summary>The opening of every picture's SVG element; the picture adds its size and content.</summary>
    public const string SvgHead = "<svg xmlns='http://www.w3.org/2000/svg' ";

    /// <summary>A text of the how-to-play in the program's languages, keyed by their codes.</summary>
    public static JsonObject Lang(string en, string it, string de, string fr, string zh, string es, string sl, string el) => new()
    {
        ["en"] = en, ["it"] = it, ["de"] = de, ["fr"] = fr, ["zh"] = zh, ["es"] = es, ["sl"] = sl, ["el"] = el,
    };

    /// <summary>A template's root object <paramref name="name"/>, active, at the origin, with no children and the
    /// game's <paramref name="manager"/> as its one component.</summary>
    public static JsonObject Content(string name, JsonObject manager, string tag = "Untagged") => new()
    {
        ["name"] = name,
        ["tag"] = tag,
        ["active"] = true,
        ["position"] = new JsonArray(0, 0, 0),
        ["rotation"] = new JsonArray(0, 0, 0),
        ["scale"] = new JsonArray(1, 1, 1),
        ["children"] = new JsonArray(),
        ["components"] = new JsonArray(manager),
    };

    /// <summary>Writes the bundle made by <paramref name="writer"/> into <paramref name="folder"/> as
    /// <paramref name="fileName"/> (packed once per process, see <see cref="Packed"/>); returns its path.</summary>
    public static string Save(string folder, string fileName, Func<BundleWriter> writer)
    {
        var path = Path.Combine(folder, fileName);
        BundleWriter.Save(path, Packed.Of(fileName, writer));
        return path;
    }

    /// <summary>Puts each SVG picture in the bundle under its name.</summary>
    public static BundleWriter AddPictures(this BundleWriter w, IEnumerable<(string name, string svg)> pictures)
    {
        foreach (var (name, svg) in pictures) w.AddFile(name, Encoding.UTF8.GetBytes(svg));
        return w;
    }
}
