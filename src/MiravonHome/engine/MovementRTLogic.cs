using Platform.Scenes;
namespace MiravonHome.Engine;

/// <summary>
/// The logic of movement exercises: it rates how much of the set the sensor was moving (its acceleration departing
/// from gravity) and, after three seconds of good movement, asks the voice coach to reinforce. Nothing builds one yet.
/// </summary>
public class MovementRTLogic : RealTimeLogic
{
    /// <summary>Acceleration departing this much from gravity (m/s²) counts as movement.</summary>
    public const float MovingAcceleration = 1f;
    private const float G = 9.80665f;

    private static readonly Ambient<IIntentionCoach?> coachOverrideValue = new();
    private static ref IIntentionCoach? coachOverride => ref coachOverrideValue.Value;

    /// <summary>
    /// The coach the movement logics speak through: the one set here, else the scene's intention coach
    /// (<see cref="Base.audioMex"/>) when it implements <see cref="IIntentionCoach"/>.
    /// </summary>
    public static IIntentionCoach? coach
    {
        get => coachOverride ?? (Base.instance?.audioMex as IIntentionCoach);
        set => coachOverride = value;
    }

    public Exercise? mExercise;
    private volatile int _sampleCounter;
    private volatile float _movementAccumulator;
    private volatile int _aboveAccumulator;

    public MovementRTLogic(QXDeviceMgr? devMgr) : base(devMgr) { }

    public int sampleCounter => _sampleCounter;
    public float movementAccumulator => _movementAccumulator;
    public int aboveAccumulator => _aboveAccumulator;

    private int Freq => mActivity?.freq > 0 ? mActivity.freq : 50;

    public override float Xp() => 0;
    public override int movDone => (int)(movementAccumulator / Freq * 0.8f);
    public bool hasMoved => movementAccumulator > sampleCounter * 0.5f;

    protected override void internalInit() => reset(0);
    public override void destroy() { }

    public override void reset(int currentSet)
    {
        this.currentSet = currentSet;
        mExercise = mActivity as Exercise;
        _sampleCounter = 0;
        _movementAccumulator = 0;
        _aboveAccumulator = 0;
        quality = 0;
        score = 0;
        time = 0;
    }

    public override void acquireAndCompute()
    {
        try
        {
            var dp = mActivity!.dataParams;
            var packet = dp.Length > 0 ? acquireRaw(dp[0]) : null;
            if (packet?.acc is { Length: >= 3 } a)
            {
                float magnitude = a[0] * a[0] + a[1] * a[1] + a[2] * a[2];
                if (Math.Abs(MathF.Sqrt(magnitude) - G) > MovingAcceleration) _movementAccumulator += 1;
            }
            _sampleCounter++;
            quality = movementAccumulator / (sampleCounter * 0.5f);
            if (quality > 0.2f)
            {
                _aboveAccumulator++;
                score = aboveAccumulator / Freq * 50;
                if (quality > 0.6f && aboveAccumulator > 3 * Freq)
                    coach?.playIntention(AudioMessenger.Intention.RAFFORZATIVE, false, false);
            }
            passSucceeded();
        }
        catch (Exception e)
        {
            passFailed(LogType.Error, e.Message);
        }
        waitSamplingPeriod();
    }
}
