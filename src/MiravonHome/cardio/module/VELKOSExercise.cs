namespace MiravonHome.Cardio;

/// <summary>One exercise of a cardio session (one side of a bilateral exercise) with its counter settings and results.</summary>
public class VELKOSExercise
{
    public string SessionId = "";
    public string Code = "";
    public Activity.Side Side;
    public ActivityMgr.STRAP_STATE StripPosition;
    /// <summary>0 to 2: the catalogue's intensity minus one.</summary>
    public int Intensity;
    public Activity.Tools Tool = new(Activity.Tools.Type.NONE);
    /// <summary>The exercise video's media key.</summary>
    public string VideoName = "";
    public int AxialComponent;
    /// <summary>Planned time, seconds.</summary>
    public float Duration;
    public int SignalFlip;
    public float Threshold;
    public int Repetitions;
    public float SingleRepetitionTime;
    public bool Bilateral;
    /// <summary>How many times this exercise's result has been saved in the session.</summary>
    public int Counter;
    public bool ToggleSensorPosition;
    public int Score;
    /// <summary>Heart-rate samples, one list per uninterrupted stretch of the exercise.</summary>
    public List<List<int>> HeartRateSamples = new() { new List<int>() };
    public List<PainValues> PainValues = new();
    public List<PauseValues> PauseValues = new();
    public float SecondsBelowMin;
    public float SecondsAboveThresholdMax;
    public float SecondsAboveThresholdAlert;
    public float SecondsInRange;
    /// <summary>Seconds since the exercise started, pauses included.</summary>
    public float TotalTime;
    public float TotalTimeNoPauses;
    public bool HasExitWithPain;
    public AboveAlert? AlertTrack;
}
