/*
 * Checks how the activity model turns prescription words and constructor values into engine
 * settings: sensor parameters, calibration postures, planes, tools and the started state. The
 * calibration tests pass a pair of strings to GetCalibrationParameters and compare the parameters
 * and three guide states it hands back. Tests that need a device, a clock or a store create an
 * EngineRig, which replaces static state and must be disposed so that the next test starts from
 * the usual settings.
 */
using MiravonHome.Engine;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Engine;

public class ActivityTests
{
    [Fact]
    public void Sensor_parameters_of_an_activity_are_those_of_an_Xsens_sensor_in_the_given_order()
    {
        // The four numbers all differ and so do the two flags, so a swap of two arguments of the
        // same type shows up in the last assertion.
        var p = new Activity.SensorParams(60, 8, 2000, 30, default, true, false);
        Assert.Equal(QXDeviceMgr.DeviceVendors.XSENS, p.vendor);
        Assert.Equal(InputDevice.DeviceType.EXEL_S3, p.type);
        Assert.Equal(SensorCode.XSens, p.code);
        Assert.Equal((60, 8, 2000, 30, true, false), (p.freq, p.accFs, p.gyroFs, p.offTime, p.upsideDown, p.stream));
    }

    [Theory]
    [InlineData(Activity.Typology.REPETITION, 0)]
    [InlineData(Activity.Typology.STABILITY, 2)]
    public void The_trophy_index_follows_the_exercise_kind(Activity.Typology typology, int index)
    {
        // The theory value only picks the class to construct; the exercise must then report that
        // same typology itself.
        Exercise e = typology == Activity.Typology.REPETITION
            ? new RepetitionExercise("E1", "easy", null, default, default, default, null)
            : new StabilityExercise("E1", "easy", null, default, default, default, null);
        Assert.Equal(typology, e.typology);
        Assert.Equal(index, e.TrophyIndex);
    }

