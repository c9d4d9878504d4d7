using System.Collections;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The twin pages that open and close a session with the clinician's warm-up or cool-down video: music, a start strip
/// that fades before the video, the time left, and a pause (button or "COMAND_STOP") that opens the pause modal.
/// </summary>
public abstract class WarmUpCoolDownPage : Page, IWarmUpCoolDownPage
{
    public bool videoPlayingBeforePause { get; set; }
    public Text? timeRemainingText;
    public GameObject? startStrip;
    public GameObject? FadeIn;
    public SpeechIcon? speechIcon;
    public bool alreadyVideo;
    public bool doOnce;
    /// <summary>The opening has let the video play.</summary>
    private bool released;

    /// <summary>The column of the session's code: "warm_up_code" or "cool_down_code".</summary>
    protected abstract string CodeColumn { get; }

    protected static VideoMgr? Video => Base.instance?.videoMgr;
    protected static AudioMgr? Music => Base.instance?.audioMgr;
    protected static Channel? ActiveMusic => Music?.music?.ActiveChannel;

    protected override void OnEnable()
    {
        speechIcon = GetComponentInChildren<SpeechIcon>(true);
        var cover = FadeIn?.GetComponent<Image>();
        if (cover != null) cover.color = cover.color with { a = 0 };
        if (Music is { } music && !(music.music?.IsPlaying ?? false)) music.PlayMusic();
        if (alreadyVideo) return;
        var code = Base.instance?.activityMgr?.SessionCode(CodeColumn);
        var row = code == null ? null : DB.Instance.Get("generic_videos", new[] { "code", "path" }).FirstOrDefault(r => r["code"] == code);
        if (row != null && Video is { } video)
            // The player holds the video once loaded, unless the opening has already let it play.
            video.setVideoUrl("LocalAssets/Videos/" + row["path"] + ".mp4", true, false, () => { if (!released) video.pause(); }, false, false);
        alreadyVideo = true;
    }

    public override void init()
    {
        base.init();
        if (m_Widgets!.comps.TryGetValue("pause", out var w) && w is QXButton b)
        {
            b.command = pause;
            b.gameObject.SetActive(false);
        }
    }

    private GameObject? PauseButton => m_Widgets != null && m_Widgets.comps.TryGetValue("pause", out var w) ? w.gameObject : null;

    public override void enable(bool addEvents, bool toOtherPopup)
    {
        base.enable(addEvents, false);
        if (!videoPlayingBeforePause || toOtherPopup)
        {
            timeRemainingText?.gameObject.SetActive(false);
            if (startStrip != null)
            {
                startStrip.SetActive(true);
                var group = startStrip.GetComponent<CanvasGroup>();
                if (group != null) group.alpha = 1;
            }
            PauseButton?.SetActive(false);
            released = false;
            if (Video is { } video && video.isPrepared) video.videoPlayer.frame = 6;
            var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
            if (bridge != null && bridge.isEnabled)
            {
                bridge.ClearComands(speechIcon);
                bridge.AddComand("COMAND_STOP", pause);
            }
            StartRoutine(WaitAndPlay());
        }
        else
        {
            Video?.videoPlayer.Play();
            videoPlayingBeforePause = false;
        }
    }

    public override void disable(bool removeEvent)
    {
        base.disable(removeEvent);
        if (Video is { } video && video.isPrepared)
        {
            video.pause();
            videoPlayingBeforePause = true;
        }
    }

    public override void exit(GUIMgr.Direction dir)
    {
        Helper.FreeMem();
        base.exit(dir);
    }

    public IEnumerator WaitAndPlay()
    {
        while (ActiveMusic is { } channel && !channel.IsPlaying) yield return null;
        Debug.Log("Start to fade strip");
        yield return new WaitForSeconds(1f);
        startStrip?.GetComponent<FadeOut>()?.StartFadeOut();
        var video = Video;
        if (video != null && video.isPrepared)
        {
            video.pause();
            yield return new WaitForSeconds(0.15f);
            video.pause();
        }
        else
        {
            // Without a video the patient can still leave through the pause modal.
            PauseButton?.SetActive(true);
            while (video == null || !video.isPrepared)
            {
                yield return null;
                video = Video;
            }
            video.pause();
        }
        foreach (var step in BeforePlay()) yield return step;
        while (startStrip != null && startStrip.activeSelf) yield return null;
        timeRemainingText?.gameObject.SetActive(true);
        PauseButton?.SetActive(true);
        released = true;
        video.videoPlayer.Play();
    }

    /// <summary>What the page waits for after the video is held and before the strip is gone.</summary>
    protected virtual IEnumerable<object?> BeforePlay() { yield break; }

    /// <summary>The time left as minutes and two-digit seconds.</summary>
    public static string TimeLeft(double remaining)
    {
        remaining = Math.Max(0, remaining);
        int minutes = (int)Math.Floor(remaining / 60), seconds = (int)Math.Floor(remaining % 60);
        return minutes + ":" + (seconds < 10 ? "0" : "") + seconds;
    }

    public override void onFrame()
    {
        var video = Video;
        if (video == null || !video.isPrepared) return;
        double r = video.videoPlayer.length - video.time;
        if (timeRemainingText != null) timeRemainingText.text = TimeLeft(r);
        if (video.isPlaying && (int)r == 0 && !doOnce)
        {
            doOnce = true;
            nextPage();
        }
    }

    /// <summary>Ends the page: the cover fades in and what follows the page opens.</summary>
    public void nextPage() => StartRoutine(Ending_());

    private IEnumerator Ending_()
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
        FadeIn?.GetComponent<FadeIn>()?.StartFadeIn();
        foreach (var step in Ending()) yield return step;
    }

    /// <summary>The steps of the page's end after the cover starts fading in.</summary>
    protected abstract IEnumerable<object?> Ending();

    protected static void StopMusicLoop()
    {
        var channel = ActiveMusic;
        if (channel?.source != null) channel.source.loop = false;
        Music?.StartFadeOutAndUnload(channel, 0.75f);
    }

    public abstract void pause();

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
