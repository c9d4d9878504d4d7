
namespace MiravonHome.Showcase.Results.ResultsDemo;

/// <summary>Opens the result page's set by set panel once the page is on screen.</summary>
public sealed class OpenSetsWhenShown : Component
{
    public ResultBioPage? page;
    private int shownFrames;

    protected override void Update()
    {
        // The menu enters its first page a few frames after the scene starts.
        if (page == null || !page.gameObject.activeInHierarchy || Base.instance?.guiMgr.currentMenu?.m_CurrPageId != ResultBioPage.PageId || ++shownFrames < 3) return;
        page.OpenSets();
        enabled = false;
    }
}
