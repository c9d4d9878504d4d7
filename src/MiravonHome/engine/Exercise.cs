/*
 * Holds the settings of a biofeedback exercise and builds it from text rows. The row overload of
 * exerFactory parses the columns and hands them to the long overload, which creates a
 * RepetitionExercise or a StabilityExercise with its logic. That overload then picks the work
 * target, for repetitions possibly from the patient's stored maximum, and derives targets and
 * graph range from it, changing signs where needed. SetAngRange, init and the logic's reset run
 * last, in that order, because they follow the values set before them. Afterwards start, stop,
 * reset and the score are passed on to rtLogic.
 */
using System.Globalization;

namespace MiravonHome.Engine;

/// <summary>
/// A biofeedback exercise: the activity with its target angles, the angle ranges of the graph, the timing profile of
/// one repetition and the balance targets. <see cref="exerFactory"/> builds one from a prescribed row and its
/// catalogue row. The logic's worker reads the targets and the profile; they do not change while a set runs.
/// </summary>
public abstract class Exercise : Activity
{
    public enum Verse { UP = 0, DOWN = 1 }

    public float minWork { get; set; }
    public float maxWork { get; set; }
    public float workIdeal { get; set; }
    public float restIdeal { get; set; }
    public float origWorkIdeal { get; set; }
    public float origRestIdeal { get; set; }
    public float maxAngRange { get; set; }
    public float minAngRange { get; set; }
    /// <summary>
    /// Stays at -999 until the factory copies in the final angle range, as does minGraphRange.
    /// </summary>
    public float maxGraphRange { get; set; } = -999;
    public float minGraphRange { get; set; } = -999;
    public float isoDuration { get; set; } = -1;
    public int order { get; set; }
    public float angOffset { get; set; }
    public string id { get; set; } = "";
    public float rest_init { get; set; }
    public float trans_up_1 { get; set; }
    public float work_1 { get; set; }
    public float trans_down_1 { get; set; }
    public float rest_1 { get; set; }
    public float trans_up_2 { get; set; }
    public float work_2 { get; set; }
    public float trans_down_2 { get; set; }
    public float rest_2 { get; set; }
    public float targetMeanMax { get; set; } = 1;
    public float targetRest { get; set; }
    public float targetMaxVariance { get; set; } = 10;
    public float targetDtVariance { get; set; } = 5;
    public float targetSway { get; set; } = 2;
    public float targetSwayVariance { get; set; } = 0.5f;
    public bool doubleRepetition { get; set; }
    public bool calib_required { get; set; }
    public float maximal { get; set; }
    public Verse verse = Verse.UP;
    /// <summary>Voice clips of the exercise by intention; the factory builds none.</summary>
    public Dictionary<AudioMessenger.Intention, IntentionAudioBank>? audioBanks { get; set; }

    /// <summary>
    /// One full cycle of the first repetition's four phases. The initial rest is not part of it;
    /// the factory adds rest_init once to the time of a repetition exercise.
    /// </summary>
    public float total_time_rep_1 => rest_1 + trans_up_1 + work_1 + trans_down_1;
    public float total_time_rep_2 => rest_2 + trans_up_2 + work_2 + trans_down_2;

    /// <summary>
    /// Sets starting values only: the factory later replaces sets and tools with the prescribed
    /// ones, while restTime keeps its 8 there. A null code or difficulty becomes an empty string in
    /// id, name and difficulty.
    /// </summary>
    protected Exercise(string code, string difficulty, CalibParams? calib, ActivityMgr.SENSOR_LOCATION location,
        ActivityMgr.STRAP_STATE strap, ActivityMgr.POSITION_STATE position, bool calibRequired) : base(code, calib)
    {
        id = name = code ?? "";
        this.difficulty = difficulty ?? "";
        restTime = 8;
        sets = 1;
        calib_required = calibRequired;
        sensorLocation = location;
        strapState = strap;
        positionState = position;
        tools = new List<Tools> { new(Tools.Type.NONE) };
    }

    public override void start(bool visual)
    {
        Debug.Log("Exercise started");
        rtLogic?.start(visual);
    }

