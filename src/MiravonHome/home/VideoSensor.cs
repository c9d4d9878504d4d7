using System.Collections;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// A looping help video (by default how to charge the sensor) shown in its panel; closing it can also send the user
/// back where the session came from.
/// </summary>
public class VideoSensor : Component
{
    public GameObject? root;
    public bool back;
    public string videoXSens = "ricarica-xsens";

    /// <summary>The packaged videos' folder.</summary>
    public static string PackagedVideos => Path.Combine(AppContext.BaseDirectory, "assets", "Videos");

    protected override void OnEnable() => StartRoutine(Play());

    private IEnumerator Play()
    {
        var player = GetComponent<VideoPlayer>() ?? gameObject.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.source = VideoSource.Url;
        player.url = PackagedVideos + "/" + videoXSens + ".mp4";
        player.isLooping = true;
        var raw = GetComponent<RawImage>();
        if (raw != null) raw.texture = player.texture;
        player.Prepare();
        while (!player.isPrepared) yield return null;
        if (raw != null) raw.texture = player.texture;
        player.Play();
    }

    public void OnClick()
    {
        root?.SetActive(false);
        Helper.Find("Graph")?.SetActive(true);
        Debug.Log((root?.name ?? "") + ": hide");
        if (!back) return;
        var previous = User.from ?? "";
        User.from = "PreSession (back)" + (previous == "Dashboard.Plans" ? ".Plans" : "");
        Runtime.Current.Scenes.LoadScene(previous.StartsWith("Dashboard", StringComparison.Ordinal) ? "Dashboard" : "Patient");
    }
}
