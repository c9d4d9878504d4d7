using MiravonHome.Store;
using Platform.Ui;

namespace MiravonHome.Frame;

public static class WidgetRecords
{
    /// <summary>The record's packaged icon ("Sprites/" and its sprite name), or null when it has none.</summary>
    public static Sprite? getIcon(this Entity record) =>
        string.IsNullOrEmpty(record.spriteName) ? null : WidgetIcons.Load(WidgetIcons.Folder + record.spriteName);
}

/// <summary>
/// The components under a widget by object name, where rows the widget adds repeat their template's names: the
/// first object of a name (the widget's own, made before any row) is the one kept.
/// </summary>
public sealed class FirstByNameCollector<T> : ComponentCollector<T> where T : Component
{
    public FirstByNameCollector(Component parent, bool getAlsoInactive) : base(parent, getAlsoInactive) { }

    public override void collect()
    {
        foreach (var c in m_Parent.GetComponentsInChildren<T>(m_AlsoInactive))
            if (c.gameObject != m_Parent) m_Components.TryAdd(c.gameObject.name, c);
    }
}
