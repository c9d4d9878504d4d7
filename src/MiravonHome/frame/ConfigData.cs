namespace MiravonHome.Frame;

/// <summary>
/// The stored configuration record ("config.json"). The JSON keys are the field names, in field order; the values
/// below are the initial values that fill every key a stored file lacks.
/// </summary>
public class ConfigData
{
    public enum SensorType { NULL = 0, YORV = 1, YORV2 = 2, XSENS = 3 }

    public string server = "";
    public string server_media = "";
    public string server_games_bundles = EnvironmentSettings.Current.GamesBundlesDevelopment;
    public string language = "";
    public bool yorv;
    public bool games;
    public bool games_test;
    public bool music;
    public bool speechComands;
    public int yorvFreq;
    public bool yorvReset;
    public bool yorvStream;
    public string ref_code = "----";
    public bool show_exercise_code;
    public bool show_angle;
    public float work_percentage_reduction = 0f;
    public float work_percentage_minimum = 25f;
    public float seconds_before_still = 0f;
    public float seconds_still = 1f;
    public double still_check = 0.01;
    public double work_distance_multiplier = 0.5;
    public float L_tubo_min = 10f;
    public float L_tubo_max = 25f;
    public float delta_tollerance = 0.1f;
    public float tollerance_min = 1f;
    public float rest_repetition_tollerance = 0.2f;
    public float graph_speed_multiplier = 4f;
    public float rest_weight = 1f;
    public float up_transation_weight = 0.3f;
    public float down_transation_weight = 0.3f;
    public float transition_line = 0.5f;
    public float min_rest = 0.1f;
    public float min_work = 0.3f;
    public int min_massimal_rep = 2;
    public int max_massimal_rep = 3;
    public float work_treshold = 1.2f;
    public float work_time_treshold = 0.2f;
    public float min_work_for_rep_counting = 0.15f;
    public string uid = "MH_TEST_0001";
    /// <summary>The video-call service's application id of this installation (32 lowercase hexadecimal digits); made at the first call when empty.</summary>
    public string videocall_app_id = "";
}
