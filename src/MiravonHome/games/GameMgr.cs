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

    /// <summary>Activates, resets and makes current the game logic whose object is named <paramref name="name"/> (any case).</summary>
    public void activateGame(string name)
    {
        var logic = gameLogics.FirstOrDefault(g => string.Equals(g.gameObject.name, name, StringComparison.OrdinalIgnoreCase));
        if (logic == null)
        {
            Debug.LogWarning("No game logic named " + name);
            return;
        }
        logic.gameObject.SetActive(true);
        logic.ResetGame();
        currGameLogic = logic;
    }

    public void deactivateGame()
    {
        if (currGameLogic == null) return;
        currGameLogic.gameObject.SetActive(false);
        currGameLogic = null;
    }

    public void restartGame() => currGameLogic?.ResetGame();
}
