/*
 * Keeps one player loaded with the requested file and shows its picture on the full-screen image.
 * init must run before setVideoUrl, since it sets the folder prefix and hooks up the error
 * handler. setVideoUrl then either assigns a new URL and starts Loading, or rewinds the clip
 * already loaded. Loading waits for preparation, caches the frame figures, shows the picture,
 * plays and calls the caller's action. A file that can't be played reaches vpError, which repeats
 * the request with the placeholder, using the arguments setVideoUrl stored in the last fields.
 */
using System.Collections;
using Platform.Ui;

namespace MiravonHome.Media;

/// <summary>
/// Plays the exercise, tutorial, warm-up and cool-down videos of the exercise scene on its one player (on this
/// object): prepares a file before playing it, retries the preparation every 1.5 s until it succeeds, falls back to
/// the placeholder "load.mp4" when the file can't be played, and shows the picture on "FullscreenImg", mirrored for a
/// left-side exercise. The player plays no sound.
/// </summary>
public class VideoMgr : Component
{
    public const float PrepareSeconds = 1.5f;

    public VideoPlayer videoPlayer = null!;
    public string videoPath = "";
    /// <summary>
    /// Kept with lastPlay and lastLoop so that vpError can request the placeholder with the choices
    /// of the failed request.
    /// </summary>
    public Action? lastPostAction;
    public bool lastPlay;
    public bool lastLoop;
    /// <summary>
    /// Copied from the player once a clip is prepared, so after a URL change this and currFrameRate
    /// describe the previous clip until Loading gets that far.
    /// </summary>
    public float currFrameCount;
    public float currFrameRate;
    public DateTime startLoadingVideo;

    protected override void Awake()
    {
        // Adding the manager adds its player with it.
        videoPlayer = GetComponent<VideoPlayer>() ?? gameObject.AddComponent<VideoPlayer>();
    }

    public void init()
    {
        videoPlayer = GetComponent<VideoPlayer>() ?? gameObject.AddComponent<VideoPlayer>();
        videoPlayer.source = VideoSource.Url;
        videoPlayer.playOnAwake = false;
        videoPlayer.waitForFirstFrame = true;
        videoPlayer.targetMaterialProperty = "_MainTex";
        videoPlayer.audioOutputMode = VideoAudioOutputMode.None;
        videoPath = Application.persistentDataPath + "/";
        // Removing the handler before adding it keeps a single subscription when init runs again;
        // two would request the placeholder twice for one error.
        videoPlayer.errorReceived -= vpError;
        videoPlayer.errorReceived += vpError;
    }

    public bool isPlaying => videoPlayer.isPlaying;
    public bool isPrepared => videoPlayer.isPrepared;
    public double time => videoPlayer.time;
    public long frame => videoPlayer.frame;
    public float frameRate => currFrameRate;
    public ulong frameCount => (ulong)currFrameCount;

    public bool playerEnabled
    {
        get => videoPlayer.enabled;
        set => videoPlayer.enabled = value;
    }

    public void play(Action? postLoadingAction) => StartRoutine(Loading(postLoadingAction));

    public void pause() => videoPlayer.Pause();

    public void stop()
    {
        // Ends a Loading that is still waiting, retrying or pausing before its action, so a
        // stopped clip neither starts later nor calls back.
        StopAllRoutines();
        videoPlayer.Stop();
    }

    public void toEnd() => videoPlayer.frame = (long)videoPlayer.frameCount;

    public void toStart()
    {
        if (videoPlayer != null && videoPlayer.gameObject.activeInHierarchy) videoPlayer.frame = 0;
    }

