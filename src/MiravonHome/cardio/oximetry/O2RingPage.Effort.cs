namespace MiravonHome.Cardio;

public partial class O2RingPage
{
    /// <summary>A perceived-effort rating and the whole second of the run at which it was given.</summary>
    public struct Effort
    {
        public int value;
        public int seconds_since_start;
    }
}
