
namespace MiravonHome.Showcase.Results.ResultsDemo;

/// <summary>The demo's stand-in for the exercise scene's main menu, holding the result pages.</summary>
public class ResultsDemoMenu : Menu
{
    public string firstPage = ResultBioPage.PageId;

    public override void init()
    {
        base.init();
        setCurrentPage(firstPage, false);
    }
}
