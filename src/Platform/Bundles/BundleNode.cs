/*
 * Turns the JSON of a bundle's templates into trees of plain objects while the bundle is being
 * opened. Parse calls itself for each child, and small helpers check the type of each value before
 * it is stored. The first thing it can't accept throws, which makes AssetBundle.LoadFromFile
 * refuse the whole bundle. Component kinds must be registered with BundleComponents before that.
 */
using System.Numerics;
using System.Text.Json;

namespace Platform.Bundles;

/// <summary>One object of a template as the bundle describes it, checked when the bundle is opened.</summary>
internal sealed class BundleNode
{
    /// <summary>
    /// The root is depth 0, so 65 levels pass. AssetBundle derives its JSON depth limit from this
    /// (64 * 3 + 8 = 200), as each level nests an object and its "children" array.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// The initial values stand for members the JSON leaves out.
    /// </summary>
    public string Name = "GameObject";
    public string Tag = "Untagged";
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public readonly List<(string Kind, JsonElement Data)> Components = new();
    public readonly List<BundleNode> Children = new();

    /// <summary>Reads a node tree; throws <see cref="BundleFormatException"/> on anything it can't accept.</summary>
    public static BundleNode Parse(JsonElement e, ref int budget, int depth = 0)
    {
        if (depth > MaxDepth) throw new BundleFormatException("template nested too deeply");
        // The caller's count is shared by all templates of a bundle: starting from 20000, the
        // 20001st object brings it to -1 and throws.
        if (--budget < 0) throw new BundleFormatException("template has too many objects");
        if (e.ValueKind != JsonValueKind.Object) throw new BundleFormatException("template object is not a JSON object");
        var n = new BundleNode();
        // A repeated member is visited again: a later "name" replaces the earlier one, while
        // "components" and "children" add to their lists.
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": n.Name = Text(p.Value, "name"); break;
                case "tag": n.Tag = Text(p.Value, "tag"); break;
                case "active":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new BundleFormatException("\"active\" is not a boolean");
                    n.Active = p.Value.GetBoolean();
                    break;
                case "position": n.Position = Vec(p.Value, "position"); break;
                case "rotation": n.Rotation = Vec(p.Value, "rotation"); break;
                case "scale": n.Scale = Vec(p.Value, "scale"); break;
                case "components":
                    foreach (var c in Array(p.Value, "components"))
                    {
                        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var kind) || kind.ValueKind != JsonValueKind.String)
                            throw new BundleFormatException("a component has no \"type\"");
                        var k = kind.GetString()!;
                        if (!BundleComponents.IsRegistered(k)) throw new BundleFormatException("unknown component kind \"" + k + "\"");
                        // The clone outlives the JsonDocument, which ReadTemplates disposes after
                        // parsing. It holds the whole component object, "type" included.
                        n.Components.Add((k, c.Clone()));
                    }
                    break;
                case "children":
                    foreach (var c in Array(p.Value, "children")) n.Children.Add(Parse(c, ref budget, depth + 1));
                    break;
                // Names match by exact case, so "Position" is refused too.
                default: throw new BundleFormatException("unknown template member \"" + p.Name + "\"");
            }
        }
        return n;
    }

    private static string Text(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new BundleFormatException("\"" + what + "\" is not a string");

    private static JsonElement.ArrayEnumerator Array(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new BundleFormatException("\"" + what + "\" is not an array");

    private static Vector3 Vec(JsonElement v, string what)
    {
        // The length check keeps the index below within the array.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new BundleFormatException("\"" + what + "\" is not three numbers");
        var f = new float[3];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            // A number too large for a float, such as 1e39, can be read as infinity, so finiteness
            // is checked separately.
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out f[i]) || !float.IsFinite(f[i]))
                throw new BundleFormatException("\"" + what + "\" is not three finite numbers");
            i++;
        }
        return new Vector3(f[0], f[1], f[2]);
    }
}
