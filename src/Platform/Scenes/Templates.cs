namespace Platform.Scenes;

/// <summary>
/// Object templates registered by name. A template's prototype is built on first use, never awakened and in no scene;
/// look-ups by name see it; <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/> clones it.
/// </summary>
public sealed class Templates
{
    private readonly Dictionary<string, Func<GameObject>> builders = new();
    private readonly Dictionary<string, GameObject> prototypes = new();
    private readonly List<GameObject> all = new();

    public void Register(string name, Func<GameObject> builder)
    {
        builders[name] = builder;
        // The prototype of the replaced builder must no longer be found by name or instanced.
        if (prototypes.Remove(name, out var old)) Forget(old);
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>The prototype of a registered template (built now if needed), or null.</summary>
    public GameObject? Get(string name)
    {
        if (prototypes.TryGetValue(name, out var p))
        {
            if (!p.IsDestroyed) return p;
            // A destroyed prototype is built again rather than instanced as an empty shell.
            prototypes.Remove(name);
            Forget(p);
        }
        if (!builders.TryGetValue(name, out var build)) return null;
        var rt = Runtime.Current;
        bool was = rt.BuildingTemplate;
        rt.BuildingTemplate = true;
        try { p = build(); }
        finally { rt.BuildingTemplate = was; }
        prototypes[name] = p;
        return p;
    }

    /// <summary>Builds every registered prototype, so that look-ups by name see them (as loaded templates).</summary>
    public void LoadAll()
    {
        foreach (var n in builders.Keys.ToArray()) Get(n);
    }

    /// <summary>Instances a registered template under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(string name, Transform? parent = null, bool worldPositionStays = false)
    {
        var p = Get(name) ?? throw new KeyNotFoundException("No template named " + name);
        return Cloner.Clone(p, parent, worldPositionStays);
    }

    internal void Track(GameObject go) => all.Add(go);
    internal IEnumerable<GameObject> Prototypes() => all.Where(o => !o.IsDestroyed).ToArray();
    internal GameObject? FindPrototypeObject(string name) => all.FirstOrDefault(o => !o.IsDestroyed && o.name == name);

    /// <summary>Drops a prototype's tree from the look-ups.</summary>
    private void Forget(GameObject prototype)
    {
        var tree = new HashSet<GameObject> { prototype };
        foreach (var t in prototype.transform.GetComponentsInChildren<Transform>(true)) tree.Add(t.gameObject);
        all.RemoveAll(tree.Contains);
    }
}
