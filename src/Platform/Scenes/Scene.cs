namespace Platform.Scenes;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    public string name { get; }
    public bool isLoaded { get; internal set; } = true;

    internal Scene(string name) => this.name = name;

    /// <summary>The root objects of this scene, in scene order.</summary>
    public GameObject[] GetRootGameObjects() => Runtime.Current.RootsOf(this);

    /// <summary>All T under the roots, inactive included, root by root and depth-first.</summary>
    public T[] FindAllComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in GetRootGameObjects()) root.CollectInChildren(list, true);
        return list.ToArray();
    }

    public override string ToString() => name;
}
