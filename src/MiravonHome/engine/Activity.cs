namespace MiravonHome.Engine;

/// <summary>
/// One prescribed item of a session, performed on one page and measured by one real-time logic: the prescription,
/// the acquisition and calibration parameters, the tools, and the operations through which the session runner starts,
/// stops and resets it and collects its result. Built and changed on the main thread; the logic's worker reads the
/// acquisition parameters and the sign pipeline's values, which do not change while it runs.
/// </summary>
public abstract class Activity
{
    public enum Typology { STABILITY = 0, MOVEMENT = 1, REPETITION = 2, ISOMETRIC = 3, DYNAMIC = 4, SANVORIX = 5, GAME = 6 }
    public enum Side { NONE = 0, LEFT = 1, RIGHT = 2 }
    public enum RawValue
    {
        ANGLE_FRONTAL = 0, ANGLE_SAGITTAL = 1, ANGLE_HORIZONTAL = 2, ACC = 3, ACC_X = 4, ACC_Y = 5, ACC_Z = 6, GYRO = 7,
        GYR_X = 8, GYR_Y = 9, GYR_Z = 10, MAG = 11, MAG_X = 12, MAG_Y = 13, MAG_Z = 14, QUAT = 15,
    }
    public enum RawType { ABSOLUTE = 0, RELATIVE = 1 }

    public bool skipped;
    public bool abruptExit { get; set; }
    public string code { get; set; } = "";
    public string name { get; set; } = "";
    /// <summary>Prescribed duration of one set, seconds.</summary>
    public virtual float time { get; set; }
    public string tutVideoName { get; set; } = "";
    public string videoName { get; set; } = "";
    public string tutAudio { get; set; } = "";
    public int freq { get; set; }
    public int group { get; set; }
    public int realGroup { get; set; }
    private int _repetitions;
    public virtual int repetitions { get => _repetitions; set => _repetitions = value; }
    public float restTime { get; set; }
    public int sets { get; set; }
    public int pain { get; set; }
    public SensorParams[] sensorParams { get; set; } = Array.Empty<SensorParams>();
    public DataParam[] dataParams { get; set; } = Array.Empty<DataParam>();
    public ControlParam[]? controlParams { get; set; }
    public RealTimeLogic? rtLogic { get; set; }
    public bool[] tutorialSteps { get; set; } = Array.Empty<bool>();
    public Side side { get; set; } = Side.NONE;
    public bool flip_left { get; set; }
    public float offset { get; set; }
    public float from_angle { get; set; }
    public int sign { get; set; } = 1;
    public bool absValue { get; set; }
    public bool preCalibration { get; set; }
    public float quality;
    public string difficulty = "";
    public int division { get; set; }
    public bool showSide { get; set; }
    public QXDeviceMgr? mDevMgr;
    public List<Tools> tools = new() { new Tools(Tools.Type.NONE) };
    /// <summary>Calibration parameters of the activity; none when its postures need no calibration.</summary>
    public CalibParams? calibParams { get; set; }
    public DateTime startTime, endTime;
    public bool bonusSequence;
    public ActivityMgr.STRAP_STATE strapState { get; set; } = ActivityMgr.STRAP_STATE.NONE;
    public ActivityMgr.POSITION_STATE positionState { get; set; } = ActivityMgr.POSITION_STATE.NONE;
    public ActivityMgr.SENSOR_LOCATION sensorLocation { get; set; } = ActivityMgr.SENSOR_LOCATION.NONE;

    /// <summary>The ideal sensor position of a prescription's work position; the side mirrors the side positions.</summary>
    protected static SensPosition WorkPosition(string workSensorPosition, string side) => workSensorPosition switch
    {
        "WORK_POS_STAND_FORWARD" => SensPosition.STAND_FORWARD,
        "WORK_POS_LAY_UP" => SensPosition.LAY_UP,
        "WORK_POS_LAY_DOWN" => SensPosition.LAY_DOWN,
        "WORK_POS_STAND_SIDE" => side == "left" ? SensPosition.STAND_RIGHT : SensPosition.STAND_LEFT,
        "WORK_POS_LAY_SIDE" => side == "left" ? SensPosition.LAY_RIGHT : SensPosition.LAY_LEFT,
        _ => SensPosition.FOOT_SUPINE,
    };

