namespace MiravonHome.Cardio;

/// <summary>
/// The catalogue names an exercise video by its media key; the file is "LocalAssets/ExercisesVideos/" + key + ".mp4"
/// in the persistent data folder. A key with a path separator, "..", a drive or a root would reach another file, so it
/// is refused and logged.
/// </summary>
public static class CardioVideo
{
    public const string Folder = "LocalAssets/ExercisesVideos/";

    /// <summary>The video file of a bare media key, or null (logged) for any other text.</summary>
    public static string? FileOf(string? key)
    {
        if (!MediaKey.IsSafe(key))
        {
            Debug.LogError("Exercise video refused, not a media key: '" + new string((key ?? "").Select(c => char.IsControl(c) ? '?' : c).ToArray()) + "'");
            return null;
        }
        return Application.persistentDataPath + "/" + Folder + key + ".mp4";
    }
}
