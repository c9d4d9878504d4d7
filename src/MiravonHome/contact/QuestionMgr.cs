namespace MiravonHome.Contact;

/// <summary>
/// The three-question check before a session (pain, help with walking, help with exercising), one question at a
/// time on the main menu's "questionPage", each answered "NO" or "YES"; the answers are not kept. After the third
/// answer the menu goes back to the page it showed before the check.
/// </summary>
public class QuestionMgr
{
    public static readonly string[] Keys = { "DO_YOU_FEEL_PAIN", "NEED_ASSISTANCE_WALK", "NEED_ASSISTANCE_EXERCISE" };

    /// <summary>The menu and page shown before the check, where it returns.</summary>
    public string? returnMenu, returnPage;
    /// <summary>The step shown: 1 to 3, 0 before and after the check.</summary>
    public int step;

    private static string Tr(string key) => I18nMgr.instance._(key);

    public void firstQuestion()
    {
        var gui = Base.instance?.guiMgr;
        if (gui?.currentMenu == null)
        {
            Debug.LogWarning("No menu shown to ask the questions on");
            return;
        }
        returnMenu = gui.currentMenuID;
        returnPage = gui.currentMenu.m_CurrPageId;
        gui.currentMenu.changePageTo("questionPage", GUIMgr.NavMode.Backwards, 0);
        Ask(1);
    }

    private void Ask(int number)
    {
        step = number;
        Action next = number < Keys.Length ? () => Ask(number + 1) : End;
        var question = new Question { question = Tr(Keys[number - 1]), answers = new[] { Tr("NO"), Tr("YES") }, actions = new[] { next, next } };
        if (Base.instance?.guiMgr.currentMenu is MainMenu menu) menu.questionary(new[] { question });
        else Debug.LogWarning("The current menu asks no questions");
    }

    private void End()
    {
        step = 0;
        var gui = Base.instance?.guiMgr;
        if (gui == null || string.IsNullOrEmpty(returnMenu) || string.IsNullOrEmpty(returnPage)) return;
        gui.showPageOfMenu(returnPage, returnMenu);
    }
}
