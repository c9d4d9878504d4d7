namespace MiravonHome.Engine;

/// <summary>
/// The state machine, worker and outputs every real-time logic shares. A started logic runs passes on a worker
/// thread of its own until it is stopped (from any thread; the state change is the signal and cuts short the wait
/// inside a pass). In a logic that follows each sample (<see cref="followsEachSample"/>) the wait that ends a pass
/// also ends as soon as the sensor's measure publishes a new sample, so a pass reads each packet as it comes and the
/// passes keep the sensor's own pace (with no packet coming the wait runs its full length); and each frame, right
/// after the main thread has delivered the plug-in's messages, the worker gets a moment (<see cref="frameHandOverMs"/>)
/// to compute from the samples they brought, so that the pages' update of that same frame shows them. Scalar outputs
/// are single words, published whole; the per-set tables, the recorded samples and the concrete logics' lists are
/// guarded by <see cref="logicLock"/>. While the logic's sensor is away a pass computes nothing and the time stands
/// still (<see cref="noSensor"/>).
/// </summary>
public abstract class RealTimeLogic : SensorLogic
{
    public enum State { CREATED = 0, INIZIALIZED = 1, STARTED_NO_VISUAL = 2, STARTED = 3, STOPPED_ONLY_VISUAL = 4, STOPPED = 5 }
    public enum Side { BOTH = 0, RIGHT = 1, LEFT = 2 }
    public enum Type { VIDEO = 0, AUDIO = 1, AUDIO_VIDEO = 2 }
    public enum Behaviour { H_FIXED = 0, H_ADAPTIVE_MONO = 1, H_ADAPTIVE_SIDES = 2 }

    /// <summary>Seconds without a new packet after which the logic's sensor counts as away.</summary>
    public const float SensorStaleSeconds = 0.5f;

    // The clock's bits: the worker adds to it by compare-and-swap, so a time written meanwhile (a game's early end) is
    // never overwritten with a sum taken from the value before it.
    private int _timeBits;
    private volatile bool _onTutorial;
    private volatile Side _currSide;
    private volatile float _quality;
    private volatile int _score;
    private volatile int _repetitions;
    private volatile float _gameAngle;
    private volatile bool _noSensor;

    public long lastSample = long.MinValue / 2;
    public QualityComputer? qualityComputer;

    public Dictionary<int, float> qualities = new();
    public Dictionary<int, int> scores = new(), sRepetitions = new(), frontDists = new(), sagDists = new(), meanAngles = new(), maxAngles = new();

    public volatile int currentSet;
    public volatile State mState = State.CREATED;
    public Thread? mAcqThread;
    public Dictionary<Activity.RawValue, List<float>> mSamples = new();
    public long lastTicks;

    /// <summary>The logic's lock: held by the worker while it updates the tables and lists, by readers while they copy.</summary>
    public readonly object logicLock = new();

    /// <summary>Where the logic takes its time and waits from.</summary>
    public LogicClock clock = LogicClock.Default;

    private readonly object stateLock = new();
    // One pass at a time, also across runs: a new run's first pass waits for the stopped run's last one.
    private readonly object passLock = new();
    private Run? currentRun;
    private Run? passRun;
    private int lastSeenCnt = int.MinValue;
    private long lastFreshTicks;

    /// <summary>One start-to-stop run of the worker; its signal is set by the stop.</summary>
    private sealed class Run
    {
        public readonly ManualResetEventSlim stopped = new(false);
        /// <summary>Set by each new sample of the sensor the run reads and by the stop; cleared as a pass reads the sensor.</summary>
        public readonly ManualResetEventSlim sample = new(false);
        public volatile bool active = true;
    }

    // The measure's signal the worker's sample event listens to, and that event; changed under listenLock.
    private readonly object listenLock = new();
    private volatile SampleSignal? heardSignal;
    private ManualResetEventSlim? heardEvent;
    // The signal's count as the current pass began to read (worker only), and the count the last pass computed from.
    private int readingCount;
    private int takenCount;
    private Runtime? handOverRuntime;
    private Action? handOverHook;

