using System.Collections;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The stretching before the cardio exercises: its video with a countdown timer and a pause touch area. When the
/// video ends the view shows the end banner and, 2 s later, tells the controller; when the controller hides it the
/// session's record and the stretching's result are queued for the server.
/// </summary>
public class AllungamentoView : View
{
    private const double RoundingSlack = 0.001;

    /// <summary>Opacity per second of the banner's fade-out.</summary>
    public float FadeSpeed = 0.5f;
    public bool Started;
    /// <summary>Seconds left on the timer; at first the video's length.</summary>
    public double AllungamentoTime;
    /// <summary>Seconds since the video started, pauses included, until the timer runs out.</summary>
    public float CurrentTime;
    public bool Paused;
    public CardioSession? Session;
    public Text? TimerText;
    public CanvasGroup? Banner;
    public VideoPlayer? Video;
    public FadeOut? FadeImage;
    /// <summary>The stretching clip's file (the store's warm-up video when not set); none, or a file that can't be played, ends the stretching at once.</summary>
    public string? ClipPath;
    /// <summary>The clip's length in seconds, known once it is prepared.</summary>
    public double ClipLength;

    private bool firstActivation = true;
    private bool ending;
    private Routine? startUp, bannerFade;

    private GameObject? Child(string name) => transform.Children.FirstOrDefault(c => c.gameObject.name == name)?.gameObject;

    public override void Enable(object[] data)
    {
        if (data.Length > 0 && data[0] is CardioSession s) Session = s;
        base.Enable(data);
    }

    protected override void OnEnable()
    {
        if (!firstActivation) return;
        firstActivation = false;
        Started = false;
        ClipPath ??= StretchingClip();
        if (Video == null || string.IsNullOrEmpty(ClipPath) || !File.Exists(ClipPath))
        {
            Debug.LogError("No stretching video to play: " + (ClipPath ?? "none set"));
            StartRoutine(EndOfVideo());
            return;
        }
        Video.prepareCompleted += OnPrepared;
        Video.loopPointReached += OnVideoEnded;
        Video.errorReceived += OnVideoError;
        Video.isLooping = false;
        Video.playOnAwake = false;
        Video.url = ClipPath;
        Video.Prepare();
    }

    /// <summary>The stretching clip: the store's warm-up video of the patient's programme, when the store has one.</summary>
    public static string? StretchingClip()
    {
        try
        {
            var videos = DB.Instance.Get("generic_videos", new[] { "code", "path" });
            var row = videos.FirstOrDefault(r => r["code"].Contains("WARMUP", StringComparison.OrdinalIgnoreCase)) ?? videos.FirstOrDefault();
            if (row == null || !MediaKey.IsSafe(row["path"])) return null;
            return Application.persistentDataPath + "/LocalAssets/Videos/" + row["path"] + ".mp4";
        }
        catch (Exception e) when (e is InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            Debug.LogError("No stretching video: " + e.Message);
            return null;
        }
    }

    private void OnVideoError(VideoPlayer player, string message)
    {
        Debug.LogError("The stretching video can't be played: " + message);
        if (!ending) StartRoutine(EndOfVideo());
    }

    private void OnPrepared(VideoPlayer player)
    {
        Debug.Log("Video's prepared");
        ClipLength = player.length;
        AllungamentoTime = ClipLength;
        if (TimerText != null) TimerText.text = CardioArt.MinutesSeconds(AllungamentoTime);
        startUp = StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        if (FadeImage != null && FadeImage.gameObject.activeSelf)
        {
            FadeImage.StartFadeOut();
            if (Video != null)
            {
                Video.frame = 1;
                Video.Pause();
            }
            while (!FadeImage.fadeFinished) yield return null;
            Child("PauseListener")?.SetActive(true);
            if (Paused)
            {
                FadeImage.gameObject.SetActive(false);
                yield break;
            }
        }
        yield return new WaitForSecondsRealtime(2);
        if (Paused) yield break;
        Started = true;
        Video?.Play();
        bannerFade = StartRoutine(BannerFadeOut());
    }

    private IEnumerator BannerFadeOut()
    {
        while (Banner != null && Banner.alpha > 0)
        {
            Banner.alpha = Math.Max(0, Banner.alpha - FadeSpeed * Time.deltaTime);
            if (Paused) yield break;
            yield return null;
        }
    }

    public void PauseAllungamento()
    {
        Paused = true;
        Video?.Pause();
    }

    public void UnpauseAllungamento()
    {
        Paused = false;
        if (!Started)
        {
            StopRoutine(startUp);
            startUp = StartRoutine(StartUp());
            return;
        }
        Video?.Play();
        StopRoutine(bannerFade);
        bannerFade = StartRoutine(BannerFadeOut());
    }

    public void OnPauseClicked()
    {
        PauseAllungamento();
        app?.Notify(CardioModuleNotification.ActivityPaused, this, Array.Empty<object>());
    }

    protected override void Update()
    {
        if (!Started || AllungamentoTime <= 0) return;
        if (!Paused)
        {
            AllungamentoTime = Math.Max(0, AllungamentoTime - Time.deltaTime);
            if (TimerText != null) TimerText.text = CardioArt.MinutesSeconds(AllungamentoTime);
        }
        CurrentTime += Time.deltaTime;
    }

    private void OnVideoEnded(VideoPlayer player)
    {
        if (!ending) StartRoutine(EndOfVideo());
    }

    private IEnumerator EndOfVideo()
    {
        ending = true;
        var title = Banner?.GetComponentInChildren<Translation>(true);
        if (title != null)
        {
            title.code = "ALLUNGAMENTO_ENDED";
            title.Retranslate();
        }
        Child("PauseListener")?.SetActive(false);
        if (Banner != null)
        {
            while (Banner.alpha < 1)
            {
                Banner.alpha = Math.Min(1, Banner.alpha + 2 * Time.deltaTime);
                yield return null;
            }
            Banner.alpha = 1;
        }
        Child("EndListener")?.SetActive(true);
        yield return new WaitForSeconds(2);
        app?.Notify(CardioModuleNotification.AllungamentoEnded, this, Array.Empty<object>());
    }

    /// <summary>Queues the session's record and the stretching's result, then hides the view.</summary>
    public override void Disable(object[] data)
    {
        SendData();
        base.Disable(data);
    }

    /// <summary>The session's record and the stretching's result, queued for the server.</summary>
    public void SendData()
    {
        if (Session == null)
        {
            Debug.LogError("No cardio session: the stretching's records are not queued");
            return;
        }
        var now = AppClock.UtcNow;
        CardioRecords.QueueSequence(CardioRecords.StretchingSequenceBody(Session, CurrentTime, now));
        // Without a clip there was no stretching to complete. The frames' times summed in single precision fall short
        // of a whole clip by rounding: a shortfall under a millisecond is the clip watched to its end.
        string state = ClipLength <= 0 || ClipLength - CurrentTime >= RoundingSlack ? "skipped" : "completed";
        CardioRecords.QueueResult(CardioRecords.StretchingResultBody(Session, state, CurrentTime, now));
    }
}
