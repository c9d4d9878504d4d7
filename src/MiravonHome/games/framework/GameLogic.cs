namespace MiravonHome.Games;

/// <summary>
/// The logic of one game, on the game's scene object: its score, progress and stars, and the end of the activity once
/// the real-time logic's clock has passed the game's time (posted once per activation).
/// </summary>
public abstract class GameLogic : Component
{
    public Game? mGame;
    public RealTimeLogic? mLogic;
    public bool gameDone;
    public int repetitionsIdeal;
    public int stars;
    public int score { get; set; }
    public float repetitionPerc { get; set; }

    public virtual void update()
    {
        if (gameDone || mLogic == null || !mLogic.doneAcquiring) return;
        gameDone = true;
        EventNotification.center.send(new Activity.NextEvt(this, mGame?.restTime ?? 0, false));
    }

    /// <summary>Binds to the engine's current activity; the stars and the goal count keep their values.</summary>
    public virtual void reset()
    {
        mGame = Base.instance?.activityMgr?.currActivity as Game;
        if (mGame == null) return;
        mLogic = mGame.rtLogic;
        gameDone = false;
        score = 0;
        repetitionPerc = 0;
    }

    public void setStars(int value) => stars = value;
    public int getStar() => stars;
}
