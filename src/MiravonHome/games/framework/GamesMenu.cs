namespace MiravonHome.Games;

/// <summary>The menu of a running game; it holds the game page "gamePage".</summary>
public class GamesMenu : Menu
{
    public override void init()
    {
        base.init();
        setCurrentPage("gamePage", false);
    }
}
