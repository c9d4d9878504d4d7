namespace MiravonHome.Games;

/// <summary>
/// A motion game as an activity: typology GAME, bound to the game-input logic whose worker publishes the angles and
/// counts the game's clock. The game's score and stars live in its game logic, taken when the activity starts.
/// </summary>
public abstract partial class Game : Activity
{
    public enum TypologyGame { KEY = 0, ANALOGSTICK = 1, ONLYHORIZONTAL = 2, CUTROTATION = 3, POURING = 4 }
    public enum Verse { UP = 0, DOWN = 1 }

    public GameLogic? logic;
    public bool tutorial;
    public float minWork, maxWork;
    public float workIdeal, restIdeal;
    public float origWorkIdeal, origRestIdeal;
    public float maxAngRange, minAngRange;
    public float maxGraphRange = -999, minGraphRange = -999;
    public float isoDuration = -1;
    public int order;
    public float angOffset;
    public string? id;
    public string smartObject = "";
    /// <summary>The game's own division, separate from the activity's.</summary>
    public new int division;
    public float targetMeanMax = 1, targetRest = 0, targetMaxVariance = 10, targetDtVariance = 5, targetSway = 2, targetSwayVariance = 0.5f;
    public bool doubleRepetition;
    public float? work_video_time, rest_video_time;
    public float rest_initial_time_div;
    public Dictionary<string, float>? magicNumbers;
    /// <summary>
    /// For the simulated sensor's mouse: the angle the game's logic reads once its play's movement is complete (−70:
    /// the bridge all the way down), so that raising the pointer goes that way and reaches it from mid-window. 0 for
    /// the rule of every activity (the value rising with the pointer, 60° to the window's edges).
    /// </summary>
    public float pointerMovement;
    public Dictionary<AudioMessenger.Intention, object>? audioBanks;

    protected Game(string code, CalibParams? calib) : base(code, calib) { }

    protected Game(string code, Activity.DataParam[] dataParams, RealTimeLogic? logic) : base(code, null)
    {
        name = code;
        this.dataParams = dataParams;
        controlParams = Array.Empty<ControlParam>();
        rtLogic = logic;
        if (logic != null) logic.SensorAddress = SensorLogic.connectedSensorAddress();
    }

    public override Typology typology => Typology.GAME;

    public override void start(bool visual)
    {
        Debug.Log("Game started");
        logic = Base.instance?.gameMgr?.gameLogic;
        PointerPose.Follow(this);
        rtLogic?.start(visual);
    }

    public override void stop(bool visual)
    {
        Debug.Log("Game stopped");
        rtLogic?.stop(visual);
        PointerPose.Follow(null);
    }

    public override void reset(int _currSet)
    {
        Debug.Log("Game reset");
        rtLogic?.reset(_currSet);
    }

    public override Experience GetExperience() => new(0, duration);
    public override float GetExperienceValue() => 0;
    public override float GetResultValue() => 0;
    public override void SendResult(Activity act, string session_id) { }
    public override int stars() => logic?.stars ?? 0;
    public override int score() => logic?.score ?? 0;

    public abstract void SetAngRange();
}
