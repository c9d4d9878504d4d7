/*
 * Plays a dash-separated list of video codes in sequence. StartList loads the first code and keeps
 * the rest in nextVideo; each end of a video raises loopPointReached, where VideoEnded loads the
 * next code, and on the last one shutDownVideoPlayer marks the list seen and hides the player.
 * OnEnable starts unseen lists by itself, while RewatchInitialVideo sets notAtStart first and
 * calls StartList directly. Update refreshes the time bar and turns touches into pause or resume.
 */
using System.Collections;
using Platform.Ui;

namespace MiravonHome.Media;

/// <summary>
/// Plays the patient's introduction videos ("video_list" of the patient record, codes joined by "-") one after
/// another on its own player, with a time bar, a pause panel on touch and a skip; the list is marked seen in the
/// patient record when the last video ends or the patient skips. The introductions play with their own sound.
/// </summary>
public class VideoController : Component
{
    public const string PlayerObject = "Video_player";

    public VideoPlayer? player;
    public GameObject? pausePanel;
    public Slider? slider;
    public Text? time;
    public Text? time_to_end;
    public GameObject? videoTimeContainer;
    /// <summary>
    /// Length in seconds of the prepared video, set by TotalTimeOfVideo; while it is 0, Update
    /// leaves the slider alone.
    /// </summary>
    public float totalVideoTime;
    /// <summary>
    /// Codes still to play after the current one, joined by "-"; empty once the last has been
    /// taken.
    /// </summary>
    public string nextVideo = "";
    public bool notAtStart;

    /// <summary>
    /// Keeps a repeated OnEnable from adding TotalTimeOfVideo to the player a second time.
    /// </summary>
    private bool subscribed;

    protected override void OnEnable()
    {
        if (notAtStart || videoTimeContainer == null) return;
        slider = videoTimeContainer.GetComponentInChildren<Slider>(true) ?? slider;
        time = TextNamed(videoTimeContainer, "time") ?? time;
        time_to_end = TextNamed(videoTimeContainer, "timeEnd") ?? time_to_end;
        if (slider != null) slider.value = 0;
        if (time != null) time.text = "0:00";
        if (time_to_end != null) time_to_end.text = "0:00";
        if (player != null && !subscribed)
        {
            player.prepareCompleted += TotalTimeOfVideo;
            subscribed = true;
        }
        var row = PatientRow();
        // Automatic play needs "videos_seen" to be exactly "0"; a missing value starts nothing,
        // and "1" hides the player below.
        if (row != null && (row.GetValueOrDefault("video_list") ?? "").Length > 0 && row.GetValueOrDefault("videos_seen") == "0")
        {
            Debug.Log("I've some videos to watch");
            StartList(row["video_list"]!);
            return;
        }
        if (row?.GetValueOrDefault("videos_seen") == "1") Helper.Find(PlayerObject)?.SetActive(false);
        Debug.Log("No video to watch");
    }

