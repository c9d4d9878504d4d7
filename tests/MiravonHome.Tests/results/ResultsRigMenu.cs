using MiravonHome.Frame;
using MiravonHome.Results;

namespace MiravonHome.Tests.Results;

/// <summary>The rig's stand-in for the exercise scene's main menu, holding the result pages and opening on one of them.</summary>
public class ResultsRigMenu : Menu
{
    public string firstPage = ResultBioPage.PageId;

    public override void init()
    {
        base.init();
        setCurrentPage(firstPage, false);
    }
}