    /// <summary>
    /// The expected posture cannot be worked out from the calibration name alone. SENSOR_FOOT
    /// expects LYING_UP and the key "sit" for all three calibrations, and SENSOR_ARM with
    /// CALIB_SITTING expects a standing body although its guide state is SIT_FAR. When a pair
    /// changes, change its row as a whole.
    /// </summary>
    [Theory]
    [InlineData("SENSOR_CHEST", "CALIB_STAND", BodyPos.STAND, SensArrangement.LEGS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.TRUNK, ActivityMgr.POSITION_STATE.STANDING_CHAIR)]
    [InlineData("SENSOR_THIGH", "CALIB_STAND", BodyPos.STAND, SensArrangement.LEGS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.THIGH, ActivityMgr.POSITION_STATE.STANDING_CHAIR)]
    [InlineData("SENSOR_THIGH", "CALIB_SUPINE", BodyPos.LYING_UP, SensArrangement.LEGS, "supine", SensPosition.LAY_UP, ActivityMgr.STRAP_STATE.THIGH, ActivityMgr.POSITION_STATE.SUPINE)]
    [InlineData("SENSOR_THIGH", "CALIB_SITTING", BodyPos.SIT, SensArrangement.LEGS, "sit", SensPosition.LAY_UP, ActivityMgr.STRAP_STATE.THIGH, ActivityMgr.POSITION_STATE.SIT_FAR)]
    [InlineData("SENSOR_TIBIA", "CALIB_STAND", BodyPos.STAND, SensArrangement.LEGS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.TIBIA, ActivityMgr.POSITION_STATE.STANDING_CHAIR)]
    [InlineData("SENSOR_TIBIA", "CALIB_SUPINE", BodyPos.LYING_UP, SensArrangement.LEGS, "supine", SensPosition.LAY_UP, ActivityMgr.STRAP_STATE.TIBIA, ActivityMgr.POSITION_STATE.SUPINE)]
    [InlineData("SENSOR_TIBIA", "CALIB_SITTING", BodyPos.SIT, SensArrangement.LEGS, "sit", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.TIBIA, ActivityMgr.POSITION_STATE.TABLE)]
    [InlineData("SENSOR_FOOT", "CALIB_STAND", BodyPos.LYING_UP, SensArrangement.LEGS, "sit", SensPosition.LAY_UP, ActivityMgr.STRAP_STATE.FOOT, ActivityMgr.POSITION_STATE.STANDING_CHAIR)]
    [InlineData("SENSOR_FOOT", "CALIB_SUPINE", BodyPos.LYING_UP, SensArrangement.LEGS, "sit", SensPosition.FOOT_SUPINE, ActivityMgr.STRAP_STATE.FOOT, ActivityMgr.POSITION_STATE.SUPINE)]
    [InlineData("SENSOR_FOOT", "CALIB_SITTING", BodyPos.LYING_UP, SensArrangement.LEGS, "sit", SensPosition.LAY_UP, ActivityMgr.STRAP_STATE.FOOT, ActivityMgr.POSITION_STATE.SIT_FAR)]
    [InlineData("SENSOR_ARM", "CALIB_STAND", BodyPos.STAND, SensArrangement.ARMS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.ARM, ActivityMgr.POSITION_STATE.STANDING_CHAIR)]
    [InlineData("SENSOR_ARM", "CALIB_SITTING", BodyPos.STAND, SensArrangement.ARMS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.ARM, ActivityMgr.POSITION_STATE.SIT_FAR)]
    [InlineData("SENSOR_WRIST", "CALIB_STAND", BodyPos.STAND, SensArrangement.ARMS, "stand", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.WRIST, ActivityMgr.POSITION_STATE.STANDING_CHAIR)]
    [InlineData("SENSOR_WRIST", "CALIB_SITTING", BodyPos.SIT, SensArrangement.ARMS, "sit", SensPosition.STAND_FORWARD, ActivityMgr.STRAP_STATE.WRIST, ActivityMgr.POSITION_STATE.SIT_FAR)]
    public void A_supported_posture_gives_its_calibration_parameters_and_guide_states(string sensorPos, string calibPos,
        BodyPos body, SensArrangement arrangement, string key, SensPosition position,
        ActivityMgr.STRAP_STATE strap, ActivityMgr.POSITION_STATE place)
    {
        // The calibration comes first here, while the theory's columns start with the sensor. Both
        // are strings, so a swap would compile and give no parameters.
        Activity.GetCalibrationParameters(calibPos, sensorPos, out var location, out var strapState, out var positionState, out var p);

        Assert.NotNull(p);
        // Frontal orientation and a time of 1 are the same for all fourteen pairs, as are the two
        // thresholds and the POCKET location below; only body, arrangement, key and position vary
        // here.
        Assert.Equal((body, arrangement, SensOrientation.O_FRONTAL, key, 1f, position), (p!.bPos, p.sAgm, p.sOri, p.keyID, p.time, p.sPos));
        Assert.Equal(new Dictionary<SensorCode, float> { [SensorCode.S1] = 25f }, p.angleTHS);
        Assert.Equal(new Dictionary<SensorCode, float> { [SensorCode.S1] = 10f }, p.moveTHS);
        Assert.Equal(ActivityMgr.SENSOR_LOCATION.POCKET, location);
        Assert.Equal(strap, strapState);
        Assert.Equal(place, positionState);
    }

    /// <summary>
    /// The first four rows are known words in unsupported combinations; with the fourteen supported
    /// pairs they cover all eighteen combinations of six sensors and three calibrations. The others
    /// show that matching is case-sensitive and that an empty or null word gives no parameters
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("CALIB_SUPINE", "SENSOR_CHEST")]
    [InlineData("CALIB_SUPINE", "SENSOR_ARM")]
    [InlineData("CALIB_SUPINE", "SENSOR_WRIST")]
    [InlineData("CALIB_SITTING", "SENSOR_CHEST")]
    [InlineData("calib_stand", "SENSOR_TIBIA")]
    [InlineData("CALIB_STAND", "SENSOR_tibia")]
    [InlineData("CALIB_STAND", "")]
    [InlineData(null, "SENSOR_TIBIA")]
    [InlineData("CALIB_STAND", null)]
    public void Any_other_pair_gives_no_parameters_and_no_states(string? calibPos, string? sensorPos)
    {
        Activity.GetCalibrationParameters(calibPos, sensorPos, out var location, out var strapState, out var positionState, out var p);
        Assert.Null(p);
        Assert.Equal(ActivityMgr.SENSOR_LOCATION.NONE, location);
        Assert.Equal(ActivityMgr.STRAP_STATE.NONE, strapState);
        Assert.Equal(ActivityMgr.POSITION_STATE.NONE, positionState);
    }

    [Fact]
    public void Each_call_builds_its_own_threshold_tables()
    {
        Activity.GetCalibrationParameters("CALIB_STAND", "SENSOR_TIBIA", out _, out _, out _, out var a);
        Activity.GetCalibrationParameters("CALIB_STAND", "SENSOR_TIBIA", out _, out _, out _, out var b);
        // Changes one result in place. If the calls shared a dictionary, the 40 would also appear
        // in b and alter the calibration of other activities.
        a!.angleTHS[SensorCode.S1] = 40f;
        Assert.Equal(25f, b!.angleTHS[SensorCode.S1]);
    }
}

