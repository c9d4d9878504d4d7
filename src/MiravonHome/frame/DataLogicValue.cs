namespace MiravonHome.Frame;

/// <summary>
/// The tuning values of the stillness check and the real-time logics. Every edition uses the fixed values; only the
/// test edition (product name exactly "Zuvo test") takes them from the configuration record, read anew at each access.
/// Readable from any thread: the record is reached through the reference the configuration object published at
/// its creation, never through a scene search.
/// </summary>
public class DataLogicValue
{
    public const string TestEdition = "Zuvo test";

    private static ConfigData? TestRecord =>
        string.Equals(Helper.appName, TestEdition, StringComparison.Ordinal) ? Config.SharedData : null;

    public static float work_percentage_reduction => TestRecord?.work_percentage_reduction ?? 0f;
    public static float work_percentage_minimum => TestRecord?.work_percentage_minimum ?? 25f;
    public static float seconds_before_still => TestRecord?.seconds_before_still ?? 0f;
    public static float seconds_still => TestRecord?.seconds_still ?? 1f;
    /// <summary>The fixed value is the single-precision 0.01 widened to a double.</summary>
    public static double still_check => TestRecord?.still_check ?? (double)0.01f;
    public static double work_distance_multiplier => TestRecord?.work_distance_multiplier ?? 0.5;
    public static float L_tubo_min => TestRecord?.L_tubo_min ?? 10f;
    public static float L_tubo_max => TestRecord?.L_tubo_max ?? 25f;
    public static float delta_tollerance => TestRecord?.delta_tollerance ?? 0.1f;
    public static float tollerance_min => TestRecord?.tollerance_min ?? 1f;
    public static float rest_repetition_tollerance => TestRecord?.rest_repetition_tollerance ?? 0.2f;
    public static float graph_speed_multiplier => TestRecord?.graph_speed_multiplier ?? 4f;
    public static float rest_weight => TestRecord?.rest_weight ?? 1f;
    public static float up_transation_weight => TestRecord?.up_transation_weight ?? 0.3f;
    public static float down_transation_weight => TestRecord?.down_transation_weight ?? 0.3f;
    public static float transition_line => TestRecord?.transition_line ?? 0.5f;
    public static float min_rest => TestRecord?.min_rest ?? 0.1f;
    public static float min_work => TestRecord?.min_work ?? 0.3f;
    public static int min_massimal_rep => TestRecord?.min_massimal_rep ?? 2;
    public static int max_massimal_rep => TestRecord?.max_massimal_rep ?? 3;
    public static float work_treshold => TestRecord?.work_treshold ?? 1.2f;
    public static float work_time_treshold => TestRecord?.work_time_treshold ?? 0.2f;
    public static float min_work_for_rep_counting => TestRecord?.min_work_for_rep_counting ?? 0.15f;
}
