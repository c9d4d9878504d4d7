using System.Collections;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>
/// Copy of an object tree for instancing. Objects keep their names (the root gets "(Clone)"), tags, layers and
/// active flags; each component is copied field by field (<see cref="Component.CloneForInstance"/>) with none of
/// its running state (no routines, invokes or callbacks yet). What each field of a copy holds:
/// <list type="bullet">
/// <item>value types and strings: the same value;</item>
/// <item>objects and components: the copy when they are part of the copied tree, else the same reference;</item>
/// <item>arrays (of any element type), <c>List</c>, <c>Dictionary</c>, <c>HashSet</c>, <c>Queue</c> and <c>Stack</c>:
/// a new collection of the same elements, references into the tree remapped (class-type elements are not copied
/// themselves unless they are <see cref="IInstanceCopy"/>);</item>
/// <item>members that implement <see cref="IInstanceCopy"/>: their own copy;</item>
/// <item>every other class-type member (plain records, services, delegates): the same reference, shared by the
/// template and all its instances.</item>
/// </list>
/// There is no general rule that tells a component's own record from a service handed to it (a manager, a store,
/// a shared buffer), so plain class members are shared rather than guessed at. A component that owns a mutable
/// record must make the record an <see cref="IInstanceCopy"/> or override <see cref="Component.CloneForInstance"/>;
/// otherwise a change made through one instance shows in the template and in every later instance.
/// </summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var rt = Runtime.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject root;
        using (rt.Construct())
        {
            bool was = rt.BuildingTemplate;
            rt.BuildingTemplate = false;
            try
            {
                root = CopyTree(original, map);
                root.name = original.name + "(Clone)";
                foreach (var pair in map.ToArray())
                    if (pair.Value is Component c) Remap(c, map);
                if (parent == null || worldPositionStays)
                {
                    // The copy starts where the original is in the world (a root's local values are its world ones).
                    var o = original.transform;
                    root.transform.localEulerZ = o.eulerZ;
                    root.transform.localScale = o.lossyScale;
                    root.transform.localPosition = o.position;
                }
                if (parent != null) root.transform.SetParent(parent, worldPositionStays);
            }
            finally { rt.BuildingTemplate = was; }
            rt.PendingWake.Add(root);
        }
        return root;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name);
        map[src] = go;
        go.tag = src.tag;
        go.layer = src.layer;
        if (!src.activeSelf) go.SetActive(false);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.CloneForInstance();
            copy.Attach(go);
            go.AddClonedComponent(copy);
            map[c] = copy;
            copy.DetectOverrides();
            if (copy is not Transform) Runtime.Current.Track(copy);
        }
        foreach (var child in src.transform.Children)
        {
            var childCopy = CopyTree(child.gameObject, map);
            go.transform.LinkClonedChild(childCopy.transform);
            // the copy was registered as a root; it now has a parent
        }
        return go;
    }

    // Shared by every context: a type's fields never change.
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    private static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
                list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            if (f.IsInitOnly && f.FieldType.IsValueType) continue;
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    private static object? RemapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case IInstanceCopy ic:
                return ic.CopyForInstance(o => o is EngineObject e && map.TryGetValue(e, out var mm) ? mm : o);
            case string:
                return v;
            case Array arr:
                {
                    // An array is the component's own buffer (samples, counters, slots): shared, one instance's
                    // writes would show in the template and in every other instance.
                    var copy = (Array)arr.Clone();
                    var element = arr.GetType().GetElementType();
                    if (copy.Rank == 1 && element != null && !element.IsValueType && element != typeof(string))
                        for (int i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is { } e) copy.SetValue(RemapValue(e, map), i);
                    return copy;
                }
            case IList list when IsGeneric(v, typeof(List<>)):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var e in list) copy.Add(e == null ? null : RemapValue(e, map));
                    return copy;
                }
            case IDictionary dict when IsGeneric(v, typeof(Dictionary<,>)):
                {
                    // Each instance gets its own table (shared, one instance's entries would show up in every other).
                    var comparer = v.GetType().GetProperty("Comparer")!.GetValue(v);
                    var copy = (IDictionary)Activator.CreateInstance(v.GetType(), comparer)!;
                    foreach (DictionaryEntry e in dict) copy[e.Key] = e.Value == null ? null : RemapValue(e.Value, map);
                    return copy;
                }
            case IEnumerable seq when IsGeneric(v, typeof(HashSet<>)) || IsGeneric(v, typeof(Queue<>)) || IsGeneric(v, typeof(Stack<>)):
                {
                    var items = seq.Cast<object?>().Select(e => e == null ? null : RemapValue(e, map)).ToList();
                    if (IsGeneric(v, typeof(Stack<>))) items.Reverse();
                    var elementType = v.GetType().GetGenericArguments()[0];
                    var typed = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
                    foreach (var e in items) typed.Add(e);
                    return IsGeneric(v, typeof(HashSet<>))
                        ? Activator.CreateInstance(v.GetType(), typed, v.GetType().GetProperty("Comparer")!.GetValue(v))
                        : Activator.CreateInstance(v.GetType(), typed);
                }
            default:
                return v;
        }
    }

    private static bool IsGeneric(object v, Type definition) => v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == definition;
}
