using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// A stand-in for a page that another part of the program provides: a titled card, marked as a placeholder, whose
/// continue button does what the real page does when the patient goes on. It keeps its page id as its object name,
/// so that look-ups by name find it as they would find the real page.
/// </summary>
public class PlaceholderPage : Page
{
    public string pageId = "";
    public Text? body;
    /// <summary>What the page shows in its card each time it is entered.</summary>
    public Func<string>? describe;
    /// <summary>What going on does.</summary>
    public Action? onContinue;
    /// <summary>The pages entered so far, in order, for the session's walk.</summary>
    public static readonly List<string> Entered = new();

    public override void init()
    {
        base.init();
        gameObject.name = pageId;
        if (m_Widgets!.comps.TryGetValue(pageId + "Continue", out var w) && w is QXButton b) b.command = Continue;
    }

    public override void enter(GUIMgr.Direction dir)
    {
        base.enter(dir);
        Entered.Add(pageId);
        Debug.Log("Page shown: " + pageId);
        if (body != null && describe != null) body.text = describe();
    }

    public void Continue() => onContinue?.Invoke();

    public override void onFrame()
    {
        if (body != null && describe != null) body.text = describe();
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