    /// <summary>
    /// The absolute angles of the worn sensor that a prescription's plane reads; the games also know the horizontal
    /// plane paired with the sagittal one.
    /// </summary>
    protected static DataParam[] AngleData(string anglePlane, SensPosition ideal, bool horizontalSagittal = false)
    {
        DataParam Data(RawValue v) => new(new[] { SensorCode.S1 }, v, RawType.ABSOLUTE, 1, ideal);
        return anglePlane switch
        {
            "ANGLE_FRONTAL" => new[] { Data(RawValue.ANGLE_FRONTAL) },
            "ANGLE_SAGITTAL" => new[] { Data(RawValue.ANGLE_SAGITTAL) },
            "ANGLE_FRONTAL_SAGITTAL" => new[] { Data(RawValue.ANGLE_FRONTAL), Data(RawValue.ANGLE_SAGITTAL) },
            "ANGLE_HORIZONTAL_SAGITTAL" when horizontalSagittal => new[] { Data(RawValue.ANGLE_HORIZONTAL), Data(RawValue.ANGLE_SAGITTAL) },
            _ => new[] { Data(RawValue.ANGLE_HORIZONTAL) },
        };
    }

    /// <summary>Stores the code and calibration, takes the sensor core's device manager and looks up the tutorial audio.</summary>
    protected Activity(string _code, CalibParams? _params)
    {
        code = _code ?? "";
        calibParams = _params;
        mDevMgr = BLEListener.Instance?.DeviceManager?.QXDeviceMgr;
        tutAudio = TutorialAudio(code);
    }

    /// <summary>The tutorial audio file of a catalogue exercise in the configured language; empty when the catalogue lacks it.</summary>
    protected static string TutorialAudio(string code)
    {
        var row = CatalogueMedia(code);
        if (row == null) return "";
        return row.TryGetValue(AudioColumn(Helper.Data()?.language), out var audio) ? audio + ".mp3" : "";
    }

    private static readonly string[] MediaColumns = { "video", "audio_eng", "audio_ita", "audio_de", "audio_fr", "audio_zh", "audio_es", "audio_sl", "audio_el" };

    /// <summary>The media columns of the catalogue row of <paramref name="code"/>; none (logged) without a row.</summary>
    protected static Dictionary<string, string>? CatalogueMedia(string code)
    {
        if (!DB.HasInstance) return null;
        var rows = DB.Instance.Get("used_exercises", MediaColumns, new Dictionary<string, string> { ["code"] = code });
        if (rows.Count > 0) return rows[0];
        Debug.LogWarning("No catalogue row for the exercise " + code + "; it has no tutorial media");
        return null;
    }

    /// <summary>The catalogue's audio column of a language; English for a language the catalogue has no column for.</summary>
    public static string AudioColumn(string? language) => language switch
    {
        "it" => "audio_ita",
        "de" => "audio_de",
        "fr" => "audio_fr",
        "zh" => "audio_zh",
        "es" => "audio_es",
        "sl" => "audio_sl",
        "el" => "audio_el",
        _ => "audio_eng",
    };

    // ---- derived ----

    public float duration => rtLogic?.time ?? 0;

    public bool isStarted => rtLogic != null && (rtLogic.mState == RealTimeLogic.State.STARTED || rtLogic.mState == RealTimeLogic.State.STARTED_NO_VISUAL);

    /// <summary>The sensor codes to calibrate: the single code of the Xsens sensor when one is registered.</summary>
    public SensorCode[] sensorCodes
    {
        get
        {
            Debug.Log("GET SENSOR CODES " + name);
            var codes = new List<SensorCode>();
            bool xsens = DB.HasInstance && Helper.SensorType == ConfigData.SensorType.XSENS;
            foreach (var dp in dataParams)
                foreach (var _ in dp.sCodes)
                    if (xsens) codes.Add(SensorCode.XSens);
            return codes.Distinct().ToArray();
        }
    }

    public void init(Activity activity) => rtLogic?.init(activity);

    public void calibrate(QXDeviceMgr.CalibDevCB _cb)
    {
        PointerPose.Follow(this);
        if (calibParams == null || mDevMgr == null)
        {
            Debug.LogWarning("Activity " + name + ": nothing to calibrate with");
            return;
        }
        mDevMgr.calibrate(sensorCodes, calibParams, _cb);
    }