    public override void stop(bool visual)
    {
        Debug.Log("Exercise stopped");
        rtLogic?.stop(visual);
    }

    public override void reset(int _currSet)
    {
        Debug.Log("Exercise reset");
        rtLogic?.reset(_currSet);
    }

    /// <summary>
    /// One star at most, earned once the logic has finished acquiring; without a logic it is 0.
    /// </summary>
    public override int stars() => rtLogic != null && rtLogic.doneAcquiring ? 1 : 0;
    public override int score() => rtLogic?.score ?? 0;

    /// <summary>Stored and queued by the exercise-result keeping, which is not part of this build yet.</summary>
    public override void SendResult(Activity act, string session_id) =>
        throw new NotSupportedException("The results of the exercise " + name + " are kept by the session result keeping");

    /// <summary>Keeps the exercise's best score in "bonus_exercises".</summary>
    public void addBonusExer() => ExerciseResult.addBonusExer(this);

    public abstract string PageName { get; }
    public abstract int TrophyIndex { get; }
    public abstract int ActivityDuration { get; }
    /// <summary>
    /// Hook for subclasses, called by the factory after it has computed minAngRange and maxAngRange
    /// and before it copies them to the graph range, so an override that changes them also changes
    /// the graph.
    /// </summary>
    public virtual void SetAngRange() { }

    // ---- the factory ----

