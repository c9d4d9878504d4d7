/*
 * Start launches a background task that draws two clips with ffmpeg, then registers three voice
 * commands on the bridge; Update polls from there on. When the task has ended, Update hands the
 * video to the manager, and when a music channel exists it starts the music, with one flag each so
 * that both happen once. It also rewrites the three status texts every frame. The public fields
 * must be filled before Start and Update run, since neither checks them for null.
 */
using System.Diagnostics;
using Platform.Ui;

namespace MiravonHome.Showcase.Media;

/// <summary>
/// Runs the media development scene: makes the demo exercise video and the placeholder with ffmpeg when the data
/// folder lacks them, plays the video on the video manager with the music on, and listens for "stop", "forward"
/// and "skip" (spoken or typed after F4), showing the recogniser's status and the music's level.
/// </summary>
public class MediaDemoDriver : Component
{
    /// <summary>
    /// Relative to the data folder: Start puts the folder in front to make the file, while Update
    /// passes the name to the video manager as it stands.
    /// </summary>
    public const string VideoName = "LocalAssets/ExercisesVideos/mediademo.mp4";

    public VideoMgr videoMgr = null!;
    public SpeechIcon icon = null!;
    public Text statusText = null!, musicText = null!, videoText = null!;
    private Task? making;
    private bool videoStarted, musicStarted;

    protected override void Start()
    {
        if (Helper.Data() is { } data) data.music = true; // the demo plays music whatever the switch says (not written)
        var video = Application.persistentDataPath + "/" + VideoName;
        var placeholder = Application.persistentDataPath + "/" + MediaNames.Placeholder;
        // Encoding may take seconds, so it runs off the frame loop. The task is stored before the
        // bridge lookup, so a missing bridge costs the voice commands but not the video.
        making = Task.Run(() =>
        {
            Make(video, "0x1E88E5");
            Make(placeholder, "0x9E9E9E");
        });
        var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
        if (bridge == null) return;
        bridge.Enable();
        // Clearing has to come before the three additions, or it would remove them too.
        bridge.ClearComands(icon);
        bridge.AddComand("COMAND_STOP", () => videoMgr.pause());
        bridge.AddComand("COMAND_FORWARD", () => videoMgr.videoPlayer.Play());
        bridge.AddComand("COMAND_SKIP", SkipTrack);
    }

    private void SkipTrack()
    {
        var audio = Helper.Find(AudioMgr.ObjectName)?.GetComponent<AudioMgr>();
        // Fades from the channel now playing to the first free one; without an audio manager or
        // its music, the command does nothing.
        if (audio?.music is { } m) audio.ChangeMusicClipWithFade(m.ActiveChannel, m.FirstAvailableChannel);
    }

    /// <summary>A six-second loop of a figure bending its knees, drawn by ffmpeg's filters.</summary>
    internal static void Make(string file, string accent)
    {
        // An existing file is kept, so a change to the drawing below shows up only after the old
        // clip is deleted.
        if (File.Exists(file)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The cosine has a period of 3 s: the body's y is 250 at t=0, 370 at t=1.5 and 250 again
        // at t=3. Six seconds hold two full bends and end where they began, so the loop has no
        // jump.
        var draw = "color=c=0xEEF2F6:s=1280x720:r=30:d=6," +
                   "drawbox=x=0:y=600:w=1280:h=120:color=0xCFD8DC:t=fill," +
                   "drawbox=x=590:y='250+120*(1-cos(2*PI*t/3))/2':w=100:h=260:color=0x546E7A:t=fill," +
                   "drawbox=x=585:y='140+120*(1-cos(2*PI*t/3))/2':w=110:h=100:color=" + accent + ":t=fill";
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", draw, "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", file })
            psi.ArgumentList.Add(a);
        try
        {
            // A missing ffmpeg makes Process.Start throw Win32Exception, which becomes a warning;
            // the wait blocks the calling thread for up to 30 seconds.
            using var p = Process.Start(psi);
            p?.WaitForExit(30000);
        }
        catch (System.ComponentModel.Win32Exception e) { Debug.LogWarning("ffmpeg is needed to make the demo video: " + e.Message); }
    }

    /// <summary>
    /// Update indexes this map directly, so a status without an entry here would throw.
    /// </summary>
    private static readonly Dictionary<SpeechIcon.SpeechSTATUS, string> StatusKeys = new()
    {
        [SpeechIcon.SpeechSTATUS.LISTENING] = "MEDIA_STATUS_LISTENING",
        [SpeechIcon.SpeechSTATUS.HEARING] = "MEDIA_STATUS_HEARING",
        [SpeechIcon.SpeechSTATUS.ELABORATION] = "MEDIA_STATUS_ELABORATION",
        [SpeechIcon.SpeechSTATUS.NOT_RECOGNIZED] = "MEDIA_STATUS_NOT_RECOGNIZED",
        [SpeechIcon.SpeechSTATUS.INACTIVE] = "MEDIA_STATUS_INACTIVE",
    };

    protected override void Update()
    {
        if (!videoStarted && making is { IsCompleted: true })
        {
            videoStarted = true;
            videoMgr.setVideoUrl(VideoName, true, true, null, false, false);
        }
        var audio = Helper.Find(AudioMgr.ObjectName)?.GetComponent<AudioMgr>();
        if (!musicStarted && audio?.music?.FirstAvailableChannel != null)
        {
            musicStarted = true;
            audio.PlayMusic();
        }
        var i18n = I18nMgr.instance;
        statusText.text = i18n._(StatusKeys[icon.curretStatus]);
        if (audio?.music?.ActiveChannel is { } ch && ch.IsPlaying)
            musicText.text = i18n._("MEDIA_MUSIC_TRACK") + " " + ch.clip?.name + "   " +
                             ch.volume.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " dB";
        else musicText.text = i18n._("MEDIA_MUSIC_LOADING");
        var p = videoMgr.videoPlayer;
        videoText.text = p.isPlaying || p.isPaused
            ? i18n._(p.isPlaying ? "MEDIA_VIDEO_PLAYING" : "MEDIA_VIDEO_PAUSED") + "   " + Clock(p.time) + " / " + Clock(p.length) + "   " + i18n._("MEDIA_FRAME") + " " + p.frame
            : i18n._("MEDIA_VIDEO_LOADING");
    }

    /// <summary>
    /// Cuts fractions off: 75.9 gives "1:15".
    /// </summary>
    private static string Clock(double s) => ((int)s / 60) + ":" + ((int)s % 60).ToString("00");
}
