namespace MiravonHome.Sensors;

/// <summary>
/// The process-wide fallback angle the real-time logics read when their sensor is not open. It is 0 and idle until
/// something (a debug control) sets <see cref="value"/>: from then on the emulator is driven and the logics count on
/// it as on a sensor, until <see cref="release"/>. At its first start the component hides its own marker object.
/// </summary>
public class SensorEmulator : Component
{
    public const string MarkerName = "SensorEmulator";

    private static readonly Ambient<float> currentValue = new();
    private static readonly Ambient<bool> isDrivenValue = new();
    private static float current { get => Volatile.Read(ref currentValue.Value); set => Volatile.Write(ref currentValue.Value, value); }
    private static bool isDriven { get => Volatile.Read(ref isDrivenValue.Value); set => Volatile.Write(ref isDrivenValue.Value, value); }

    /// <summary>The emulated angle in degrees; setting it drives the emulator.</summary>
    public static float value
    {
        get => current;
        set
        {
            current = value;
            isDriven = true;
        }
    }

    /// <summary>Whether the emulator is deliberately driven.</summary>
    public static bool driven => isDriven;

    /// <summary>Back to the idle emulator: angle 0, not driven.</summary>
    public static void release()
    {
        isDriven = false;
        current = 0;
    }

    protected override void Start() => Helper.Find(MarkerName)?.SetActive(false);
}
