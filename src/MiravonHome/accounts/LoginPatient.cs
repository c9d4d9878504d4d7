/*
 * Carries the patient's values in public fields without checking them; the strings, both lists and
 * the entries of video_list may be null, and a number that is not set stays 0.
 */
namespace MiravonHome.Accounts;

/// <summary>The patient's profile in the sign-in answer.</summary>
public class LoginPatient
{
    public string? name;
    public string? lastname;
    public string? email;
    public string? birth_date;
    public int weight;
    public int height;
    public string? side;
    public string? gender;
    public int user_typology;
    public long professional_id;
    public List<Badge>? badges;
    public List<string?>? video_list;
    public int simplified;
    public string? polls_type;
    public int heartrate_threshold_min;
    public int heartrate_threshold_max;
    public int max_limit_heartrate;
}
