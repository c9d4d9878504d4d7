namespace MiravonHome.Games;

/// <summary>The game manager, on the manager object "GameMgr": holds the game logics of the scene.</summary>
public class GameMgr : Component
{
    public List<GameLogic> gameLogics = new();
    public GameLogic? currGameLogic;

    public void init()
    {
        gameLogics = Base.FindObjectsOfTypeAll<GameLogic>().ToList();
        foreach (var g in gameLogics) g.gameObject.SetActive(false);
        currGameLogic = null;
    }
}
