namespace MiravonHome.Home;

/// <summary>Shows the welcome-video player on the home when the patient has introduction videos listed.</summary>
public class EvalBack : Component
{
    protected override void Start()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) return;
        var rows = DB.Instance.Get("patients", new[] { "id", "video_list" }, new Dictionary<string, string> { ["id"] = User.id });
        if (rows.Count > 0 && !string.IsNullOrEmpty(rows[0].GetValueOrDefault("video_list")))
            Helper.Find(VideoController.PlayerObject)?.SetActive(true);
    }
}
