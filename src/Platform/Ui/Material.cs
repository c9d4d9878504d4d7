/*
 * Stores drawing properties by name in one table per kind, with defaults for names that were not
 * set. Copying, whether through the constructor or for an instance, builds new tables, so later
 * changes to one material don't reach the other.
 */
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Named drawing properties of a graphic (floats, colours, textures). Each graphic owns its own, and an
/// instanced copy of an object gets its own copy, so that setting "_Fill" on one element leaves the others alone.
/// </summary>
public sealed class Material : IInstanceCopy
{
    /// <summary>
    /// The tables are independent: the same name can hold a float, a colour and a texture at once.
    /// </summary>
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, Texture2D?> textures = new();

    public string name { get; set; }
    public string shaderName { get; set; } = "UI/Default";

    public Material(string name = "Default UI Material") { this.name = name; }

    /// <summary>A private copy of another material's properties.</summary>
    public Material(Material source)
    {
        name = source.name;
        shaderName = source.shaderName;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        // Only the table is new; both materials refer to the same texture objects.
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    public void SetFloat(string property, float value) => floats[property] = value;
    /// <summary>
    /// An unset property reads as 0, just like one set to 0; TryGetFloat tells them apart.
    /// </summary>
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0;
    public bool TryGetFloat(string property, out float value) => floats.TryGetValue(property, out value);
    /// <summary>
    /// Integers share the float table, so they are exact only up to 16,777,216 in magnitude, and
    /// GetInt drops any fraction: 2.7 reads as 2.
    /// </summary>
    public void SetInt(string property, int value) => floats[property] = value;
    public int GetInt(string property) => (int)GetFloat(property);
    public void SetColor(string property, Color value) => colors[property] = value;
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.white;
    public bool TryGetColor(string property, out Color value) => colors.TryGetValue(property, out value);
    /// <summary>
    /// Storing null keeps the key, so HasProperty still returns true while GetTexture returns null.
    /// </summary>
    public void SetTexture(string property, Texture2D? texture) => textures[property] = texture;
    public Texture2D? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;

    public Texture2D? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public bool HasProperty(string property) => floats.ContainsKey(property) || colors.ContainsKey(property) || textures.ContainsKey(property);

    /// <summary>
    /// No remapping takes place, so the instance keeps referring to the template's textures.
    /// </summary>
    public object CopyForInstance(Func<object, object> remap) => new Material(this);
}