    private static Text? TextNamed(GameObject parent, string name) =>
        parent.GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.gameObject.name == name);

    internal static Dictionary<string, string>? PatientRow()
    {
        var rows = DB.Instance.Get("patients", new[] { "id", "video_list", "videos_seen" }, new Dictionary<string, string> { ["id"] = User.id });
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>The file of a code of "generic_videos"; none when the code has no row or its path is not a bare name.</summary>
    internal static string? FileOf(string code)
    {
        var rows = DB.Instance.Get("generic_videos", new[] { "code", "path" }, new Dictionary<string, string> { ["code"] = code });
        if (rows.Count == 0) return null;
        var relative = "LocalAssets/Videos/" + rows[0].GetValueOrDefault("path") + ".mp4";
        // The path comes from a database row, so it is checked in its relative form before being
        // joined to the data folder.
        if (!MediaNames.IsMediaRelativePath(relative))
        {
            MediaNames.LogRefused(rows[0].GetValueOrDefault("path"));
            return null;
        }
        return Application.persistentDataPath + "/" + relative;
    }

    /// <summary>Plays the list from its first code; the end of each video is handled by one handler only.</summary>
    internal void StartList(string list)
    {
        if (player == null) return;
        // Split returns at least one element, so codes[0] exists even for a list without a dash.
        var codes = list.Split('-');
        var file = FileOf(codes[0]);
        if (file == null) return;
        player.url = file;
        // Both handlers are removed first, since a replay would otherwise stack them and one video
        // end would advance or close the list twice.
        player.loopPointReached -= VideoEnded;
        player.loopPointReached -= shutDownVideoPlayer;
        if (codes.Length > 1)
        {
            // For "a-b-c" the first code has length 1, so the slice from index 2 leaves "b-c".
            nextVideo = list[(codes[0].Length + 1)..];
            player.loopPointReached += VideoEnded;
        }
        else player.loopPointReached += shutDownVideoPlayer;
        PrepareAndPlay();
    }

    public void PrepareAndPlay() => StartRoutine(Ready());

    /// <summary>
    /// Preparation takes several frames, so the routine polls isPrepared before playing; the time
    /// bar slides in 1.5 s after the start.
    /// </summary>
    private IEnumerator Ready()
    {
        if (player == null) yield break;
        player.Prepare();
        while (!player.isPrepared) yield return null;
        player.Play();
        yield return new WaitForSeconds(1.5f);
        videoTimeContainer?.GetComponent<VideoTimeAnimator>()?.Play("Enter");
    }

    protected override void Update()
    {
        if (player != null && player.isPlaying)
        {
            double t = player.time, total = totalVideoTime;
            if (time != null) time.text = Clock(t);
            // The total is 0 until a length is known, and dividing by it would give no usable
            // slider position.
            if (slider != null && total > 0) slider.value = (float)(t / total);
            if (time_to_end != null) time_to_end.text = Clock(total - t);
        }
        if (Platform.Input.Input.touchCount > 0 && Platform.Input.Input.GetTouch(0).phase == Platform.Input.TouchPhase.Began) PauseVideo();
    }

    private static string Clock(double seconds)
    {
        // The remaining time goes negative when the total is still 0 or playback runs slightly
        // past it; it then shows as 0:00.
        if (seconds < 0) seconds = 0;
        // For 65.4 s this gives 5, which is padded to "1:05".
        int s = (int)Math.Floor(seconds % 60);
        return ((int)Math.Floor(seconds / 60)).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (s < 10 ? "0" : "") + s;
    }

    /// <summary>
    /// Toggles between playing and paused. A player in neither state, such as one still preparing,
    /// is left as it is.
    /// </summary>
    public void PauseVideo()
    {
        if (player == null) return;
        if (player.isPlaying)
        {
            pausePanel?.SetActive(true);
            player.Pause();
        }
        else if (player.isPaused)
        {
            player.Play();
            pausePanel?.SetActive(false);
        }
    }

    public void VideoEnded(VideoPlayer source)
    {
        videoTimeContainer?.GetComponent<VideoTimeAnimator>()?.Play("Exit");
        string code;
        var holder = Helper.Find(PlayerObject);
        // Looks up the controller and player under the shared holder, falling back to this object
        // and the event's source when the holder is not found.
        var controller = holder?.GetComponentInChildren<VideoController>(true) ?? this;
        var target = holder?.GetComponentInChildren<VideoPlayer>(true) ?? source;
        // With "b-c" left, code becomes "b" and nextVideo "c"; the next call finds no dash, takes
        // "c" and empties the list.
        int dash = nextVideo.IndexOf('-');
        if (dash >= 0)
        {
            code = nextVideo[..dash];
            nextVideo = nextVideo[(dash + 1)..];
        }
        else
        {
            code = nextVideo;
            // The last code is about to play, so its end must close the player instead of
            // advancing. Removing a handler that isn't registered does nothing, so both forms can
            // be removed.
            target.loopPointReached -= VideoEnded;
            target.loopPointReached -= controller.VideoEnded;
            target.loopPointReached += controller.shutDownVideoPlayer;
            nextVideo = "";
        }
        var file = FileOf(code);
        if (file == null) return;
        target.url = file;
        controller.PrepareAndPlay();
    }

    /// <summary>
    /// Writes the flag that OnEnable checks, so the list does not start by itself next time.
    /// </summary>
    private static void MarkSeen() =>
        DB.Instance.UpdateSetNumericFilter("patients", new Dictionary<string, string> { ["videos_seen"] = "1" },
            new Dictionary<string, string> { ["id"] = User.id });

    public void SkipVideo()
    {
        MarkSeen();
        gameObject.SetActive(false);
    }

    public void shutDownVideoPlayer(VideoPlayer source)
    {
        MarkSeen();
        Helper.Find(PlayerObject)?.SetActive(false);
    }

    public void TotalTimeOfVideo(VideoPlayer source)
    {
        // For example, 900 frames at 30 per second give 30 s, shown as "00:30" until Update writes
        // the remaining time. A frame rate of 0 gives length 0 instead of a division by zero.
        totalVideoTime = source.frameRate > 0 ? source.frameCount / source.frameRate : 0f;
        var span = TimeSpan.FromSeconds(totalVideoTime);
        if (time_to_end != null) time_to_end.text = span.Minutes.ToString("00") + ":" + span.Seconds.ToString("00");
    }
}
