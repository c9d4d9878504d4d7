/*
 * Builds the logics that Program times, each paired with the activity it reads from. A maker
 * creates both, points the logic at the shared bench sensor through Bind, and makes sure it is
 * initialised, so the caller only has to start it. Two tables hold the makers: one for timing
 * worker passes, the other adding a reader of the output to watch for a change. Set
 * LogicClock.Default before calling a maker, because Bind copies it into the logic.
 */
using MiravonHome.ExerciseScreens;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Sensors;
using Platform.Scenes;

namespace EngineBench;

/// <summary>Each logic on its activity, bound to the bench sensor, initialised.</summary>
public static class BenchLogics
{
    public delegate (Activity activity, RealTimeLogic logic) Maker(BenchSensor sensor);

    private static Activity.DataParam P(Activity.RawValue v, SensPosition pos = SensPosition.STAND_FORWARD) =>
        new(new[] { SensorCode.S1 }, v, Activity.RawType.ABSOLUTE, 1, pos);

    /// <summary>
    /// Returns the same instance with its concrete type kept, so a caller can set subclass members
    /// without another cast.
    /// </summary>
    private static T Bind<T>(T logic, BenchSensor sensor) where T : RealTimeLogic
    {
        logic.devMgr = sensor.Devices;
        logic.SensorAddress = BenchSensor.Address;
        // Read once, here: replacing the default later leaves this logic on its old clock, which
        // is why Program sets the clock before it makes a logic.
        logic.clock = LogicClock.Default;
        return logic;
    }

    private static (Activity, RealTimeLogic) Repetition(BenchSensor s)
    {
        var e = Exercise.exerFactory(null, "TYPE_REP", 0, 1, "ANGLE_SAGITTAL", "WORK_POS_STAND_FORWARD", "CALIB_STAND", "SENSOR_THIGH", "BENCH",
            "right", "easy", 1_000_000, 90, -1, 1e7f, 0, null, false, "", 0, 0, 0, 0, 0, 0, false, 0, 1, 0, true, 2, 1, 1.5f, 1, 1.5f, 1, 1.5f, 1, 1.5f, 0, false);
        // The cast throws if the factory pairs this exercise type with another logic, so a wrong
        // argument shows up before anything is timed.
        var logic = Bind((RepetitionRTLogic)e.rtLogic!, s);
        logic.maximal_rec = false;
        return (e, logic);
    }

    private static (Activity, RealTimeLogic) Stability(BenchSensor s)
    {
        var e = Exercise.exerFactory(null, "TYPE_BALANCE", 0, 1, "ANGLE_FRONTAL_SAGITTAL", "WORK_POS_STAND_FORWARD", "CALIB_STAND", "SENSOR_CHEST", "BENCH",
            "right", "easy", 0, 0, -1, 0, 1e7f, null, false, "", 0, 0, 0, 0, 0, 0, false, 0, 1, 0, true, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, false);
        return (e, Bind(e.rtLogic!, s));
    }

    private sealed class BenchGame : Game
    {
        public BenchGame(RealTimeLogic logic) : base("BENCH_GAME", new[] { P(Activity.RawValue.ANGLE_SAGITTAL), P(Activity.RawValue.ANGLE_FRONTAL, SensPosition.STAND_LEFT) }, logic)
            => time = 1e7f;

        public override void SetAngRange() { }
    }


    /// <summary>
    /// Needs Base.instance with its activityMgr already in place. It replaces the manager's
    /// activity list, making the jump the current activity at index 0 before init runs.
    /// </summary>
    private static Maker Jump => s =>
    {
        var page = new GameObject("JumpPage").AddComponent<JumpPage>();
        page.isExercisePhase = true;
        // The limit of 1,000,000 repetitions exceeds Program's 200,000 passes, so even one
        // repetition per pass would not reach it.
        var jump = new DynamicExercise("BENCH_JUMP", page) { repetitions = 1_000_000, maxTime = 1e7f, component = "z", sign = 1 };
        var mgr = Base.instance!.activityMgr;
        mgr.activities = new List<Activity> { jump };
        mgr.currActIndex = 0;
        var logic = Bind((JumpExercisesLogic)jump.rtLogic!, s);
        logic.deviceAddress = BenchSensor.Address;
        jump.init(jump);
        return (jump, logic);
    };

    /// <summary>
    /// Takes a factory, not a logic, so that each call of the maker gets a fresh instance with no
    /// state from an earlier run.
    /// </summary>
    private static Maker GameWith(Func<RealTimeLogic> logic) => s =>
    {
        var l = logic();
        var g = new BenchGame(l);
        Bind(l, s);
        g.init(g);
        return (g, l);
    };

    /// <summary>
    /// Calls init only while the logic is still CREATED, so one that the exercise factory has
    /// already initialised is not initialised twice.
    /// </summary>
    private static Maker Init(Func<BenchSensor, (Activity, RealTimeLogic)> make) => s =>
    {
        var (a, l) = make(s);
        if (l.mState == RealTimeLogic.State.CREATED) l.init(a);
        return (a, l);
    };

    public static readonly (string name, Maker make)[] All =
    {
        ("RepetitionRTLogic", Init(Repetition)),
        ("StabilityRTLogic", Init(Stability)),
        // Nothing builds a movement exercise; the logic reads the game's first parameter the same way.
        ("MovementRTLogic", GameWith(() => new MovementRTLogic(null))),
        ("JumpExercisesLogic", Jump),
        ("KeyRtLogic", GameWith(() => new KeyRtLogic(null))),
        ("FrontalPlaneMovRTLogic", GameWith(() => new FrontalPlaneMovRTLogic(null))),
        ("AnalogStickRTLogic", GameWith(() => new AnalogStickRTLogic(null))),
        ("CutRotationRTLogic", GameWith(() => new CutRotationRTLogic(null))),
        ("OnlyHorizontalRTLogic", GameWith(() => new OnlyHorizontalRTLogic(null))),
        ("PouringRTLogic", GameWith(() => new PouringRTLogic(null))),
        ("SideMovingRTLogic", GameWith(() => new SideMovingRTLogic(null))),
    };

    /// <summary>What the repetition page does every frame: read the curve (which sets the phase) and count.</summary>
    public static void PageFrame(RealTimeLogic logic)
    {
        // Logics that are not adaptive have no work here and pass straight through.
        if (logic is AdaptiveLogic a)
        {
            a.GetGraphAngle();
            a.CountReps();
        }
    }

    /// <summary>
    /// Program compares outputs with Equals before and after a packet, so each reader must return
    /// something that compares by value. That is why the jump entry gives its input's Count: from
    /// 12 to 13 counts as a change.
    /// </summary>
    public static readonly (string name, Maker make, Func<RealTimeLogic, object> output)[] Delayed =
    {
        ("RepetitionRTLogic", Init(Repetition), l => ((RepetitionRTLogic)l).raw_angle),
        ("StabilityRTLogic", Init(Stability), l => ((StabilityRTLogic)l).lastAngles.Y),
        ("JumpExercisesLogic", Jump, l => ((JumpExercisesLogic)l).CopyInput().Count),
        ("KeyRtLogic", GameWith(() => new KeyRtLogic(null)), l => ((KeyRtLogic)l).lastAngle),
        ("OnlyHorizontalRTLogic", GameWith(() => new OnlyHorizontalRTLogic(null)), l => l.game_angle),
        ("AnalogStickRTLogic", GameWith(() => new AnalogStickRTLogic(null)), l => ((AnalogStickRTLogic)l).lastAcc.Z),
    };
}
