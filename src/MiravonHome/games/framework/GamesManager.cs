namespace MiravonHome.Games;

/// <summary>
/// The game logic of one game object (tagged "GameController"): what every game manager scores through and reads the
/// running game and its real-time logic from.
/// </summary>
public class GamesManager : GameLogic
{
    public const string Tag = "GameController";

    public GameObject[] scenes = Array.Empty<GameObject>();
    public Game? currentGame;
    public AsyncOperation? asyncLoad;
    public bool exitingGame;
    public int repetitionsIdealDefault = 1;

    protected override void OnEnable()
    {
        exitingGame = false;
        if (Base.instance?.activityMgr?.currActivity is Game g) currentGame = g;
    }

    public override void reset()
    {
        base.reset();
        repetitionsIdeal = repetitionsIdealDefault;
    }

    public void AddScore(int amount)
    {
        score += amount;
        repetitionPerc = score / (float)(repetitionsIdeal * 50);
    }

    public float SetRepPerc(float newRepPerc) => repetitionPerc = newRepPerc;

    public bool tutorial => mGame?.tutorial ?? false;

    public Game? getGame() => mGame;
    public RealTimeLogic? getLogic() => mLogic;

    /// <summary>The game a game's manager plays when it is enabled: the session's current game, else the one this
    /// logic was last reset for.</summary>
    public Game? PlayedGame => currentGame ?? getGame();

    /// <summary>The real-time logic a game's manager reads the movement from: that of <see cref="PlayedGame"/>, else
    /// this logic's own.</summary>
    public RealTimeLogic? PlayedLogic => PlayedGame?.rtLogic ?? getLogic();

    /// <summary>
    /// Ends the game early: its clock is put <paramref name="graceSeconds"/> before the game's time and the game stops
    /// reacting to input. Each amount scored is also added to the real-time logic's own score by the game managers.
    /// </summary>
    public void EndEarly(float graceSeconds)
    {
        if (mLogic != null && mGame != null) mLogic.time = mGame.time - graceSeconds;
        exitingGame = true;
    }

    /// <summary>The game logic of the object tagged "GameController"; none when no such object is active.</summary>
    public static GamesManager? Current() => GameObject.FindWithTag(Tag)?.GetComponent<GamesManager>();
}
