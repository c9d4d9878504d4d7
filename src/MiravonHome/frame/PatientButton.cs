using MiravonHome.Store;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>An entry of a patient list: the patient's photo (or <see cref="basePhoto"/>) and name; a tap runs the page's action.</summary>
public class PatientButton : Widget
{
    public Sprite? basePhoto;
    public Dictionary<string, Image> m_Images = new();
    public Dictionary<string, Text> m_Texts = new();

    public override void onCreated()
    {
        base.onCreated();
        enabled = false; // nothing to do per frame
    }

    public override void init()
    {
        m_Images = new FirstByNameCollector<Image>(this, true).comps;
        m_Texts = new FirstByNameCollector<Text>(this, true).comps;
    }

    public void fill(PatientEntity patient, Action cb)
    {
        init();
        if (m_Texts.TryGetValue("name", out var name)) name.text = patient.name;
        if (m_Images.TryGetValue("user", out var user)) user.sprite = patient.getIcon() ?? basePhoto;
        var button = GetComponent<QXButton>();
        if (button != null) button.command = cb;
    }
}
