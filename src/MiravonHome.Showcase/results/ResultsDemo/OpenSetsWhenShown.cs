
namespace MiravonHome.Showcase.Results.ResultsDemo;

/// <summary>Opens the result page's set by set panel once the page is on screen.</summary>
public sealed class OpenSetsWhenShown : Component
{
    public ResultBioPage? page;
    private int shownFrames;

    protected override void Update()
    {
        // The menu enters its first page a few frames after the scene starts.
        page ??= Base.FindObjectsOfTypeAll<ResultBioPage>().FirstOrDefault();
        if (page == null || !page.gameObject.activeInHierarchy || ++shownFrames < 10) return;
        page.OpenSets();
        enabled = false;
    }
}
