namespace MiravonHome.Frame;

/// <summary>Maps object names to the T components under a parent (the parent's own component excluded).</summary>
public class ComponentCollector<T> where T : Component
{
    protected Dictionary<string, T> m_Components = new();
    protected GameObject m_Parent;
    protected bool m_AlsoInactive;

    public Dictionary<string, T> comps => m_Components;
    public GameObject parent => m_Parent;

    public ComponentCollector(Component parent, bool getAlsoInactive) : this(parent.gameObject, getAlsoInactive) { }

    /// <exception cref="ArgumentException">Two collected objects have the same name.</exception>
    public ComponentCollector(GameObject parent, bool getAlsoInactive)
    {
        m_Parent = parent;
        m_AlsoInactive = getAlsoInactive;
        collect();
    }

    public virtual void collect()
    {
        foreach (var c in m_Parent.GetComponentsInChildren<T>(m_AlsoInactive))
        {
            if (c.gameObject == m_Parent) continue;
            m_Components.Add(c.gameObject.name, c);
        }
    }
}
