namespace Platform.Scenes;

/// <summary>Source of real time for the frame loop. Nothing reads the wall clock for frame timing but a clock.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}