    /// <summary>
    /// The longest a frame waits, right after its messages are delivered, for the worker to compute from the samples
    /// they brought (ms); 0 never waits. The worker needs tens of microseconds; the bound keeps a worker the system has
    /// not scheduled from holding up the frame.
    /// </summary>
    public double frameHandOverMs = 1;

    protected RealTimeLogic(QXDeviceMgr? devMgr) : base(devMgr) { }

    public float time
    {
        get => BitConverter.Int32BitsToSingle(Volatile.Read(ref _timeBits));
        set => Interlocked.Exchange(ref _timeBits, BitConverter.SingleToInt32Bits(value));
    }

    /// <summary>Adds <paramref name="seconds"/> to the clock; a value written by another thread meanwhile is added to, not lost.</summary>
    public void advanceTime(float seconds)
    {
        int seen, next;
        do
        {
            seen = Volatile.Read(ref _timeBits);
            next = BitConverter.SingleToInt32Bits(BitConverter.Int32BitsToSingle(seen) + seconds);
        } while (Interlocked.CompareExchange(ref _timeBits, next, seen) != seen);
    }
    public bool onTutorial { get => _onTutorial; set => _onTutorial = value; }
    public Side currSide { get => _currSide; set => _currSide = value; }
    public float quality { get => _quality; set => _quality = value; }
    public int score { get => _score; set => _score = value; }
    public float game_angle { get => _gameAngle; set => _gameAngle = value; }

    /// <summary>The logic's sensor is away: passes count nothing and the time stands still until it is back.</summary>
    public bool noSensor => _noSensor;

    public State state => mState;

    // ---- overridable outputs ----

    public virtual bool doneAcquiring => mActivity != null && time > mActivity.time;

    public virtual int repetitions
    {
        get => _repetitions;
        set => _repetitions = value;
    }

    public abstract float Xp();

    public virtual int frontDist => 0;
    public virtual int sagDist => 0;
    public virtual int dataBuffer => 0;
    public virtual int maxAngle => 0;
    public virtual int? maxAvgAngle => 0;
    public virtual int movDone => 0;
    public virtual int meanDist => (frontDist + sagDist) / 2;

    // ---- life cycle ----

    public override void init(Activity a)
    {
        // A run still going ends here: the logic starts afresh.
        lock (stateLock) EndRun();
        mActivity = a;
        currSide = Side.BOTH;
        time = 0;
        score = 0;
        currentSet = 0;
        mState = State.INIZIALIZED;
        repetitions = 0;
        lock (logicLock)
        {
            qualities = new Dictionary<int, float>();
            scores = new Dictionary<int, int>();
            sRepetitions = new Dictionary<int, int>();
            frontDists = new Dictionary<int, int>();
            sagDists = new Dictionary<int, int>();
            meanAngles = new Dictionary<int, int>();
            maxAngles = new Dictionary<int, int>();
        }
        config = Helper.Find(Config.ObjectName)?.GetComponent<Config>();
        internalInit();
    }

    protected abstract void internalInit();

    public virtual bool start(bool visual)
    {
        Run run;
        lock (stateLock)
        {
            if (mState != State.INIZIALIZED && mState != State.STOPPED)
            {
                Debug.LogWarning("TRY TO START A LOGIC IN STATE " + mState);
                return false;
            }
            // A sensor that connected after the exercise was built is taken now.
            if (devMgr?.device(SensorAddress) == null)
            {
                var found = connectedSensorAddress();
                if (!string.IsNullOrEmpty(found)) SensorAddress = found;
            }
            mState = visual ? State.STARTED : State.STARTED_NO_VISUAL;
            lastTicks = clock.NowTicks;
            lastSeenCnt = int.MinValue;
            run = new Run();
            currentRun = run;
            Debug.Log("RT logic started");
            if (clock.Threaded)
            {
                mAcqThread = new Thread(() => workerLoop(run)) { IsBackground = true, Name = "RT logic " + GetType().Name };
                mAcqThread.Start();
                AttachHandOver();
            }
        }
        return true;
    }

