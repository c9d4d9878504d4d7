namespace MiravonHome.Engine;

/// <summary>One activity of a session, with the notifications that move the session on.</summary>
public class Activity
{
    public enum Typology { STABILITY = 0, MOVEMENT = 1, REPETITION = 2, ISOMETRIC = 3, DYNAMIC = 4, SANVORIX = 5, GAME = 6 }

    public enum Side { NONE = 0, LEFT = 1, RIGHT = 2 }

    public Typology typology;
    /// <summary>The side of the body that works.</summary>
    public Side side { get; set; }
    public RealTimeLogic? rtLogic;

    /// <summary>Calibration parameters of the activity; none when its postures need no calibration.</summary>
    public CalibParams? calibParams;
    public ActivityMgr.STRAP_STATE strapState = ActivityMgr.STRAP_STATE.NONE;
    public ActivityMgr.POSITION_STATE positionState = ActivityMgr.POSITION_STATE.NONE;
    public ActivityMgr.SENSOR_LOCATION sensorLocation = ActivityMgr.SENSOR_LOCATION.NONE;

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