public class ActivityModelTests
{
    [Fact]
    public void Two_data_parameters_calibrate_the_single_Xsens_code_of_a_registered_sensor()
    {
        using var rig = new EngineRig(store: true);
        var e = Exercise.exerFactory(null, "TYPE_BALANCE", 0, 1, "ANGLE_FRONTAL_SAGITTAL", "WORK_POS_STAND_FORWARD", "CALIB_STAND", "SENSOR_CHEST",
            "BAL", "right", "easy", 0, 0, -1, 0, 30, null, false, "", 0, 0, 0, 0, 0, 0, false, 0, 1, 0, true, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, false);
        // The combined plane ANGLE_FRONTAL_SAGITTAL is split into two parameters, yet the exercise
        // must report the sensor code only once.
        Assert.Equal(2, e.dataParams.Length);
        // The rig has a device open, but without a stored sensor row there are no codes. The
        // insert below changes the answer of the same exercise, so the codes are looked up at each
        // read and an empty result is not kept.
        Assert.Empty(e.sensorCodes);
        MiravonHome.Store.DB.Instance.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = EngineRig.Address, ["sensor_type"] = "movella" }, false);
        Assert.Equal(new[] { SensorCode.XSens }, e.sensorCodes);
    }

    /// <summary>
    /// ACC and QUAT have no planes. An angle lists its own plane first and a second one after it,
    /// so order matters: ANGLE_HORIZONTAL gives HORIZONTAL and then FRONTAL.
    /// </summary>
    [Theory]
    [InlineData(Activity.RawValue.ACC, new Planes[0])]
    [InlineData(Activity.RawValue.QUAT, new Planes[0])]
    [InlineData(Activity.RawValue.ANGLE_FRONTAL, new[] { Planes.FRONTAL, Planes.SAGITTAL })]
    [InlineData(Activity.RawValue.ANGLE_HORIZONTAL, new[] { Planes.HORIZONTAL, Planes.FRONTAL })]
    public void The_planes_of_a_parameter_follow_its_quantity(Activity.RawValue value, Planes[] planes)
    {
        var p = new Activity.DataParam(new[] { SensorCode.S1, SensorCode.S2 }, value, Activity.RawType.ABSOLUTE, -1, SensPosition.LAY_UP);
        Assert.Equal(planes, p.planes);
        Assert.Equal("[AcqParam: sCodes=[S1], rValue=" + value + ", rType=ABSOLUTE, sign=-1]", p.ToString());
    }

    /// <summary>
    /// Running without a visual already counts as started, while STOPPED_ONLY_VISUAL no longer
    /// does.
    /// </summary>
    [Theory]
    [InlineData(RealTimeLogic.State.CREATED, false)]
    [InlineData(RealTimeLogic.State.INIZIALIZED, false)]
    [InlineData(RealTimeLogic.State.STARTED_NO_VISUAL, true)]
    [InlineData(RealTimeLogic.State.STARTED, true)]
    [InlineData(RealTimeLogic.State.STOPPED_ONLY_VISUAL, false)]
    [InlineData(RealTimeLogic.State.STOPPED, false)]
    public void An_activity_is_started_while_its_logic_runs(RealTimeLogic.State state, bool started)
    {
        using var rig = new EngineRig(sensor: false);
        // The state is set on the logic and not on the exercise, so isStarted has to follow
        // rtLogic.
        var e = new RepetitionExercise("EX", "easy", null, default, default, default, new RepetitionRTLogic(null) { mState = state });
        Assert.Equal(started, e.isStarted);
    }

    [Fact]
    public void Tools_are_equal_by_type_and_experiences_add()
    {
        Assert.Equal(new Activity.Tools(Activity.Tools.Type.STEP), new Activity.Tools(Activity.Tools.Type.STEP));
        // The hash is the enum number, which keeps it in step with equality: two tools of one type
        // also meet in a set or as dictionary keys.
        Assert.Equal((int)Activity.Tools.Type.STEP, new Activity.Tools(Activity.Tools.Type.STEP).GetHashCode());
        // Score and duration are added separately: 10 + 5 = 15 and 30 + 12 = 42.
        var sum = new Activity.Experience(10, 30) + new Activity.Experience(5, 12);
        Assert.Equal((15f, 42f), (sum.score, sum.duration));
    }
}