    public virtual bool stop(bool visual)
    {
        lock (stateLock)
        {
            if (mState != State.STARTED && mState != State.STARTED_NO_VISUAL) return false;
            mState = visual ? State.STOPPED : State.STOPPED_ONLY_VISUAL;
            EndRun();
        }
        Debug.Log("RT logic stopped");
        return true;
    }

    private void EndRun()
    {
        if (currentRun == null) return;
        currentRun.active = false;
        currentRun.stopped.Set();
        currentRun.sample.Set();
        currentRun = null;
        StopListening();
        if (handOverRuntime != null && handOverHook != null) handOverRuntime.FrameStart -= handOverHook;
        handOverRuntime = null;
    }

    private void AttachHandOver()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime == null || frameHandOverMs <= 0 || !followsEachSample) return;
        handOverHook ??= HandOverFrame;
        runtime.FrameStart += handOverHook;
        handOverRuntime = runtime;
    }

    /// <summary>
    /// At the start of a frame, after the messages: spins (at most <see cref="frameHandOverMs"/>) until the
    /// worker has computed from every sample its sensor's measure has published, so the pages' update of this frame
    /// reads outputs of the newest packet instead of those of the one before.
    /// </summary>
    private void HandOverFrame()
    {
        var run = currentRun;
        var signal = heardSignal;
        if (run == null || !run.active || signal == null) return;
        int target = signal.Count;
        if (Volatile.Read(ref takenCount) - target >= 0) return;
        double deadline = AppClock.RealSeconds + frameHandOverMs / 1000.0;
        // The spin yields now and then: on a busy machine the worker may be waiting for this very processor.
        var spin = new SpinWait();
        while (run.active && Volatile.Read(ref takenCount) - target < 0 && AppClock.RealSeconds < deadline)
            spin.SpinOnce(-1);
    }

    /// <summary>The pass has computed from what it read: a frame waiting for it goes on.</summary>
    private void Taken() => Volatile.Write(ref takenCount, readingCount);

    /// <summary>
    /// Before a pass reads the sensor: the run's sample event listens to the measure of the logic's sensor now (a
    /// reconnected sensor has a new one) and is cleared, so that only a sample newer than this pass's read ends its
    /// wait early. A stop that came meanwhile is kept: the event is set again.
    /// </summary>
    private void ListenForSample(Run run)
    {
        var signal = devMgr?.device(sensorIdentifier)?.measure?.sampleSignal;
        lock (listenLock)
        {
            if (!ReferenceEquals(signal, heardSignal) || !ReferenceEquals(run.sample, heardEvent))
            {
                if (heardEvent != null) heardSignal?.Remove(heardEvent);
                if (run.active) signal?.Add(run.sample);
                heardSignal = signal;
                heardEvent = run.sample;
            }
        }
        run.sample.Reset();
        Interlocked.MemoryBarrier();
        if (!run.active) run.sample.Set();
        // Counted after the reset: a sample published since is either in this count (and in the values the pass
        // reads, which the measure writes first) or sets the event again.
        readingCount = signal?.Count ?? 0;
    }

    private void StopListening()
    {
        lock (listenLock)
        {
            if (heardEvent != null) heardSignal?.Remove(heardEvent);
            heardSignal = null;
            heardEvent = null;
        }
    }

    public abstract void destroy();
    public abstract void reset(int currentSet);
    public abstract void acquireAndCompute();
    public virtual void nextSide() { }

    /// <summary>The worker's loop: passes while the logic is started.</summary>
    public virtual void update()
    {
        var run = currentRun;
        if (run != null) workerLoop(run);
    }

    private void workerLoop(Run run)
    {
        while (run.active && isUpdating)
        {
            try
            {
                pass(run);
            }
            catch (Exception e)
            {
                // A failure that escapes a pass must not end the process with the worker thread.
                passFailed(LogType.Error, "RT logic " + GetType().Name + ": " + e);
                Taken();
                clock.Wait(awayWaitMs, run.stopped);
            }
        }
    }

    /// <summary>Runs one pass of the current run on the caller's thread (stepped clock only); false when not running.</summary>
    public bool stepWorker()
    {
        var run = currentRun;
        if (run == null || clock.Threaded) return false;
        pass(run);
        return true;
    }

    /// <summary>Steps until the logic is stopped or <paramref name="maxPasses"/> passes ran; the passes run.</summary>
    public int stepWorker(int maxPasses)
    {
        int n = 0;
        while (n < maxPasses && stepWorker()) n++;
        return n;
    }

    private void pass(Run run)
    {
        lock (passLock)
        {
            if (!run.active || !isUpdating) return;
            passRun = run;
            ListenForSample(run);
            if (!sensorPresent())
            {
                if (!_noSensor)
                {
                    _noSensor = true;
                    Debug.LogWarning("RT logic: the sensor " + sensorLabel + " is away; nothing is counted until it is back");
                }
                Taken();
                clock.WaitForSample(awayWaitMs, run.stopped, run.sample);
                return;
            }
            if (_noSensor)
            {
                _noSensor = false;
                Debug.Log("RT logic: the sensor " + sensorLabel + " is back");
                lastTicks = clock.NowTicks;
                sensorReturned();
            }
            double dt = getDeltaTime();
            if (!onTutorial) advanceTime((float)dt);
            acquireAndCompute();
            Taken();
            if (!waitsEachPass) clock.Yield();
            if (doneAcquiring) stop(true);
        }
    }

    /// <summary>Whether passes of this logic end with the sampling period's wait (the exercise logics).</summary>
    protected virtual bool waitsEachPass => true;

    /// <summary>
    /// Whether the sampling period's wait ends at the sensor's next sample. Only for a logic whose outputs do not
    /// count passes (it weighs each reading by the time since the previous one): its pass rate becomes the sensor's.
    /// </summary>
    protected virtual bool followsEachSample => false;

    /// <summary>The wait of a pass that found its sensor away.</summary>
    private int awayWaitMs => Math.Max(1, 1000 / Math.Max(1, mActivity?.freq > 0 ? mActivity.freq : 50));

    /// <summary>
    /// Waits the sampling period (1000 / the activity's frequency ms, truncated), cut short by a stop, and in a logic
    /// that follows each sample by the sensor's next sample: a pass then reads each packet as it comes instead of up to
    /// a period late.
    /// </summary>
    protected void waitSamplingPeriod()
    {
        int freq = mActivity?.freq ?? 0;
        if (freq <= 0) freq = 50;
        var run = passRun;
        Taken();
        if (run == null) return;
        if (followsEachSample) clock.WaitForSample(1000 / freq, run.stopped, run.sample);
        else clock.Wait(1000 / freq, run.stopped);
    }

    /// <summary>Waits briefly, cut short by a stop (a logic that polls for new packets).</summary>
    protected void waitMs(int ms)
    {
        Taken();
        var run = passRun;
        if (run != null) clock.Wait(ms, run.stopped);
    }

    private string? lastFailure;

    /// <summary>
    /// Logs a failed pass. The same failure pass after pass is logged once, until a pass succeeds: a sensor that keeps
    /// failing would otherwise write a line every pass into the log.
    /// </summary>
    protected void passFailed(LogType type, string text)
    {
        if (text == lastFailure) return;
        lastFailure = text;
        if (type == LogType.Error) Debug.LogError(text);
        else if (type == LogType.Warning) Debug.LogWarning(text);
        else Debug.Log(text);
    }

    protected void passSucceeded() => lastFailure = null;

    /// <summary>The device the logic reads; its presence decides whether a pass counts.</summary>
    protected virtual string sensorIdentifier => SensorAddress;

    private string sensorLabel => string.IsNullOrEmpty(sensorIdentifier) ? "(none registered)" : sensorIdentifier;

    /// <summary>
    /// A sensor is present when a device is open under the logic's identifier and its packets keep coming (a new one
    /// within <see cref="SensorStaleSeconds"/>), or when no device is open but the emulator is driven.
    /// </summary>
    protected virtual bool sensorPresent()
    {
        var measure = devMgr?.device(sensorIdentifier)?.measure;
        if (measure == null) return SensorEmulator.driven;
        if (!measure.hasSample) return false;
        long now = clock.NowTicks;
        int cnt = measure.mPktCnt;
        if (cnt != lastSeenCnt)
        {
            lastSeenCnt = cnt;
            lastFreshTicks = now;
            return true;
        }
        return now - lastFreshTicks <= (long)(SensorStaleSeconds * LogicClock.TicksPerSecond);
    }

    /// <summary>Called on the worker when the sensor is back after an absence, before the first pass that counts.</summary>
    protected virtual void sensorReturned() { }

    // ---- time and samples ----

    public double getDeltaTime()
    {
        long now = clock.NowTicks;
        double dt = (now - lastTicks) / (double)LogicClock.TicksPerSecond;
        lastTicks = now;
        return dt;
    }

    protected long nowMs => clock.NowTicks / LogicClock.TicksPerMillisecond;

    public void SampleAngle(Activity.RawValue quantity, float value)
    {
        long now = nowMs;
        if (lastSample + 100 >= now) return;
        lock (logicLock) Append(quantity, value);
        lastSample = now;
    }

    public void SampleAngles(Activity.RawValue frontal, float frontalValue, Activity.RawValue sagittal, float sagittalValue)
    {
        long now = nowMs;
        if (lastSample + 100 >= now) return;
        lock (logicLock)
        {
            Append(frontal, frontalValue);
            Append(sagittal, sagittalValue);
        }
        lastSample = now;
    }

    private void Append(Activity.RawValue quantity, float value)
    {
        if (!mSamples.TryGetValue(quantity, out var list)) mSamples[quantity] = list = new List<float>();
        list.Add(value);
    }

    /// <summary>A copy of the recorded samples of the activity's i-th data parameter; empty when none.</summary>
    public List<float> Samples(int i)
    {
        var dp = mActivity?.dataParams;
        if (dp == null || i < 0 || i >= dp.Length) return new List<float>();
        lock (logicLock) return mSamples.TryGetValue(dp[i].rValue, out var l) ? new List<float>(l) : new List<float>();
    }

    public void ResetSamples()
    {
        lock (logicLock) mSamples.Clear();
    }

    // ---- per-set tables ----

    protected void fileSet(int score, int reps, float quality, int? meanAngle = null, int? maxAngle = null)
    {
        lock (logicLock)
        {
            int set = currentSet;
            scores[set] = score;
            sRepetitions[set] = reps;
            qualities[set] = quality;
            if (meanAngle.HasValue) meanAngles[set] = meanAngle.Value;
            if (maxAngle.HasValue) maxAngles[set] = maxAngle.Value;
        }
    }

    private T PerSet<T>(Dictionary<int, T> map, int set, string what)
    {
        try
        {
            lock (logicLock) return map[set];
        }
        catch (Exception e)
        {
            Debug.LogWarning(what + " of set " + set + ": " + e.Message);
            return default!;
        }
    }

    public float getQuality(int set) => PerSet(qualities, set, "Quality");
    public int getScores(int set) => PerSet(scores, set, "Score");
    public int getRepetitions(int set) => PerSet(sRepetitions, set, "Repetitions");
    public int getFrontDist(int set) => PerSet(frontDists, set, "Frontal distance");
    public int getSagDist(int set) => PerSet(sagDists, set, "Sagittal distance");
    public int getMeanAngle(int set) => PerSet(meanAngles, set, "Mean angle");
    public int getMaxAngle(int set) => PerSet(maxAngles, set, "Maximal angle");

    public bool isUpdating => mState == State.STARTED || mState == State.STARTED_NO_VISUAL;
    public int getStar() => doneAcquiring ? 1 : 0;
}
