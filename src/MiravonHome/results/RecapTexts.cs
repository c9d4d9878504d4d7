/*
 * Builds set-ending texts from an ordinal prefix and a fixed suffix, and looks up the remaining
 * keys in a switch. A key matching neither is returned unchanged, so the caller still has
 * something to show.
 */
namespace MiravonHome.Results;

/// <summary>English texts of the recap's keys, shown while a key has no translation.</summary>
public static class RecapTexts
{
    /// <summary>
    /// The trailing underscore belongs to the prefix, since keys are compared whole after joining.
    /// </summary>
    private static readonly Dictionary<string, string> Ordinals = new()
    {
        ["FIRST_"] = "First", ["SECOND_"] = "Second", ["THIRD_"] = "Third", ["FOURTH_"] = "Fourth",
    };

    public static string Fallback(string key)
    {
        foreach (var (prefix, word) in Ordinals)
        {
            if (key == prefix + "SET_ENDED") return word + " set done";
            // "SECOND_SET_LEFT_ENDED" becomes "Second set done on the left".
            if (key == prefix + "SET_LEFT_ENDED") return word + " set done on the left";
        }
        return key switch
        {
            "EXERCISE_ENDED" => "Exercise done",
            "NEXT_SET" => "Next set",
            "NEXT_EXERCISE" => "Next exercise",
            "NEXT_LEFT_SIDE" => "Next: left side",
            "NEXT_RIGHT_SIDE" => "Next: right side",
            "MOVE_SENSOR_LEFT" => "Move the sensor to your left side",
            "MOVE_SENSOR_RIGHT" => "Move the sensor to your right side",
            _ => key,
        };
    }
}
