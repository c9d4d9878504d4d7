using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>
/// An object template loaded from a bundle. <see cref="Instantiate"/> makes a new object tree in the scene from it;
/// the tree is built whole before any of its components wakes. It stays usable after its bundle is unloaded with
/// <c>Unload(false)</c>.
/// </summary>
public sealed class BundleTemplate
{
    private readonly BundleNode root;
    private readonly BundleAssets assets;

    internal BundleTemplate(string name, BundleNode root, BundleAssets assets)
    {
        this.name = name;
        this.root = root;
        this.assets = assets;
    }

    public string name { get; }
    internal bool Released { get; set; }

    /// <summary>Makes the tree under <paramref name="parent"/> (a new top object when null); null and a logged error
    /// when a component builder fails (nothing of the tree is left behind).</summary>
    public GameObject? Instantiate(Transform? parent = null)
    {
        if (Released)
        {
            Debug.LogError("Bundle template " + name + " was unloaded with its bundle");
            return null;
        }
        GameObject? top = null;
        var rt = Runtime.Current;
        using (rt.Construct())
        {
            try
            {
                top = Make(root, parent, null);
                return top;
            }
            catch (Exception e)
            {
                Debug.LogError("Bundle template " + name + " can't be instantiated: " + e.Message);
                if (top != null) EngineObject.DestroyImmediate(top);
                return null;
            }
        }

        GameObject Make(BundleNode n, Transform? under, BundleContext? ctx)
        {
            var go = new GameObject(n.Name) { tag = n.Tag };
            top ??= go;
            ctx ??= new BundleContext(assets, go);
            // An inactive node is switched off before its components exist, so none of them wakes.
            if (!n.Active) go.SetActive(false);
            if (under != null) go.transform.SetParent(under, false);
            go.transform.localPosition = n.Position;
            go.transform.localScale = n.Scale;
            BundleComponents.ApplyRotation(go.transform, n.Rotation);
            foreach (var child in n.Children) Make(child, go.transform, ctx);
            foreach (var (kind, data) in n.Components)
            {
                var build = BundleComponents.Get(kind) ?? throw new InvalidOperationException("component kind \"" + kind + "\" is no longer registered");
                build(go, data, ctx);
            }
            return go;
        }
    }
}
