namespace MiravonHome.Games;

/// <summary>
/// The manager of the scene's game logics, on the manager object "GameMgr": activates the one named like the running
/// game activity, ticks it every frame and deactivates it.
/// </summary>
public class GameMgr : Component
{
    public List<GameLogic> logics = new();
    public GameLogic? gameLogic { get; set; }

    public void init()
    {
        logics = Base.FindObjectsOfTypeAll<GameLogic>().ToList();
        foreach (var g in logics) g.gameObject.SetActive(false);
        gameLogic = null;
    }

    public void activateGame(string name)
    {
        var wanted = (name ?? "").ToLowerInvariant();
        foreach (var l in logics)
        {
            if (l.gameObject.name.ToLowerInvariant() != wanted) continue;
            l.gameObject.SetActive(true);
            l.reset();
            gameLogic = l;
            // The simulated sensor's mouse takes the game's kind of input before its guide calibrates the sensor.
            PointerPose.Follow(l.mGame);
        }
    }

    public void restartGame() => gameLogic?.reset();

    public void deactivateGame()
    {
        if (gameLogic != null && IsAlive(gameLogic.gameObject)) gameLogic.gameObject.SetActive(false);
        gameLogic = null;
    }

    protected override void Update()
    {
        gameLogic?.update();
    }
}
