using System.Globalization;

namespace MiravonHome.Games;

public abstract partial class Game
{
    /// <summary>
    /// The game activity of one game code, bound to the game-input logic its typology names. <paramref name="exerMap"/>,
    /// <paramref name="tool"/>, the two graph bounds and <paramref name="control_delta"/> are accepted and not used.
    /// A typology that names no game-input logic builds nothing: the error is thrown to the caller.
    /// </summary>
    public static Game gameFactory(QXDeviceMgr? devMgr, string typology, string calibPos, string sensorPos, string anglePlane,
        string workSensorPosition, string code, string objectType, int sets, string side, string difficulty, int repetition_ideal,
        float work_ideal, float control_delta, float duration, Dictionary<string, string>? exerMap, bool doubleRep, string tool,
        float rest_ideal, float angOffset, float minGraphRange, float maxGraphRange, int order, int abs_value, bool flip_left,
        float? work_video_time, float? rest_video_time, float offset, int sign, float from_angle, float rest_initial_time_div)
    {
        var manager = devMgr ?? BLEListener.Instance?.DeviceManager?.QXDeviceMgr;
        var calib = DefaultCalibration();
        GetCalibrationParameters(calibPos, sensorPos, out var location, out var strap, out var position, out var fromTable);
        if (fromTable != null) calib = fromTable;

        var sensor = new SensorParams(50, 16, 500, 240, PacketType.AO, true, false);
        var ideal = WorkPosition(workSensorPosition, side);
        var dataParams = AngleData(anglePlane, ideal, horizontalSagittal: true);

        RealTimeLogic logic = typology switch
        {
            "TYPE_FRONTALPLANE" => new FrontalPlaneMovRTLogic(manager),
            "TYPE_KEY" => new KeyRtLogic(manager),
            "TYPE_CUTROTATION" => new CutRotationRTLogic(manager),
            "TYPE_ONLYHORIZONTAL" => new OnlyHorizontalRTLogic(manager),
            "TYPE_POURING" => new PouringRTLogic(manager),
            "TYPE_ANALOGSTICK" => new AnalogStickRTLogic(manager),
            _ => throw new ArgumentException("No game logic for the typology " + typology, nameof(typology)),
        };
        logic.SensorAddress = MotionSensorAddress();

        var g = new GenericGame("01", calib, location, strap, position, logic)
        {
            name = code,
            smartObject = objectType,
            sensorParams = new[] { sensor },
            dataParams = dataParams,
            controlParams = Array.Empty<ControlParam>(),
            difficulty = difficulty,
            time = 0,
            restTime = 8,
            repetitions = 0,
            sets = 1,
            tutorial = true,
        };
        g.freq = sensor.freq;
        g.init(g);

        g.rest_initial_time_div = rest_initial_time_div;
        g.sets = sets;
        g.order = order;
        g.from_angle = from_angle;
        g.time = duration + rest_initial_time_div;
        g.angOffset += angOffset;
        g.absValue = abs_value > 0;
        g.workIdeal = g.origWorkIdeal = g.maxWork = work_ideal;
        g.restIdeal = g.origRestIdeal = rest_ideal;
        g.offset = offset;
        g.work_video_time = work_video_time;
        g.rest_video_time = rest_video_time;
        g.flip_left = flip_left;
        g.sign = sign;

        g.SetAngRange();
        g.minGraphRange = g.minAngRange;
        g.maxGraphRange = g.maxAngRange;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "min graph range: {0}, max graph range: {1}, work: {2}, rest: {3}",
            g.minGraphRange, g.maxGraphRange, g.workIdeal, g.restIdeal));

        g.pointerMovement = PointerMovements.TryGetValue(code, out var movement) ? movement : 0;
        g.repetitions = repetition_ideal;
        g.doubleRepetition = doubleRep;
        g.tools = new List<Tools>
        {
            new(objectType switch
            {
                "Glass" => Tools.Type.GLASS,
                "Plate" => Tools.Type.PLATE,
                "Joystick" => Tools.Type.JOYSTICK,
                _ => Tools.Type.NONE,
            }),
        };
        g.side = side switch { "left" => Side.LEFT, "right" => Side.RIGHT, _ => Side.NONE };

        g.init(g);
        g.reset(0);
        return g;
    }

    /// <summary>
    /// The games whose play needs more of the simulated sensor's mouse than the rule of every activity, by code: the
    /// angle their logic reads once the movement is complete (the bridge all the way down; the Unlocker's dial turned
    /// to its 50, half a turn either way).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, float> PointerMovements = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        [Drawbridge.DrawbridgeScene.GameName] = -Drawbridge.DrawbridgeGameHandler.DownAngle,
        ["Unlocker"] = 180,
    };

    private static CalibParams DefaultCalibration() => new(BodyPos.STAND, SensArrangement.LEGS, SensOrientation.O_FRONTAL, "stand", 1f,
        new Dictionary<SensorCode, float> { [SensorCode.S1] = 25f },
        new Dictionary<SensorCode, float> { [SensorCode.S1] = 10f },
        SensPosition.STAND_FORWARD);

    /// <summary>The first connected motion sensor (an Xsens or Movella by name); empty when none is connected.</summary>
    private static string MotionSensorAddress()
    {
        var devices = BLEListener.Instance?.DeviceManager?.ConnectedDevices;
        if (devices != null)
            foreach (var d in devices)
            {
                var lower = (d.Name ?? "").ToLowerInvariant();
                if (lower.Contains("xsens") || lower.Contains("movella")) return d.Address;
            }
        return "";
    }
}
