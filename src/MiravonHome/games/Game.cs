/*
 * Lets a motion game run wherever an activity is expected, by passing start, stop, reset and score
 * on to its real-time logic. Concrete games come from gameFactory, which picks the logic from the
 * typology, derives the calibration and the angle parameters, and fills a MotionGame with them.
 * The constructor ties the logic to the connected sensor, so the sensor address is settled when
 * the game is made. Without a logic the control calls do nothing and the score is 0.
 */
namespace MiravonHome.Games;

/// <summary>
/// A motion game as an activity: typology GAME, a division of its own, and the data parameters its game-input logic
/// reads (the first; for the pointer games also the second). The game framework builds the concrete games.
/// </summary>
public abstract class Game : Activity
{
    /// <summary>The game's own division, separate from the activity's.</summary>
    public new int division;

    /// <summary>
    /// The logic may be null; when present, it gets the address of the sensor connected at this
    /// moment, and nothing in this class refreshes it later.
    /// </summary>
    protected Game(string code, Activity.DataParam[] dataParams, RealTimeLogic? logic) : base(code, null)
    {
        name = code;
        this.dataParams = dataParams;
        // An empty array rather than null, so code that loops over the control parameters finds
        // none.
        controlParams = Array.Empty<ControlParam>();
        rtLogic = logic;
        if (logic != null) logic.SensorAddress = SensorLogic.connectedSensorAddress();
    }

    public override Typology typology => Typology.GAME;

    public override void start(bool visual) => rtLogic?.start(visual);
    public override void stop(bool visual) => rtLogic?.stop(visual);
    public override void reset(int _currSet) => rtLogic?.reset(_currSet);
    /// <summary>
    /// Games report no result through the activity's usual channels: the value, the result and the
    /// stars below are fixed at 0 and SendResult does nothing. Only score carries a figure from
    /// play.
    /// </summary>
    public override Experience GetExperience() => new(0, duration);
    public override float GetExperienceValue() => 0;
    public override float GetResultValue() => 0;
    public override void SendResult(Activity act, string session_id) { }
    public override int stars() => 0;
    public override int score() => rtLogic?.score ?? 0;

    /// <summary>
    /// A game activity of the given game-input typology ("TYPE_FRONTALPLANE", "TYPE_KEY", "TYPE_CUTROTATION",
    /// "TYPE_ONLYHORIZONTAL", "TYPE_POURING", "TYPE_ANALOGSTICK"); any other typology is refused.
    /// </summary>
    public static Game gameFactory(QXDeviceMgr? devMgr, string typology, string calibPos, string sensorPos, string anglePlane,
        string workSensorPosition, string code, string objectType, int sets, Activity.Side side, string _difficulty,
        int repetition_ideal, float work_ideal, float control_delta, float duration, bool _doubleRep, string _tool,
        float rest_ideal, float angOffset, float minGraphRange, float maxGraphRange, int order, bool abs_value, bool flip_left,
        float work_video_time, float rest_video_time, float offset, int sign, float from_angle, float rest_initial_time_div)
    {
        // The match is exact, including case. An unknown or null typology throws here, before any
        // calibration is worked out or a game is built.
        RealTimeLogic logic = typology switch
        {
            "TYPE_FRONTALPLANE" => new FrontalPlaneMovRTLogic(devMgr),
            "TYPE_KEY" => new KeyRtLogic(devMgr),
            "TYPE_CUTROTATION" => new CutRotationRTLogic(devMgr),
            "TYPE_ONLYHORIZONTAL" => new OnlyHorizontalRTLogic(devMgr),
            "TYPE_POURING" => new PouringRTLogic(devMgr),
            "TYPE_ANALOGSTICK" => new AnalogStickRTLogic(devMgr),
            _ => throw new ArgumentException("No game-input logic for the typology " + typology),
        };
        GetCalibrationParameters(calibPos, sensorPos, out var location, out var strap, out var position, out var calib);
        // Anything but the exact text "WORK_POS_LAY_UP", null included, counts as standing
        // forward.
        var ideal = workSensorPosition == "WORK_POS_LAY_UP" ? SensPosition.LAY_UP : SensPosition.STAND_FORWARD;
        // A sign of 0 becomes 1 in the data parameters, while -1 stays -1; the game's own sign
        // field further down keeps the value as passed, 0 included.
        DataParam Data(RawValue v) => new(new[] { SensorCode.S1 }, v, RawType.ABSOLUTE, sign == 0 ? 1 : sign, ideal);
        // The order matters: the first entry is the plane the game is played in, the second the
        // companion axis. "ANGLE_SAGITTAL" gives sagittal then frontal; any unnamed plane falls
        // back to horizontal then frontal.
        var data = anglePlane switch
        {
            "ANGLE_FRONTAL" => new[] { Data(RawValue.ANGLE_FRONTAL), Data(RawValue.ANGLE_SAGITTAL) },
            "ANGLE_SAGITTAL" => new[] { Data(RawValue.ANGLE_SAGITTAL), Data(RawValue.ANGLE_FRONTAL) },
            _ => new[] { Data(RawValue.ANGLE_HORIZONTAL), Data(RawValue.ANGLE_FRONTAL) },
        };
        var game = new MotionGame(code, data, logic)
        {
            objectType = objectType,
            sets = sets,
            side = side,
            time = duration,
            restTime = rest_ideal,
            repetitions = repetition_ideal,
            flip_left = flip_left,
            offset = offset,
            sign = sign,
            from_angle = from_angle,
            absValue = abs_value,
            calibParams = calib,
            sensorLocation = location,
            strapState = strap,
            positionState = position,
            tools = Exercise.ParseTools(_tool),
        };
        game.difficulty = _difficulty;
        return game;
    }
}
