namespace Platform.Ble;

/// <summary>What moves the simulated radio's time forward.</summary>
public enum RadioClockMode
{
    /// <summary>The scene runtime's clock, at the start of every frame (deterministic under a stepping clock; tests).</summary>
    Frames,
    /// <summary>A background thread on the wall clock, as a real plug-in's radio (the window).</summary>
    Thread,
    /// <summary>Only explicit calls that advance the radio (tests, benchmarks).</summary>
    Manual,
}