    // ---- the operations every page and the session runner call ----

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "[Activity: name={0}, time={1}, tutVideoNames={2}, videoName={3}, freq={4}, repetitions={5},restTime={6}, sensorParam={7}, dataParams={8}, controlParams={9}, rtLogic={10}, tutorialSteps={11}]",
        name, time, tutVideoName, videoName, freq, repetitions, restTime, sensorParams, dataParams, controlParams, rtLogic, tutorialSteps);

    public abstract Typology typology { get; }
    public abstract void start(bool visual);
    public abstract void stop(bool visual);
    public abstract void reset(int _currSet);
    public abstract Experience GetExperience();
    public abstract float GetExperienceValue();
    public abstract void SendResult(Activity act, string session_id);
    public abstract float GetResultValue();
    public abstract int stars();
    public abstract int score();

    // ---- records ----

    /// <summary>A tool the activity needs; equal by type.</summary>
    public class Tools : IEquatable<Tools>
    {
        public enum Type
        {
            NONE, SMALL_BALL, FIT_BALL, STEP, ELASTIC_BAND, UNSTABLE_PILLOW, PILLOW, TOWEL, CHAIR, CHAIR_ARMREST,
            PHYSIO_CUSHION, TENNIS_BALL, SLIDER, DUMBBELL, TWOCHAIRS, STICK, TABLE, GLASS, PLATE, JOYSTICK,
        }

        public Type type;
        public Tools(Type type) => this.type = type;
        public bool Equals(Tools? other) => other != null && other.type == type;
        public override bool Equals(object? obj) => Equals(obj as Tools);
        public override int GetHashCode() => (int)type;
        public override string ToString() => type.ToString();
    }

    public struct Experience
    {
        public float score;
        public float duration;
        public Experience(float score, float duration)
        {
            this.score = score;
            this.duration = duration;
        }
        public static Experience operator +(Experience a, Experience b) => new(a.score + b.score, a.duration + b.duration);
    }

    /// <summary>Which sensor value a logic acquires, and how.</summary>
    public abstract class AcqParam
    {
        public Planes[] planes;
        public SensorCode[] sCodes;
        public RawValue rValue;
        public RawType rType;
        public float sign;
        public SensPosition sensPos;

        protected AcqParam(SensorCode[] _sCodes, RawValue _rValue, RawType _rType, float _sign, SensPosition ideal)
        {
            sCodes = _sCodes ?? Array.Empty<SensorCode>();
            rValue = _rValue;
            rType = _rType;
            sign = _sign;
            sensPos = ideal;
            planes = _rValue switch
            {
                RawValue.ANGLE_FRONTAL => new[] { Planes.FRONTAL, Planes.SAGITTAL },
                RawValue.ANGLE_SAGITTAL => new[] { Planes.SAGITTAL, Planes.FRONTAL },
                RawValue.ANGLE_HORIZONTAL => new[] { Planes.HORIZONTAL, Planes.FRONTAL },
                _ => Array.Empty<Planes>(),
            };
        }

        public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[AcqParam: sCodes=[{0}], rValue={1}, rType={2}, sign={3}]", sCodes.Length > 0 ? sCodes[0] : "", rValue, rType, sign);
    }

    public class DataParam : AcqParam
    {
        public DataParam(SensorCode[] _sCodes, RawValue _rValue, RawType _rType, float _sign, SensPosition ideal)
            : base(_sCodes, _rValue, _rType, _sign, ideal) { }
    }

    public class ControlParam : AcqParam
    {
        public float th;
        public ControlParam(SensorCode[] _sCodes, RawValue _rValue, RawType _rType, float _sign, float _th)
            : base(_sCodes, _rValue, _rType, _sign, SensPosition.STAND_FORWARD) => th = _th;
    }

    /// <summary>One supported pair of the catalogue's sensor and calibration positions.</summary>
    private readonly record struct CalibRow(BodyPos body, SensArrangement arrangement, string key, SensPosition position,
        ActivityMgr.STRAP_STATE strap, ActivityMgr.POSITION_STATE place);

    /// <summary>Keyed by sensor position, then calibration position, as the catalogue stores them.</summary>
    private static readonly Dictionary<(string sensorPos, string calibPos), CalibRow> CalibTable = new()
    {
        [("SENSOR_CHEST", "CALIB_STAND")] = new(BodyPos.STAND, SensArrangement.LEGS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.TRUNK, ActivityMgr.POSITION_STATE.STANDING_CHAIR),
        [("SENSOR_THIGH", "CALIB_STAND")] = new(BodyPos.STAND, SensArrangement.LEGS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.THIGH, ActivityMgr.POSITION_STATE.STANDING_CHAIR),
        [("SENSOR_THIGH", "CALIB_SUPINE")] = new(BodyPos.LYING_UP, SensArrangement.LEGS, "supine", SensPosition.LAY_UP, ActivityMgr.STRAP_STATE.THIGH, ActivityMgr.POSITION_STATE.SUPINE),
        [("SENSOR_THIGH", "CALIB_SITTING")] = new(BodyPos.SIT, SensArrangement.LEGS, "sit", SensPosition.LAY_UP, ActivityMgr.STRAP_STATE.THIGH, ActivityMgr.POSITION_STATE.SIT_FAR),
        [("SENSOR_TIBIA", "CALIB_STAND")] = new(BodyPos.STAND, SensArrangement.LEGS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.TIBIA, ActivityMgr.POSITION_STATE.STANDING_CHAIR),
        [("SENSOR_TIBIA", "CALIB_SUPINE")] = new(BodyPos.LYING_UP, SensArrangement.LEGS, "supine", SensPosition.LAY_UP, ActivityMgr.STRAP_STATE.TIBIA, ActivityMgr.POSITION_STATE.SUPINE),
        [("SENSOR_TIBIA", "CALIB_SITTING")] = new(BodyPos.SIT, SensArrangement.LEGS, "sit", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.TIBIA, ActivityMgr.POSITION_STATE.TABLE),
        [("SENSOR_FOOT", "CALIB_STAND")] = new(BodyPos.LYING_UP, SensArrangement.LEGS, "sit", SensPosition.LAY_UP, ActivityMgr.STRAP_STATE.FOOT, ActivityMgr.POSITION_STATE.STANDING_CHAIR),
        [("SENSOR_FOOT", "CALIB_SUPINE")] = new(BodyPos.LYING_UP, SensArrangement.LEGS, "sit", SensPosition.FOOT_SUPINE, ActivityMgr.STRAP_STATE.FOOT, ActivityMgr.POSITION_STATE.SUPINE),
        [("SENSOR_FOOT", "CALIB_SITTING")] = new(BodyPos.LYING_UP, SensArrangement.LEGS, "sit", SensPosition.LAY_UP, ActivityMgr.STRAP_STATE.FOOT, ActivityMgr.POSITION_STATE.SIT_FAR),
        [("SENSOR_ARM", "CALIB_STAND")] = new(BodyPos.STAND, SensArrangement.ARMS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.ARM, ActivityMgr.POSITION_STATE.STANDING_CHAIR),
        [("SENSOR_ARM", "CALIB_SITTING")] = new(BodyPos.STAND, SensArrangement.ARMS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.ARM, ActivityMgr.POSITION_STATE.SIT_FAR),
        [("SENSOR_WRIST", "CALIB_STAND")] = new(BodyPos.STAND, SensArrangement.ARMS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.WRIST, ActivityMgr.POSITION_STATE.STANDING_CHAIR),
        [("SENSOR_WRIST", "CALIB_SITTING")] = new(BodyPos.SIT, SensArrangement.ARMS, "sit", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.WRIST, ActivityMgr.POSITION_STATE.SIT_FAR),
    };

    /// <summary>
    /// The calibration parameters and the guide's placement states of a catalogue exercise, from its calibration
    /// position ("CALIB_STAND", "CALIB_SUPINE", "CALIB_SITTING") and sensor position ("SENSOR_CHEST", …). A pair
    /// without a row (or a missing position) gives no parameters and the three NONE states. Exact comparison.
    /// </summary>
    public static void GetCalibrationParameters(string? calibPos, string? sensorPos,
        out ActivityMgr.SENSOR_LOCATION sensorLocation, out ActivityMgr.STRAP_STATE strapState,
        out ActivityMgr.POSITION_STATE positionState, out CalibParams? result)
    {
        sensorLocation = ActivityMgr.SENSOR_LOCATION.NONE;
        strapState = ActivityMgr.STRAP_STATE.NONE;
        positionState = ActivityMgr.POSITION_STATE.NONE;
        result = null;
        if (calibPos == null || sensorPos == null || !CalibTable.TryGetValue((sensorPos, calibPos), out var row)) return;

        result = new CalibParams(row.body, row.arrangement, SensOrientation.O_FRONTAL, row.key, 1f,
            new Dictionary<SensorCode, float> { [SensorCode.S1] = 25f },
            new Dictionary<SensorCode, float> { [SensorCode.S1] = 10f },
            row.position);
        sensorLocation = ActivityMgr.SENSOR_LOCATION.POCKET;
        strapState = row.strap;
        positionState = row.place;
    }

    /// <summary>The opening parameters of the Xsens sensor an activity uses.</summary>
    public class SensorParams : DeviceParams
    {
        public SensorParams(int freq, int accFs, int gyroFs, int offTime, PacketType packetType, bool upsideDown, bool stream)
            : base(QXDeviceMgr.DeviceVendors.XSENS, InputDevice.DeviceType.EXEL_S3, SensorCode.XSens,
                freq, accFs, gyroFs, offTime, packetType, upsideDown, stream) { }
    }

    /// <summary>The end of an activity: the rest before the next one and whether it was skipped.</summary>
    public class NextEvt : EventNotification.Notification
    {
        public float delay;
        public bool skipped;

        public NextEvt(Component aSender, float delay = 0f, bool skipped = false, bool toOtherPopup = false)
            : base(aSender, toOtherPopup)
        {
            this.delay = delay;
            this.skipped = skipped;
        }
    }

    public class NextSequence : EventNotification.Notification
    {
        public NextSequence(Component aSender, bool toOtherPopup = false) : base(aSender, toOtherPopup) { }
    }

    public class ReplayTutorialEvt : EventNotification.Notification
    {
        public ReplayTutorialEvt(Component aSender, bool toOtherPopup = false) : base(aSender, toOtherPopup) { }
    }
}
