using MiravonHome.Store;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// A patient's progress on one objective: the ring "circle" filled to the objective's share ("_Fill"), its icon,
/// and a row for each of its three steps with the step's own fill.
/// </summary>
public class ObjWidget : Widget
{
    public GameObject? subObjPrefab;
    public Transform? subObjParent;
    public Dictionary<string, Image> m_Images = new();
    public Dictionary<string, Text> m_Texts = new();

    public override void init()
    {
        m_Images = new FirstByNameCollector<Image>(this, true).comps;
        m_Texts = new FirstByNameCollector<Text>(this, true).comps;
        if (m_Images.TryGetValue("circle", out var circle)) circle.material = new Material(circle.material);
    }

    public void fill(ObjectivePatient objective)
    {
        init();
        if (m_Images.TryGetValue("circle", out var circle)) circle.material.SetFloat("_Fill", objective.percentage);
        if (m_Images.TryGetValue("icon", out var icon)) icon.sprite = objective.getIcon();
        var subs = objective.structure?.subObjs;
        if (subs == null) return;
        float[] percs = { objective.perc1, objective.perc2, objective.perc3 };
        for (int i = 0; i < Math.Min(3, subs.Length); i++) instantiateObj(subs[i], percs[i]);
    }

    /// <summary>One step's row: its name and its image filled to <paramref name="perc"/>.</summary>
    public GameObject? instantiateObj(SubObjStrcture sub, float perc)
    {
        if (subObjPrefab == null) return null;
        var row = Instantiate(subObjPrefab, subObjParent ?? transform, false);
        row.SetActive(true);
        // the step's name is a text key like the objective's: shown in the patient's language, never as the raw key
        var label = row.GetComponentInChildren<Text>(true);
        if (label != null) label.text = I18nMgr.instance._(sub.name);
        var img = row.GetComponentInChildren<Image>(true);
        if (img != null)
        {
            img.material.SetFloat("_Alpha", 1);
            img.material.SetFloat("_Fill", perc);
        }
        return row;
    }
}
