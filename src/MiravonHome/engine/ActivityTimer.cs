namespace MiravonHome.Engine;

/// <summary>The session stopwatch, on the manager object "ActivityTimer".</summary>
public class ActivityTimer : Component
{
}
