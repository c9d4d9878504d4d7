namespace MiravonHome.Engine;

/// <summary>
/// The jump test as far as its logic reads it: which sensor value to take (acceleration or angular velocity, one axis,
/// a sign), the jumps to do, the maximum time and the page. Its rows, results and page come with the session builder.
/// </summary>
public class DynamicExercise : Activity
{
    public JumpPage? page;
    public string component { get; set; } = "z";
    public int minToFind { get; set; }
    public float thresholdMax { get; set; }
    public float percThreshold { get; set; }
    public string inputWanted { get; set; } = "accelerometer";
    public float maxTime { get; set; }

    public DynamicExercise(string _code, JumpPage? _page) : base(_code, null)
    {
        name = _code;
        page = _page;
        rtLogic = new JumpExercisesLogic(BLEListener.Instance?.DeviceManager?.QXDeviceMgr);
    }

    /// <summary>
    /// The jump test of a prescribed row, from its catalogue row, its prescription row and its jump row (each column
    /// as stored text). A value that does not parse stops the build.
    /// </summary>
    public DynamicExercise(string _code, JumpPage? _page, IReadOnlyDictionary<string, string> fromUsedExercisesTable,
        IReadOnlyDictionary<string, string> fromExercisesTable, IReadOnlyDictionary<string, string> fromJumpExercisesTable)
        : this(_code, _page)
    {
        var dct = fromUsedExercisesTable;
        var row = fromExercisesTable;
        var jump = fromJumpExercisesTable;
        static int Int(IReadOnlyDictionary<string, string> r, string c) =>
            int.Parse(r[c], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
        static float Float(IReadOnlyDictionary<string, string> r, string c) =>
            float.Parse(r[c], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);

        code = name = _code;
        tools = new List<Tools> { new(Tools.Type.NONE) };
        division = Int(row, "division");
        group = Int(row, "sorting");
        sets = Int(row, "sets");
        tutVideoName = videoName = dct["video"] + ".mp4";
        side = row["side"] switch { "left" => Side.LEFT, "right" => Side.RIGHT, _ => Side.NONE };
        showSide = row["show_side"] == "1";
        GetCalibrationParameters(dct["calibration_position"], dct["sensor_position"], out var location, out var strap, out var position, out var calib);
        calibParams = calib;
        sensorLocation = location;
        strapState = strap;
        positionState = position;
        component = jump["input_component"];
        minToFind = Int(jump, "local_count");
        thresholdMax = Float(jump, "threshold_max");
        percThreshold = Float(jump, "threshold_perc") / 100f;
        inputWanted = jump["input_type"].ToLowerInvariant();
        difficulty = row["difficulty"];
        repetitions = Int(dct, "repetition_" + difficulty);
        maxTime = Float(dct, "time_" + difficulty);
        sign = Int(dct, "sign");
        realGroup = group;
    }

    public override Typology typology => Typology.DYNAMIC;
    public string PageName => "JumpPage";

    /// <summary>The page's elapsed time.</summary>
    public override float time { get => page?.time ?? 0; set { } }

    public override void start(bool visual)
    {
        Debug.Log("Exercise " + code + " started");
        rtLogic?.start(visual);
    }

    public override void stop(bool visual)
    {
        Debug.Log("Exercise " + code + " stopped");
        rtLogic?.stop(visual);
    }

    public override void reset(int _currSet)
    {
        Debug.Log("Exercise " + code + " reset");
        rtLogic?.reset(_currSet);
    }

    public override Experience GetExperience() => new(0, 0);
    public override float GetExperienceValue() => 0;

    /// <summary>All jumps done earns 60, the time part 40 × the maximum time over the time taken (40 past it, or at 0 s).</summary>
    public override float GetResultValue()
    {
        int d = page?.jumpsDone ?? 0, n = repetitions;
        float t = page?.time ?? 0, T = maxTime;
        int completion = n > 0 ? d / n : 0;
        float timePart = t > 0 && t <= T ? T / t * 0.4f * 100 : 40;
        return completion * 0.6f * 100 + timePart;
    }

    /// <summary>Queues the "activity_jump_result" body and keeps the result's row.</summary>
    public override void SendResult(Activity act, string session_id) => ExerciseResult.SendJump(this, act, session_id);

    public override int stars() => 0;
    public override int score() => (int)GetResultValue();
}
