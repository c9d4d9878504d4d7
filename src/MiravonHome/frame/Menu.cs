using System.Collections;

namespace MiravonHome.Frame;

/// <summary>
/// A group of pages of which one is current. Page ids are the names the page objects had when the menu was
/// initialised (the pages then take their class names), so look-ups by id go through <see cref="pageCollector"/>.
/// </summary>
public abstract class Menu : Component
{
    public ComponentCollector<Page>? pageCollector;

    public Page? currentPage { get; private set; }
    public string? m_CurrPageId { get; private set; }

    protected override void OnEnable() => onEnabled();

    public virtual void init()
    {
        Debug.Log("Menu init");
        gameObject.name = GetType().Name;
        pageCollector = new ComponentCollector<Page>(this, true);
        foreach (var page in pageCollector.comps.Values.ToArray())
        {
            page.init();
            page.gameObject.SetActive(false);
        }
    }

    public void setCurrentPage(string pageID, bool show)
    {
        if (pageCollector == null || !pageCollector.comps.TryGetValue(pageID, out var page))
            throw new KeyNotFoundException("Page ID not present in the path.");
        m_CurrPageId = pageID;
        currentPage = page;
        if (show) showCurrentPage();
    }

    public void showCurrentPage()
    {
        Debug.Log(this + " SHOW CURR PAGE: " + m_CurrPageId);
        if (currentPage == null) throw new NullReferenceException("Null current page");
        currentPage.enter(GUIMgr.Direction.Down);
    }

    /// <summary>Hides the current page without leaving it: its handlers stay subscribed.</summary>
    public void hideCurrentPage()
    {
        if (currentPage == null) throw new NullReferenceException("Null current page");
        currentPage.gameObject.SetActive(false);
    }

    /// <summary>Starts the change and returns at once: the change happens in a later frame, even with no delay.</summary>
    public virtual void changePageTo(string pageId, GUIMgr.NavMode mode, float delay) =>
        StartRoutine(ChangePage(pageId, mode, delay));

    private IEnumerator ChangePage(string pageId, GUIMgr.NavMode mode, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (pageCollector == null || !pageCollector.comps.ContainsKey(pageId))
            throw new KeyNotFoundException("Page ID not present in the path.");
        if (pageId == m_CurrPageId)
        {
            Debug.Log("Trying to change to the same page.");
            yield return null;
        }

        GUIMgr.Direction? enterDir = null;
        switch (mode)
        {
            case GUIMgr.NavMode.Forwards:
                currentPage?.exit(GUIMgr.Direction.Left);
                enterDir = GUIMgr.Direction.Right;
                break;
            case GUIMgr.NavMode.Backwards:
                currentPage?.exit(GUIMgr.Direction.Right);
                enterDir = GUIMgr.Direction.Left;
                break;
            case GUIMgr.NavMode.Upwards:
                currentPage?.exit(GUIMgr.Direction.Up);
                enterDir = GUIMgr.Direction.Down;
                break;
            case GUIMgr.NavMode.Downwards:
                currentPage?.exit(GUIMgr.Direction.Down);
                enterDir = GUIMgr.Direction.Up;
                break;
        }
        if (enterDir is { } dir)
        {
            setCurrentPage(pageId, false);
            currentPage!.enter(dir);
        }
        m_CurrPageId = pageId;
    }

    public virtual void enable(bool toOtherPopup) => CurrentOrThrow().enable(true, toOtherPopup);
    public virtual void disable() => CurrentOrThrow().disable(true);
    public void exit() => CurrentOrThrow().exit(GUIMgr.Direction.Down);

    public void reset()
    {
        if (pageCollector == null) return;
        foreach (var page in pageCollector.comps.Values)
        {
            page.reset();
            page.gameObject.SetActive(false);
        }
    }

    /// <summary>Runs each time the menu's object becomes active: enters the current page, except for the games choice's main menu.</summary>
    public virtual void onEnabled()
    {
        Debug.Log("Menu enable");
        if (Runtime.Current.Scenes.ActiveScene.name == "GamesChoice" && gameObject.name == "MainMenu") return;
        showCurrentPage();
    }

    private Page CurrentOrThrow() => currentPage ?? throw new NullReferenceException("Null current page");

    public override string ToString() => gameObject.name;
}
