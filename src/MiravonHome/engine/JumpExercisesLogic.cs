namespace MiravonHome.Engine;

/// <summary>
/// The logic of the jump test: for every new packet of the registered sensor it takes one axis of the acceleration
/// (gravity removed) or of the angular velocity and appends it to the buffer the jump page cuts into windows. It ends
/// the activity when the prescribed jumps are done or the maximum time is over. Passes do not wait; a pass that finds
/// no new packet gives the processor away for a millisecond. The buffers are guarded by the logic's lock.
/// </summary>
public class JumpExercisesLogic : RealTimeLogic
{
    public const float g = 9.80665f;

    public List<double> checkMovementList = new();
    public List<double> inputDataBuffer = new();
    public long frameLastTick;
    public string deviceAddress;
    public int pktCnt = -1, prevPktCnt = -1;
    private volatile DynamicExercise? exercise;

    public JumpExercisesLogic(QXDeviceMgr? devMgr) : base(devMgr)
    {
        deviceAddress = DB.HasInstance ? Helper.SensorAddress : "";
        Debug.Log("Logic for jump exercise created");
    }

    /// <summary>The session runner's current activity when it is a jump test (taken on the main thread at init, reset and start).</summary>
    public DynamicExercise? mExercise => exercise;

    private void TakeExercise()
    {
        var current = Base.instance?.activityMgr?.currActivity as DynamicExercise;
        exercise = current;
    }

    public string inputWanted => mExercise?.inputWanted ?? "";
    public int numberOfJumpsToDo => mExercise?.repetitions ?? 0;
    public int incrementNumber => numberOfJumpsToDo / 4;
    public int incrementPercentage => numberOfJumpsToDo > 0 ? incrementNumber * 100 / numberOfJumpsToDo : 0;

    private int Completion => numberOfJumpsToDo > 0 ? (mExercise?.page?.jumpsDone ?? 0) / numberOfJumpsToDo : 0;

    public override bool doneAcquiring => Completion > 0 || time >= (mExercise?.maxTime ?? 0);

    private AbsMeasure? Measure => devMgr?.device(deviceAddress)?.measure;

    public float[] Accelerometer => (float[])(Measure?.mAcc ?? new float[3]).Clone();
    public float[] Gyroscope => (float[])(Measure?.mAngVel ?? new float[3]).Clone();

    protected override string sensorIdentifier => deviceAddress;
    protected override bool waitsEachPass => false;

    protected override void internalInit() => TakeExercise();

    public override bool start(bool visual)
    {
        TakeExercise();
        if (string.IsNullOrEmpty(deviceAddress) && DB.HasInstance) deviceAddress = Helper.SensorAddress;
        return base.start(visual);
    }

    public override void destroy() => throw new NotImplementedException("JumpExercisesLogic.destroy");

    public override void reset(int set)
    {
        TakeExercise();
        lock (logicLock) checkMovementList.Clear();
        time = 0;
    }

    public override void acquireAndCompute()
    {
        frameLastTick = clock.NowTicks;
        try
        {
            var ex = mExercise ?? throw new InvalidOperationException("The current activity is not a jump test");
            var measure = Measure ?? throw new InvalidOperationException("No device open under " + deviceAddress);
            // One snapshot: the value and the counter of the same packet.
            var sample = measure.latest;
            int axis = ex.component switch { "x" => 0, "y" => 1, "z" => 2, _ => throw new InvalidOperationException("No axis " + ex.component) };
            double v = ex.inputWanted == "accelerometer" ? (sample.acc[axis] - g) * ex.sign : sample.angVel[axis] * ex.sign;
            pktCnt = sample.cnt;
            if (pktCnt == prevPktCnt)
            {
                waitMs(1);
                return;
            }
            lock (logicLock)
            {
                inputDataBuffer.Add(v);
                if (ex.page?.isExercisePhase == true) checkMovementList.Add(v);
            }
            prevPktCnt = pktCnt;
            passSucceeded();
        }
        catch (Exception e)
        {
            passFailed(LogType.Error, e.Message);
            waitMs(1);
        }
    }

    /// <summary>60 when all jumps are done, plus 40 × the maximum time over the time taken (40 past it, or at 0 s).</summary>
    public override float Xp()
    {
        float maxTime = mExercise?.maxTime ?? 0;
        float tTerm = time > maxTime || time <= 0 ? 40 : maxTime / time * 0.4f * 100;
        return Completion * 0.6f * 100 + tTerm;
    }

    /// <summary>Copies of the buffers for the page, taken under the logic's lock.</summary>
    public List<double> CopyInput()
    {
        lock (logicLock) return new List<double>(inputDataBuffer);
    }

    public List<double> CopyCheckMovement()
    {
        lock (logicLock) return new List<double>(checkMovementList);
    }
}
