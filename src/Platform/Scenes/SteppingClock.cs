namespace Platform.Scenes;

/// <summary>A clock that moves only when told: tests and the headless host advance it frame by frame.</summary>
public sealed class SteppingClock : IClock
{
    private double now;
    public double Now => Volatile.Read(ref now);
    public void Advance(double seconds) => Volatile.Write(ref now, now + seconds);
}
