namespace MiravonHome.ExerciseScreens;

/// <summary>The tablet's placement remembered by the calibration tutorials; a session build starts it afresh.</summary>
public static class TabletPosition
{
    /// <summary>Forgets the tablet's placement. Nothing is remembered yet, so there is nothing to forget.</summary>
    public static void Reset() { }
}