    /// <summary>The exercise of one prescribed row; <paramref name="devMgr"/>, <paramref name="_exerMap"/> and the two graph bounds are not used.</summary>
    public static Exercise exerFactory(QXDeviceMgr? devMgr, string typology, int group, int sets, string anglePlane, string workSensorPosition,
        string calibPos, string sensorPos, string code, string side, string _difficulty, int repetition_ideal, float work_ideal,
        float control_delta, float duration, float duration_balance, Dictionary<string, Activity>? _exerMap, bool _doubleRep, string _tool,
        float rest_ideal, float angOffset, float minGraphRange, float maxGraphRange, int order, int abs_value, bool flip_left,
        float offset, int sign, float from_angle, bool calib_required, float rest_init, float trans_up_1, float work_1,
        float trans_down_1, float rest_1, float trans_up_2, float work_2, float trans_down_2, float rest_2, int division, bool show_side)
    {
        GetCalibrationParameters(calibPos, sensorPos, out var location, out var strap, out var position, out var calib);
        var sensor = new SensorParams(50, 16, 500, 240, PacketType.AO, true, false);
        var ideal = WorkPosition(workSensorPosition, side);
        var dataParams = AngleData(anglePlane, ideal);

        var manager = BLEListener.Instance?.DeviceManager?.QXDeviceMgr;
        // Only these two names, matched exactly, give a repetition exercise; any other typology
        // text becomes a stability exercise.
        bool repetition = typology == "TYPE_REP" || typology == "TYPE_ISO";
        Exercise e = repetition
            ? new RepetitionExercise(code, _difficulty, calib, location, strap, position, new RepetitionRTLogic(manager))
            : new StabilityExercise(code, _difficulty, calib, location, strap, position, new StabilityRTLogic(manager));
        e.sensorParams = new[] { sensor };
        e.freq = sensor.freq;
        e.dataParams = dataParams;

        e.group = e.realGroup = group;
        // A repetition exercise lasts its repetitions plus the single initial rest; a balance
        // exercise uses its own prescribed time.
        e.time = repetition ? duration + rest_init : duration_balance;
        e.sets = sets;
        e.order = order;
        e.absValue = abs_value > 0;
        e.from_angle = from_angle;
        e.angOffset += angOffset;

        // The sensor connected now, else the registered one; a sensor connecting later is taken at the start.
        e.rtLogic!.SensorAddress = SensorLogic.connectedSensorAddress();
        if (string.IsNullOrEmpty(e.rtLogic.SensorAddress))
            Debug.LogWarning("Exercise " + code + " built without a sensor; it waits for one");

        e.division = division;
        e.rest_init = rest_init;
        e.trans_up_1 = trans_up_1;
        e.work_1 = work_1;
        e.trans_down_1 = trans_down_1;
        e.rest_1 = rest_1;
        e.trans_up_2 = trans_up_2;
        e.work_2 = work_2;
        e.trans_down_2 = trans_down_2;
        e.rest_2 = rest_2;
        e.calib_required = calib_required;
        e.showSide = show_side;

        // W is the prescribed work angle, R the rest angle and F the work angle to aim at, which a
        // stored maximum can move away from W.
        float W = work_ideal, R = rest_ideal, F;
        if (repetition)
        {
            // A point on the way from rest to work, set by the percentage. At 80 percent, W = 90
            // and R = 10 would give 74. It is also the target F when no usable maximum is stored.
            e.minWork = (W - R) / 100f * DataLogicValue.work_percentage_minimum + R;
            F = e.minWork;
            var stored = StoredMaximum(code, side);
            // A maximum counts in the prescription's own range or in its mirror (kept in the logic's negated frame);
            // any other value belongs to another prescription.
            if (stored is float h)
            {
                // Sorting the bounds makes the test work when the work angle is below the rest
                // angle. With W = -60 and R = 0 the range is -60 to 0; a stored 45 is outside it
                // but inside the mirror 0 to 60, so F becomes -45.
                float lo = Math.Min(W, R), hi = Math.Max(W, R);
                if (h >= lo && h <= hi) F = h;
                else if (h >= -hi && h <= -lo) F = -h;
            }
        }
        else F = W;

        e.flip_left = flip_left;
        e.maxWork = W;
        // The target may differ from the prescription, so origWorkIdeal keeps W beside it.
        e.workIdeal = F;
        e.origWorkIdeal = W;
        e.restIdeal = R;
        e.origRestIdeal = R;
        e.offset = offset;
        e.sign = sign;

        // Margins of the graph beyond work and rest: 20 percent of W but at least 10, and 10
        // percent of R but at least 5. W = 90 gives a = 18, and R = 20 gives b = 5.
        float a = (float)Math.Max(10, Math.Abs(0.2 * W)), b = (float)Math.Max(5, Math.Abs(0.1 * R));
        // Zero counts as either sign, so a rest angle of 0 matches a work angle on both sides.
        bool sameSign = (F >= 0 && R >= 0) || (F <= 0 && R <= 0);
        e.verse = Verse.UP;
        // Work lies farther from zero than rest, on the same side, so absolute values keep work
        // above rest. F = W = -90 with R = -10 gives targets 90 and 10 and a range of 5 to 108.
        if (sameSign && Math.Abs(F) > Math.Abs(R))
        {
            e.maxAngRange = a + Math.Abs(W);
            e.minAngRange = Math.Abs(R) - b;
            e.targetMeanMax = Math.Abs(F);
            e.targetRest = Math.Abs(R);
            e.minWork = Math.Abs(e.minWork);
            e.maxWork = Math.Abs(e.maxWork);
        }
        else if (F > R)
        {
            // Work is already above rest here, so the signs stay. F = W = 30 with R = -40 gives a
            // range of -45 to 40.
            e.maxAngRange = a + W;
            e.minAngRange = R - b;
            e.targetMeanMax = F;
            e.targetRest = R;
        }
        else if ((F >= 0 && R >= 0) || (F > 0 && R < 0) || (F < 0 && R > 0))
        {
            // Work is not above rest, so the angles are negated to put it on top. F = W = 20 with
            // R = 70 gives targets -20 and -70 and a range of -77 to -10. The ideals and work
            // limits must be negated too, to stay in the same frame.
            e.maxAngRange = a - W;
            e.minAngRange = -R - b;
            e.targetMeanMax = -F;
            e.targetRest = -R;
            e.workIdeal = -F;
            e.restIdeal = -R;
            e.minWork = -e.minWork;
            e.maxWork = -e.maxWork;
        }
        else
        {
            e.maxAngRange = -R - b;
            e.minAngRange = a - W;
            e.targetMeanMax = -F;
            e.targetRest = -R;
            e.minWork = -e.minWork;
            e.maxWork = -e.maxWork;
        }

        e.SetAngRange();
        // Must follow SetAngRange, otherwise the graph would miss a subclass's adjustment.
        e.minGraphRange = e.minAngRange;
        e.maxGraphRange = e.maxAngRange;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "min graph range: {0}, max graph range: {1}, work: {2}, rest: {3}",
            e.minGraphRange, e.maxGraphRange, F, R));

        e.repetitions = repetition_ideal;
        e.doubleRepetition = _doubleRep;
        e.tools = ParseTools(_tool);
        // Only the first control parameter takes the threshold; a null or empty array is passed
        // over.
        if (e.controlParams is { Length: > 0 } cp) cp[0].th = control_delta;
        e.side = side switch { "left" => Side.LEFT, "right" => Side.RIGHT, _ => Side.NONE };

        // Both calls come after the targets, profile, side and repetitions are set, so they find
        // those values complete. Move new settings that the logic reads above this line.
        e.init(e);
        e.rtLogic.reset(0);

        var media = CatalogueMedia(code);
        // A code without catalogue media keeps the names it already has.
        if (media != null)
        {
            e.tutVideoName = e.videoName = media.GetValueOrDefault("video", "") + ".mp4";
            e.tutAudio = media.GetValueOrDefault(AudioColumn(Helper.Data()?.language), "") + ".mp3";
        }
        return e;
    }

    /// <summary>The patient's registered maximum of the exercise for a side, when the side it was registered for fits.</summary>
    private static float? StoredMaximum(string code, string side)
    {
        // Returning null makes the caller keep its computed minimum work as the target.
        if (!DB.HasInstance) return null;
        // Every side other than "left" reads the right column; the registered side is checked
        // below, so an empty side needs a row registered for "both" or for an empty side.
        string column = side == "left" ? "left_maximal" : "right_maximal";
        var rows = DB.Instance.Get("exercises_maximals", new[] { column, "registered_side" },
            new Dictionary<string, string> { ["code"] = code, ["patient_id"] = User.id });
        if (rows.Count == 0) return null;
        var registered = rows[0]["registered_side"];
        if (registered != "both" && registered != side) return null;
        // Unparsable text gives null and not 0, because 0 could fall within the range and be taken
        // as a real maximum.
        return float.TryParse(rows[0][column], NumberStyles.Float, CultureInfo.InvariantCulture, out var h) ? h : null;
    }

    /// <summary>
    /// Lookup is case-sensitive, so "towel" matches and "TOWEL" does not.
    /// </summary>
    private static readonly Dictionary<string, Tools.Type> ToolNames = new()
    {
        ["STEP"] = Tools.Type.STEP, ["ELASTIC_BAND"] = Tools.Type.ELASTIC_BAND, ["FITBALL"] = Tools.Type.FIT_BALL,
        ["BALL"] = Tools.Type.SMALL_BALL, ["towel"] = Tools.Type.TOWEL, ["PILLOW"] = Tools.Type.PILLOW,
        ["BALANCE_CUSHION"] = Tools.Type.UNSTABLE_PILLOW, ["CHAIR"] = Tools.Type.CHAIR, ["CHAIR_WITH_ARMREST"] = Tools.Type.CHAIR_ARMREST,
        ["PHYSIO_CUSHION"] = Tools.Type.PHYSIO_CUSHION, ["TENNIS_BALL"] = Tools.Type.TENNIS_BALL, ["SLIDERS"] = Tools.Type.SLIDER,
        ["DUMBBELL"] = Tools.Type.DUMBBELL, ["TWOCHAIRS"] = Tools.Type.TWOCHAIRS, ["STICK"] = Tools.Type.STICK, ["TABLE"] = Tools.Type.TABLE,
    };

    /// <summary>
    /// Empty text means no tool and gives a single NONE entry. Names are not trimmed and unknown
    /// ones are dropped, so a text of only unknown names gives an empty list.
    /// </summary>
    public static List<Tools> ParseTools(string? tool)
    {
        if (string.IsNullOrEmpty(tool)) return new List<Tools> { new(Tools.Type.NONE) };
        var list = new List<Tools>();
        foreach (var item in tool.Split(','))
            if (ToolNames.TryGetValue(item, out var t)) list.Add(new Tools(t));
        return list;
    }

    /// <summary>
    /// The exercise of a prescribed row ("exercises" or "plans_seq") and the catalogue row of its code, as the session
    /// builders pass them; none (logged) when a column the factory needs is missing or is not a number.
    /// </summary>
    public static Exercise? exerFactory(IReadOnlyDictionary<string, string> exercise, IReadOnlyDictionary<string, string> catalogue, int order)
    {
        // Read outside the try so that the catch can name the exercise in its log.
        string code = exercise.GetValueOrDefault("code", "");
        try
        {
            string difficulty = exercise.GetValueOrDefault("difficulty", "");
            // Throwing FormatException is how a bad row leaves the nested parsers; the catch below
            // turns it into null.
            string Text(IReadOnlyDictionary<string, string> row, string column) =>
                row.TryGetValue(column, out var v) ? v : throw new FormatException("the column \"" + column + "\" is missing");
            float Float(IReadOnlyDictionary<string, string> row, string column)
            {
                var v = Text(row, column);
                // A blank cell counts as 0, unlike a missing column, which stops the build.
                if (string.IsNullOrWhiteSpace(v)) return 0;
                return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                    ? f : throw new FormatException("the column \"" + column + "\" holds \"" + v + "\", not a number");
            }
            // Goes through Float, so "3.0" is accepted and "3.7" is cut to 3.
            int Int(IReadOnlyDictionary<string, string> row, string column) => (int)Float(row, column);

            // The order matters, as the entries are used by index: 0 is the initial rest, 1 to 4
            // the first repetition, 5 to 8 the second.
            float[] profile = new[] { "rest_init", "trans_up_1", "work_1", "trans_down_1", "rest_1", "trans_up_2", "work_2", "trans_down_2", "rest_2" }
                .Select(c => Float(catalogue, c)).ToArray();
            // The difficulty is part of the column name, so one without a matching column ends in
            // a null result.
            int reps = Int(catalogue, "repetition_" + difficulty);
            // The profile describes two repetitions, so half their sum is the average length of
            // one. Cycles of 8 and 10 with 6 repetitions give 54. Entry 0 is left out because the
            // long overload adds it.
            float duration = 0.5f * (profile[1] + profile[2] + profile[3] + profile[4] + profile[5] + profile[6] + profile[7] + profile[8]) * reps;
            string tools = "";
            // Joined with commas because ParseTools splits on them; without a database or an id
            // the text stays empty and means no tool.
            if (DB.HasInstance && catalogue.TryGetValue("id", out var catalogueId))
                tools = string.Join(",", DB.Instance.Get("used_exercises_tools", new[] { "tool_id" },
                    new Dictionary<string, string> { ["exercise_id"] = catalogueId }).Select(r => r["tool_id"]));

            // Arguments go by position and many neighbours are floats, so swapping two still
            // compiles. The literals are control_delta -1, no exercise map, no double repetition,
            // and 0 for angOffset and both graph bounds.
            return exerFactory(null, Text(catalogue, "exercise_typology"), Int(exercise, "sorting"), Int(exercise, "sets"),
                Text(catalogue, "work_angle"), Text(catalogue, "work_sensor_position"), Text(catalogue, "calibration_position"),
                Text(catalogue, "sensor_position"), code, exercise.GetValueOrDefault("side", ""), difficulty, reps,
                Float(catalogue, "angle_work_hard"), -1, duration, Float(catalogue, "time_" + difficulty), null, false, tools,
                Float(catalogue, "angle_rest_easy"), 0, 0, 0, order, Int(catalogue, "abs_value"), Text(catalogue, "flip_left") == "1",
                Float(catalogue, "offset"), Int(catalogue, "sign"), Float(catalogue, "from_angle"),
                Text(catalogue, "require_calibration") == "1", profile[0], profile[1], profile[2], profile[3], profile[4],
                profile[5], profile[6], profile[7], profile[8], Int(exercise, "division"), exercise.GetValueOrDefault("show_side", "") == "1");
        }
        catch (FormatException e)
        {
            // Only format errors end here; other exceptions, such as one from the database, reach
            // the caller.
            Debug.LogError("Exercise " + code + " not built: " + e.Message);
            return null;
        }
    }
}
