/*
 * Steps through a list of stored exercise videos, and answers two small lookups about exercises.
 * EndReached picks the next entry of the list and gives the player its path, and PrepareAndPlay
 * then waits over as many frames as the player needs. Start puts an empty list in place, so
 * entries have to be added after it has run.
 */
using System.Collections;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>An idle preview helper: plays exercise videos one after another in "VideoRenderImg". No screen uses it.</summary>
public class FillPlan : Component
{
    public List<string> videos = new();
    public int cnt;

    protected override void Start()
    {
        videos = new List<string>();
        StartRoutine(OneFrame());
    }

    private static IEnumerator OneFrame()
    {
        yield return null;
    }

    public void EndReached(VideoPlayer videoPlayer)
    {
        if (videos.Count == 0) return;
        // The index moves before it is read and wraps at the end: with three videos, 0 leads to 1
        // and 2 leads back to 0. The return on an empty list keeps the modulo from dividing by
        // zero.
        cnt = (cnt + 1) % videos.Count;
        videoPlayer.source = VideoSource.Url;
        videoPlayer.url = Application.persistentDataPath + "/LocalAssets/ExercisesVideos/" + videos[cnt];
        StartRoutine(PrepareAndPlay(videoPlayer));
    }

    private static IEnumerator PrepareAndPlay(VideoPlayer player)
    {
        player.Prepare();
        while (!player.isPrepared) yield return null;
        if (Helper.Find("VideoRenderImg")?.GetComponent<RawImage>() is { } raw) raw.texture = player.texture;
        player.Play();
    }

    /// <summary>The packaged map "exerMap": each line's first word maps to its second.</summary>
    public Dictionary<string, string> loadMap()
    {
        var map = new Dictionary<string, string>();
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "exerMap.txt");
        if (!File.Exists(file)) return map;
        foreach (var line in File.ReadAllLines(file))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Lines with fewer than two words are skipped, and a first word that occurs again
            // replaces the earlier entry.
            if (words.Length >= 2) map[words[0]] = words[1];
        }
        return map;
    }

    public float ActivityDuration(Activity act) => act is Exercise e ? e.ActivityDuration : 0;
}