    public void setVideoUrl(string videoName, bool _play, bool loop, Action? postLoadingAction, bool resetting, bool totexture)
    {
        startLoadingVideo = AppClock.Now;
        lastLoop = loop;
        lastPlay = _play;
        lastPostAction = postLoadingAction;
        // A refused name never becomes part of a URL. It is reported with the cannot-play text
        // that vpError looks for, after the last fields have been set.
        if (!MediaNames.IsMediaRelativePath(videoName))
        {
            MediaNames.LogRefused(videoName);
            vpError(videoPlayer, VideoPlayer.CannotPlayUrl + ": " + videoName);
            return;
        }
        var url = videoPath + videoName;
        if (videoPlayer.url != url)
        {
            Debug.Log("Set video URL:  " + videoName);
            videoPlayer.url = url;
            videoPlayer.isLooping = loop;
            // Without _play the URL is only assigned; preparation waits for a call to play.
            if (_play) StartRoutine(Loading(postLoadingAction));
            return;
        }
        // The loaded clip restarts from frame 0 without a new Loading, so the action runs at once,
        // not after the half-second pause.
        if (videoPlayer.isPrepared || resetting)
        {
            videoPlayer.isLooping = loop;
            videoPlayer.frame = 0;
            videoPlayer.Play();
            // the same clip again (the next set of an exercise): the page that closed took its picture down, so it
            // goes up again, as after a first loading
            restoreFullScreen();
            postLoadingAction?.Invoke();
        }
    }

    private IEnumerator Loading(Action? postLoadingAction)
    {
        videoPlayer.Prepare();
        float t = 0f;
        while (t < PrepareSeconds && !videoPlayer.isPrepared)
        {
            t += Time.deltaTime;
            yield return null;
        }
        if (!videoPlayer.isPrepared)
        {
            Debug.Log("Couldn't load video:  " + videoPlayer.url + ". Retry play.");
            // The new routine calls Prepare again with a fresh time count and this one ends, so
            // attempts follow one another instead of piling up.
            StartRoutine(Loading(postLoadingAction));
            yield break;
        }
        currFrameCount = videoPlayer.frameCount;
        currFrameRate = videoPlayer.frameRate;
        restoreFullScreen();
        videoPlayer.Play();
        Debug.Log("Video loaded: " + videoPlayer.url);
        Debug.Log("Video's loading time: " + (AppClock.Now - startLoadingVideo).TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (postLoadingAction != null)
        {
            yield return new WaitForSeconds(0.5f);
            Debug.Log("VIDEOMGR - Starting post loading action");
            postLoadingAction();
        }
    }

    public void restoreFullScreen()
    {
        var go = Helper.Find("FullscreenImg");
        if (go == null) return;
        go.SetActive(true);
        var image = go.GetComponent<RawImage>();
        if (image == null) return;
        // The scale changes only while neither page is active, and a page that isn't found counts
        // as inactive. On those pages the image keeps its earlier scale and just receives the
        // texture. With no current activity the picture is not mirrored.
        if (Helper.Find("WarmUpPage")?.activeInHierarchy != true && Helper.Find("CoolDownPage")?.activeInHierarchy != true)
        {
            bool left = Base.instance?.activityMgr?.currActivity?.side == Activity.Side.LEFT;
            image.transform.localScale = left ? new System.Numerics.Vector3(-1, 1, 1) : System.Numerics.Vector3.One;
        }
        image.texture = videoPlayer.texture;
    }

    public void setSpriteRenderer(Material renderer)
    {
        videoPlayer.renderMode = VideoRenderMode.MaterialOverride;
        videoPlayer.targetMaterial = renderer;
    }

    public void setFullScreen(bool behindUI)
    {
        videoPlayer.renderMode = behindUI ? VideoRenderMode.CameraFarPlane : VideoRenderMode.CameraNearPlane;
        videoPlayer.targetCamera = "Main Camera";
    }

    public Texture2D CreateRenderTexture() => new(1920, 1080) { name = "Exercise" };

    public void ResetScene(VideoPlayer player) => player.targetTexture = null;

    public void vpError(VideoPlayer player, string message)
    {
        if (!message.Contains(VideoPlayer.CannotPlayUrl)) return;
        Debug.LogWarning("Video not found. Load placeholder");
        // Without this stop, the failed file's Loading could go on retrying next to the
        // placeholder's.
        stop();
        setVideoUrl(MediaNames.Placeholder, lastPlay, lastLoop, lastPostAction, false, false);
    }
}
