namespace MiravonHome.Frame;

/// <summary>The main menu of the games choice; it starts on the choice of game.</summary>
public class GamesMainMenu : Menu
{
    public override void init()
    {
        base.init();
        setCurrentPage("choiceGame", false);
    }

    public void questionary(Question[] questions) { }
}
