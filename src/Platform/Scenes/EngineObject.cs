namespace Platform.Scenes;

/// <summary>Base of scene objects and components: a name, destruction and instancing.</summary>
public abstract class EngineObject
{
    private string objectName = "";

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once destroyed (the destruction itself happens at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys at the end of the current frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        Runtime.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, with the disable and destroy callbacks run now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a top-level object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        if (go.transform.parent != null)
        {
            Debug.LogWarning("DontDestroyOnLoad only works for root objects: " + go.name);
            return;
        }
        go.scene = Runtime.Current.Scenes.KeptScene;
    }

    /// <summary>Clones an object (a template or a live object) under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Clone(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var clone = Cloner.Clone(original.gameObject, parent, worldPositionStays);
        var index = original.gameObject.IndexOfComponent(original);
        return (T)clone.ComponentAt(index);
    }

    public static bool IsAlive(EngineObject? obj) => obj != null && !obj.IsDestroyed;

    public override string ToString() => name;
}
