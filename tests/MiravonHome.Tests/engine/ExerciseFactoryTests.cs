/*
 * Checks how Exercise.exerFactory turns stored catalogue and prescription rows into an exercise
 * with its page, logic, tools, times and angle targets. Build passes the rows through
 * CatalogueRows and hands the copies read back to the factory; some tests then start the exercise
 * and feed it packets from the rig. Each rig opens its store in a new temporary folder, so a
 * sensor or maximum has to be inserted before the step that should find it. User.id is static and
 * must match the patient of a stored maximum.
 */
using MiravonHome.Engine;
using MiravonHome.Sensors;
using MiravonHome.Store;
using Platform.Scenes;

namespace MiravonHome.Tests.Engine;

public class ExerciseFactoryTests
{
    private static Exercise Build(EngineRig rig, Dictionary<string, string> catalogue, Dictionary<string, string> exercise, params string[] tools)
    {
        var (e, c) = CatalogueRows.Store(catalogue, exercise, tools);
        // The order of 4 differs from the default sorting of 3 and the 2 sets, so a mix-up between
        // these fields shows.
        var built = Exercise.exerFactory(e, c, order: 4);
        Assert.NotNull(built);
        return built!;
    }

    [Fact]
    public void A_repetition_exercise_is_built_from_its_stored_rows()
    {
        using var rig = new EngineRig(store: true);
        User.id = "501";
        DB.Instance.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = EngineRig.Address, ["sensor_type"] = "movella" }, false);
        var e = Build(rig, CatalogueRows.Catalogue("11", "KNEE_EXT", "TYPE_REP", 0, 90, reps: 10, phase: 1, restInit: 2),
            CatalogueRows.Prescription("KNEE_EXT", side: "left", sorting: 3, sets: 2), "CHAIR", "BALL", "ROPE");

        var rep = Assert.IsType<RepetitionExercise>(e);
        Assert.Equal(Activity.Typology.REPETITION, rep.typology);
        Assert.Equal("repetitionPage", rep.PageName);
        Assert.IsType<RepetitionRTLogic>(rep.rtLogic);
        Assert.Equal(RealTimeLogic.State.INIZIALIZED, rep.rtLogic!.mState);
        Assert.Same(rep, rep.rtLogic.mActivity);
        Assert.Equal(("KNEE_EXT", "KNEE_EXT", "KNEE_EXT"), (rep.code, rep.name, rep.id));
        // Both group numbers come from the sorting column, while order is the factory's argument.
        Assert.Equal((3, 3, 2, 4, 2), (rep.group, rep.realGroup, rep.sets, rep.order, rep.division));
        // The easy difficulty reads repetition_easy. The time is then 0.5 × 8 × 10 + 2 = 42,
        // worked out from the phases and not taken from the 45 seconds of time_easy.
        Assert.Equal(10, rep.repetitions);
        // 0.5 × the eight phases × the repetitions, and the initial rest.
        Assert.Equal(0.5f * 8 * 10 + 2, rep.time);
        Assert.Equal(50, rep.freq);
        Assert.Equal(Activity.Side.LEFT, rep.side);
        Assert.True(rep.showSide && rep.flip_left && rep.calib_required);
        // ROPE matches no known tool and is dropped without stopping the build; the others keep
        // their order.
        Assert.Equal(new[] { Activity.Tools.Type.CHAIR, Activity.Tools.Type.SMALL_BALL }, rep.tools.Select(t => t.type));
        Assert.Equal(EngineRig.Address, rep.rtLogic.SensorAddress);
        var dp = Assert.Single(rep.dataParams);
        Assert.Equal((Activity.RawValue.ANGLE_SAGITTAL, SensPosition.STAND_FORWARD), (dp.rValue, dp.sensPos));
        Assert.Equal(new[] { Planes.SAGITTAL, Planes.FRONTAL }, dp.planes);
        Assert.Equal(ActivityMgr.STRAP_STATE.THIGH, rep.strapState);
        Assert.Equal(("vid_knee_ext.mp4", "vid_knee_ext.mp4", "en_KNEE_EXT.mp3"), (rep.tutVideoName, rep.videoName, rep.tutAudio));
        // No stored maximum: the work target is a quarter of the range.
        Assert.Equal((22.5f, 22.5f, 90f, 0f), (rep.minWork, rep.workIdeal, rep.maxWork, rep.restIdeal));
        // The margins grow with the angles. The expected ranges here and in the theory below fit a
        // lower margin of 5 or a tenth of the angle, and an upper one of 10 or a fifth, whichever
        // is larger: 0 - 5 = -5 and 90 + 18 = 108.
        Assert.Equal((-5f, 108f, 22.5f, 0f), (rep.minAngRange, rep.maxAngRange, rep.targetMeanMax, rep.targetRest));
        Assert.Equal((rep.minAngRange, rep.maxAngRange), (rep.minGraphRange, rep.maxGraphRange));
        var logic = (RepetitionRTLogic)rep.rtLogic;
        // The rest threshold lies halfway between the rest angle 0 and the work target 22.5.
        Assert.Equal((11.25, 22.5), (logic.restThreshold, logic.workThreshold));
    }

    /// <summary>
    /// Several catalogue words lead to one class: TYPE_ISO is built and reported as a repetition
    /// exercise, just like TYPE_REP.
    /// </summary>
    [Theory]
    [InlineData("TYPE_ISO", typeof(RepetitionExercise), Activity.Typology.REPETITION, "repetitionPage")]
    [InlineData("TYPE_REP", typeof(RepetitionExercise), Activity.Typology.REPETITION, "repetitionPage")]
    [InlineData("TYPE_BALANCE", typeof(StabilityExercise), Activity.Typology.STABILITY, "balancePage")]
    public void The_catalogue_typology_picks_the_exercise_and_its_page(string typology, Type kind, Activity.Typology reported, string page)
    {
        using var rig = new EngineRig(store: true);
        var e = Build(rig, CatalogueRows.Catalogue("12", "EX", typology, 10, 60, plane: "ANGLE_FRONTAL_SAGITTAL", seconds: 45), CatalogueRows.Prescription("EX"));
        Assert.IsType(kind, e);
        Assert.Equal(reported, e.typology);
        Assert.Equal(page, e.PageName);
    }

    [Fact]
    public void A_balance_exercise_keeps_its_time_targets_and_the_fixed_graph_range()
    {
        using var rig = new EngineRig(store: true);
        var e = Build(rig, CatalogueRows.Catalogue("13", "BAL", "TYPE_STABILITY", 10, 60, plane: "ANGLE_FRONTAL_SAGITTAL", workPos: "WORK_POS_LAY_SIDE", seconds: 45),
            CatalogueRows.Prescription("BAL", side: "right", difficulty: "medium"));
        var bal = Assert.IsType<StabilityExercise>(e);
        Assert.IsType<StabilityRTLogic>(bal.rtLogic);
        // Medium difficulty reads time_medium, which the helper sets to 45 + 15 = 60; the 12
        // repetitions below are 10 + 2 in the same way.
        Assert.Equal(60, bal.time);
        Assert.Equal((60f, 0f, 60f), (bal.workIdeal, bal.minWork, bal.maxWork));
        Assert.Equal((-45f, 45f), (bal.minGraphRange, bal.maxGraphRange));
        Assert.Equal(12, bal.repetitions);
        Assert.Equal(new[] { Activity.RawValue.ANGLE_FRONTAL, Activity.RawValue.ANGLE_SAGITTAL }, bal.dataParams.Select(d => d.rValue));
        // A side-lying position depends on the prescribed side: right gives LAY_LEFT, for both
        // parameters.
        Assert.All(bal.dataParams, d => Assert.Equal(SensPosition.LAY_LEFT, d.sensPos));
        // No stored tools gives a single NONE entry, not an empty list.
        Assert.Equal(Activity.Tools.Type.NONE, Assert.Single(bal.tools).type);
    }

    /// <summary>
    /// Without a usable maximum the target is rest plus a quarter of the range: -20 + 50 / 4 =
    /// -7.5. When rest is above work both signs are turned, so 90 to 20 runs from -90 to -20 and
    /// the target is -90 + 17.5 = -72.5. A stored maximum replaces the target, but not minWork, if
    /// it is registered for the prescribed side or for both and lies in the range. With rest 0, -70
    /// counts as 70, while 100 is beyond 90 and falls back to 22.5.
    /// </summary>
    [Theory]
    // rest, work, stored (side, left, right, registered) → F (workIdeal), restIdeal, minWork, maxWork, targets, range
    [InlineData(0, 90, null, 22.5f, 0f, 22.5f, 90f, 22.5f, 0f, -5f, 108f)]
    [InlineData(90, 20, null, -72.5f, -90f, -72.5f, -20f, -72.5f, -90f, -99f, -10f)]
    [InlineData(-20, 30, null, -7.5f, -20f, -7.5f, 30f, -7.5f, -20f, -25f, 40f)]
    [InlineData(0, 90, "right:60:both", 60f, 0f, 22.5f, 90f, 60f, 0f, -5f, 108f)]
    [InlineData(0, 90, "right:-70:right", 70f, 0f, 22.5f, 90f, 70f, 0f, -5f, 108f)]
    [InlineData(90, 20, "right:-50:right", -50f, -90f, -72.5f, -20f, -50f, -90f, -99f, -10f)]
    [InlineData(0, 90, "right:100:right", 22.5f, 0f, 22.5f, 90f, 22.5f, 0f, -5f, 108f)]
    [InlineData(0, 90, "right:60:left", 22.5f, 0f, 22.5f, 90f, 22.5f, 0f, -5f, 108f)]
    public void The_work_target_comes_from_the_registered_maximum_when_it_fits_the_prescription(float rest, float work, string? stored,
        float F, float restIdeal, float minWork, float maxWork, float targetMax, float targetRest, float min, float max)
    {
        using var rig = new EngineRig(store: true);
        User.id = "501";
        if (stored != null)
        {
            var p = stored.Split(':');
            // The left value is -1 in each stored case, so reading the wrong side would not give
            // the expected target.
            CatalogueRows.Maximum("EX", "501", -1, float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), p[2]);
        }
        var e = Build(rig, CatalogueRows.Catalogue("14", "EX", "TYPE_REP", rest, work), CatalogueRows.Prescription("EX", side: "right"));
        Assert.Equal((F, restIdeal, minWork, maxWork), (e.workIdeal, e.restIdeal, e.minWork, e.maxWork));
        Assert.Equal((targetMax, targetRest, min, max), (e.targetMeanMax, e.targetRest, e.minAngRange, e.maxAngRange));
        // The original values keep the catalogue's signs, even where the ideal ones are turned: 20
        // and 90, not -20 and -90.
        Assert.Equal((work, rest), (e.origWorkIdeal, e.origRestIdeal));
    }

    [Fact]
    public void Without_a_connected_or_registered_sensor_the_exercise_is_built_and_takes_the_sensor_at_its_start()
    {
        using var rig = new EngineRig(sensor: false, store: true);
        var e = Build(rig, CatalogueRows.Catalogue("15", "EX", "TYPE_REP", 0, 90), CatalogueRows.Prescription("EX"));
        // A missing sensor leaves an empty address and a warning, and the build still succeeds.
        Assert.Equal("", e.rtLogic!.SensorAddress);
        Assert.True(rig.Log.Has(LogType.Warning, "built without a sensor"));

        rig.Open();
        // Both the open device and its stored row are in place before start, which is when the
        // logic takes its address.
        DB.Instance.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = EngineRig.Address, ["sensor_type"] = "movella" }, false);
        e.rtLogic.devMgr = rig.Devices;
        e.start(true);
        Assert.Equal(EngineRig.Address, e.rtLogic.SensorAddress);
        rig.Feed(40);
        e.rtLogic.stepWorker();
        // Compared to one decimal, as the angle has passed through a quaternion of floats.
        Assert.Equal(40, ((RepetitionRTLogic)e.rtLogic).raw_angle, 1);
    }

    [Fact]
    public void A_catalogue_column_that_is_not_a_number_stops_only_that_exercise_with_a_clear_error()
    {
        using var rig = new EngineRig(store: true);
        var catalogue = CatalogueRows.Catalogue("16", "EX", "TYPE_REP", 0, 90);
        // The prescription is easy, so this is the repetition column that gets read. The store
        // keeps text, so the bad value is only noticed when the factory parses it.
        catalogue["repetition_easy"] = "ten";
        var (e, c) = CatalogueRows.Store(catalogue, CatalogueRows.Prescription("EX"));
        // Calls the factory directly, because Build would fail on the null that is expected here.
        Assert.Null(Exercise.exerFactory(e, c, 0));
        Assert.True(rig.Log.Has(LogType.Error, "Exercise EX not built: the column \"repetition_easy\" holds \"ten\""));
    }

    /// <summary>
    /// An empty text gives one NONE entry, but a text with only unknown names gives an empty list.
    /// In "towel,TOWEL" the lower-case word is ignored, which leaves one TOWEL.
    /// </summary>
    [Theory]
    [InlineData("CHAIR,BALL,HAMMER", new[] { Activity.Tools.Type.CHAIR, Activity.Tools.Type.SMALL_BALL })]
    [InlineData("", new[] { Activity.Tools.Type.NONE })]
    [InlineData("towel,TOWEL", new[] { Activity.Tools.Type.TOWEL })]
    [InlineData("HAMMER", new Activity.Tools.Type[0])]
    public void Tool_names_are_matched_exactly(string text, Activity.Tools.Type[] expected)
    {
        Assert.Equal(expected, Exercise.ParseTools(text).Select(t => t.type));
    }

    [Fact]
    public void Zero_prescribed_repetitions_give_defined_scores()
    {
        using var rig = new EngineRig(store: true);
        // Repetitions, rest and work are all 0, so both the count and the angle range are empty;
        // dividing by either would give NaN or infinity.
        var e = Build(rig, CatalogueRows.Catalogue("17", "EX", "TYPE_REP", 0, 0, reps: 0), CatalogueRows.Prescription("EX"));
        // Binding supplies the device, clock and address, so no sensor row is needed in the store.
        var logic = rig.Bind((RepetitionRTLogic)e.rtLogic!);
        e.start(true);
        for (int i = 0; i < 20; i++)
        {
            rig.Feed(i);
            logic.GetGraphAngle();
            logic.stepWorker();
        }
        Assert.True(float.IsFinite(logic.quality));
        Assert.True(float.IsFinite(logic.Xp()));
        Assert.True(float.IsFinite(e.GetExperienceValue()));
        Assert.True(float.IsFinite(e.GetResultValue()));
        // Finite scores alone are not enough: an exception caught inside the logic would show only
        // in the log.
        Assert.False(rig.Log.Has(LogType.Error, "Exception during RepetitionLogic"));
    }
}
