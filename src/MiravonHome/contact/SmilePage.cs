namespace MiravonHome.Contact;

/// <summary>
/// The mood page "smilePage" of the main menu: how the patient feels after a set, three faces. Entered while sets
/// remain, the session moves on to the next at once; a face leads to the result page when the session began with an
/// exercise. The chosen face is not kept.
/// </summary>
public class SmilePage : Page
{
    public const string PageId = "smilePage";
    public static readonly string[] Faces = { "badButton", "normButton", "goodButton" };

    public override void init()
    {
        base.init();
        loadTranslations();
    }

    public override void enter(GUIMgr.Direction dir)
    {
        base.enter(dir);
        foreach (var face in Faces)
            if (m_Widgets?.comps.GetValueOrDefault(face) is QXButton button) button.command = next;
        var runner = Base.instance?.activityMgr;
        if (runner != null && !runner.EndedSequences())
        {
            StopAllRoutines();
            runner.nextSequence();
        }
    }

    public void next()
    {
        var runner = Base.instance?.activityMgr;
        if (runner != null && runner.activities.Count > 0 && runner.activities[0] is Exercise)
            Base.instance!.guiMgr.showPageOfMenu("resultBioPage", "MainMenu");
    }

    public override void loadTranslations()
    {
        SetText("question", "AFTER_SEQUENCE_QUESTION");
        SetText("badLabel", "FEEL_BAD");
        SetText("normLabel", "FEEL_NORM");
        SetText("goodLabel", "FEEL_GOOD");
    }

    private void SetText(string name, string key)
    {
        if (m_Texts != null && m_Texts.comps.TryGetValue(name, out var t)) t.text = _(key);
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
}
