/*
 * Holds the demo exercises as fixed data and expands each into the JSON record that the clinic
 * seeding stores in the catalogue table. The key methods derive media keys from an exercise code;
 * records carry those keys and the media registration adds items under them, so the two sides meet
 * only through equal strings. The class keeps no changing state, and the order of the entries also
 * sets the order of exercises in the catalogue, the saved plan and the sessions.
 */
using System.Text.Json.Nodes;

namespace MiravonHome.Server.Seed;

/// <summary>The demo clinic's exercise catalogue: a repetition, an adaptive (held) and a balance exercise, each with its
/// video, small image and a voice clip per language.</summary>
public static class DemoCatalogue
{
    /// <summary>
    /// WorkAngle is the text code of the measuring plane, while WorkAngle_ is the number from which
    /// the three difficulty angles are computed.
    /// </summary>
    public sealed record Entry(int Id, string Code, string Typology, string Family, string SensorPosition, string CalibrationPosition,
        string WorkAngle, string Motion, int RestAngle, int WorkAngle_, int Repetitions, int Time);

    public static readonly Entry[] Entries =
    {
        new(101, "KNEE_EXTENSION_SIT", "TYPE_REP", "FAMILY_FEEDBACK", "SENSOR_TIBIA", "CALIB_SITTING", "ANGLE_SAGITTAL", "knee_extension", 0, 60, 8, 60),
        new(102, "HIP_ABDUCTION_HOLD", "TYPE_ISO", "FAMILY_FEEDBACK", "SENSOR_THIGH", "CALIB_STAND", "ANGLE_FRONTAL", "hip_abduction", 0, 25, 6, 60),
        new(103, "BALANCE_SINGLE_LEG", "TYPE_BALANCE", "FAMILY_BALANCE", "SENSOR_CHEST", "CALIB_STAND", "ANGLE_FRONTAL_SAGITTAL", "balance", 0, 5, 1, 30),
    };

    /// <summary>Two-letter suffix of the voice keys, in the catalogue's audio column order.</summary>
    public static readonly (string column, string locale)[] AudioColumns =
    {
        ("audio_ita", "it-IT"), ("audio_eng", "en-US"), ("audio_de", "de-DE"), ("audio_fr", "fr-FR"),
        ("audio_zh", "zh-CN"), ("audio_es", "es-ES"), ("audio_sl", "sl-SI"), ("audio_el", "el-GR"),
    };

    /// <summary>
    /// Lower-cases the code, so KNEE_EXTENSION_SIT gives exvid_knee_extension_sit. A changed prefix
    /// has to reach both stored records and registered media, which it does as long as both call
    /// this method.
    /// </summary>
    public static string VideoKey(string code) => "exvid_" + code.ToLowerInvariant();
    public static string ImageKey(string code) => "eximg_" + code.ToLowerInvariant();
    /// <summary>
    /// Only the first two letters of the locale enter the key (it-IT ends in _it), so two locales
    /// of one language would share a clip, and a locale shorter than two characters throws.
    /// </summary>
    public static string VoiceKey(string code, string locale) => "exvoc_" + code.ToLowerInvariant() + "_" + locale[..2];

    /// <summary>
    /// Makes a new object on each call because a JsonNode can have only one parent; the two sensor
    /// position fields could not share one.
    /// </summary>
    private static JsonObject IdCode(int id, string code) => new() { ["id"] = id, ["code"] = code };

    /// <summary>
    /// The medium level takes the entry's angle as it is, easy three quarters and hard five
    /// quarters of it. The integer product comes before the division, which then drops the
    /// fraction: 25 gives 75 / 4 = 18 and 125 / 4 = 31. Repetitions grow by 2 and 4 from easy, so 8
    /// becomes 10 and 12.
    /// </summary>
    public static JsonObject Record(Entry e)
    {
        var o = new JsonObject
        {
            ["id"] = e.Id, ["code"] = e.Code, ["exercise_typology_id"] = 1, ["calibration_position_id"] = 1, ["sensor_position_id"] = 1,
            ["work_position_id"] = 1, ["work_sensor_position_id"] = 1, ["work_angle_id"] = 1,
            ["sign"] = 1, ["abs_value"] = 0, ["from_angle"] = -180, ["flip_left"] = 0, ["offset"] = 0, ["body_part_id"] = 1,
            ["time_easy"] = e.Time, ["repetition_easy"] = e.Repetitions, ["repetition_short"] = e.Repetitions,
            ["angle_rest_easy"] = e.RestAngle, ["angle_work_easy"] = e.WorkAngle_ * 3 / 4,
            ["time_medium"] = e.Time, ["repetition_medium"] = e.Repetitions + 2,
            ["angle_rest_medium"] = e.RestAngle, ["angle_work_medium"] = e.WorkAngle_,
            ["time_hard"] = e.Time + 30, ["repetition_hard"] = e.Repetitions + 4, ["repetition_long"] = e.Repetitions + 4,
            ["angle_rest_hard"] = e.RestAngle, ["angle_work_hard"] = e.WorkAngle_ * 5 / 4,
            ["time_video"] = 4, ["rest_time_video"] = 1.5, ["work_time_video"] = 2.5,
            ["created_at"] = "2026-01-01T00:00:00.000Z", ["updated_at"] = "2026-01-01T00:00:00.000Z", ["rest_initial_time_div"] = 1.0,
            ["sensor_position"] = IdCode(1, e.SensorPosition),
            ["work_sensor_position"] = IdCode(1, e.SensorPosition),
            ["calibration_position"] = IdCode(1, e.CalibrationPosition),
            ["work_angle"] = IdCode(1, e.WorkAngle),
            ["exercise_typology"] = IdCode(1, e.Typology),
            ["exercise_family"] = IdCode(1, e.Family),
            ["tools"] = new JsonArray(),
            ["jump_algo_sensor"] = "", ["jump_algo_component"] = "", ["jump_tshold_max"] = 0, ["jump_local_count"] = 0, ["jump_tshold_perc"] = 0,
            ["video"] = VideoKey(e.Code),
        };
        foreach (var (column, locale) in AudioColumns) o[column] = VoiceKey(e.Code, locale);
        o["imag_small"] = ImageKey(e.Code);
        o["require_calibration"] = true;
        o["exercise_timer"] = new JsonObject
        {
            ["rest_init"] = 2.0, ["trans_up_1"] = 1.5, ["work_1"] = 2.0, ["trans_down_1"] = 1.5, ["rest_1"] = 1.5,
            ["trans_up_2"] = 1.5, ["work_2"] = 2.0, ["trans_down_2"] = 1.5, ["rest_2"] = 1.5,
        };
        o["intensity"] = 1;
        o["signal"] = "";
        o["threshold"] = 0.0;
        o["axial_component"] = 0;
        // Equals rest_init plus the first cycle of the timer above: 2.0 + 1.5 + 2.0 + 1.5 + 1.5.
        o["repetition_duration"] = 8.5;
        o["toggle_sensor_position"] = false;
        return o;
    }
}
