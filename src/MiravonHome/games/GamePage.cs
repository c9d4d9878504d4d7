namespace MiravonHome.Games;

/// <summary>The page "gamePage" of the menu "GamesMenu", on which a game runs.</summary>
public class GamePage : Page
{
    /// <summary>Resets the current activity with set 0.</summary>
    public void onRestart() => Base.instance?.activityMgr.currActivity?.reset(0);

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
