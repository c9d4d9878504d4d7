/*
 * Chooses and plays spoken feedback from clips held in fixed slots. Reset comes first: it clears
 * the counts and slots, reads the clip table, finds the audio source and starts the loading chain,
 * in which LoadFiles, _LoadAudioClip and PostLoad follow one another, one file at a time.
 * PlayIsoRep and PlayBal then pick a slot from a good or a bad level, each between 0 and 2, and
 * share those levels and prev_quality. The score methods map a final value to one of four slots. A
 * slot that is still empty stays silent.
 */
using System.Collections;

namespace MiravonHome.Media;

/// <summary>
/// Spoken feedback from the sixteen generic clips of "generic_audio": after repetitions (good or bad, three levels),
/// at fixed marks of a balance exercise, and once at the end (four score bands); also the loader of single voice
/// files for the pages. It speaks on the first channel of the audio manager's "Voices" group, so the music ducks,
/// and pauses speech recognition while a feedback clip plays. Each file load keeps its own callback.
/// </summary>
public class AudioMessengerNew : Component
{
    public const string ObjectName = "AudioMessengerNew";

    /// <summary>
    /// Counts at which a repetition is commented on, good and bad ones counted separately. The gaps
    /// grow from 1 to 4 and then stay at 4; after 59 repetitions of a kind that kind is silent.
    /// </summary>
    public static readonly int[] Milestones = { 1, 2, 4, 7, 11, 15, 19, 23, 27, 31, 35, 39, 43, 47, 51, 55, 59 };
    /// <summary>
    /// Reset copies these marks into bal_times, because PlayBal removes each one as it is passed.
    /// </summary>
    public static readonly float[] BalanceMarks = { 5, 13, 23, 35, 50, 65, 80, 95, 110, 125, 140, 155, 175, 190, 205, 220, 235, 250, 265, 280 };
    private static readonly string[] Languages = { "el", "en", "sl", "zh", "es", "it", "fr", "de" };
    private static readonly string[] Columns = { "code", "path_en", "path_it", "path_de", "path_fr", "path_zh", "path_es", "path_sl", "path_el" };

    public readonly List<string> filenames = new()
    {
        "BAL_OK_LEV_1", "BAL_OK_LEV_2", "BAL_OK_LEV_3", "BAL_KO_LEV_1", "BAL_KO_LEV_2", "BAL_KO_LEV_3",
        "REP_OK_LEV_1", "REP_OK_LEV_2", "REP_OK_LEV_3", "REP_KO_LEV_1", "REP_KO_LEV_2", "REP_KO_LEV_3",
        "END_XP_0_30", "END_XP_30_60", "END_XP_60_85", "END_XP_85_100",
    };

    /// <summary>
    /// Runs parallel to filenames: index 6, "REP_OK_LEV_1", fills ok_lev_1. Reordering one list
    /// without the other would put clips in the wrong slots.
    /// </summary>
    private static readonly AudioMsg[] SlotOfCode =
    {
        AudioMsg.bal_ok_lev_1, AudioMsg.bal_ok_lev_2, AudioMsg.bal_ok_lev_3, AudioMsg.bal_ko_lev_1, AudioMsg.bal_ko_lev_2, AudioMsg.bal_ko_lev_3,
        AudioMsg.ok_lev_1, AudioMsg.ok_lev_2, AudioMsg.ok_lev_3, AudioMsg.ko_lev_1, AudioMsg.ko_lev_2, AudioMsg.ko_lev_3,
        AudioMsg.xp_low, AudioMsg.xp_mid, AudioMsg.xp_hi, AudioMsg.xp_ok,
    };

    /// <summary>The sixteen clip slots, by <see cref="AudioMsg"/>; empty until loaded.</summary>
    public readonly AudioClip?[] clips = new AudioClip?[16];

    public AudioSource? audioData;
    public int ok_cnt, ko_cnt, ok_level_cnt, ko_level_cnt;
    /// <summary>
    /// Quality of the last repetition or sway of the last balance mark, depending on which method
    /// ran; it is used to detect a switch between good and bad.
    /// </summary>
    public float prev_quality;
    public float bal_sector_start;
    public List<float> bal_times = new();
    /// <summary>
    /// Shared by all loads and overwritten by the next one, so a caller should take it inside its
    /// callback.
    /// </summary>
    public AudioClip? loadedClip;
    public Action? callback;
    public int load_cnt;
    public List<Dictionary<string, string>> audioInfo = new();
    public bool _isInShareScreen;

    public AudioClip? Clip(AudioMsg slot) => clips[(int)slot];

    public void Reset()
    {
        ok_cnt = ko_cnt = ok_level_cnt = ko_level_cnt = 0;
        bal_times = BalanceMarks.ToList();
        bal_sector_start = 0f;
        load_cnt = 0;
        Array.Clear(clips);
        audioInfo = DB.Instance.Get("generic_audio", Columns);
        var mgr = Helper.Find(AudioMgr.ObjectName)?.GetComponent<AudioMgr>();
        audioData = mgr?.voices?.channels.FirstOrDefault()?.source;
        // Read once here; a later change of the sharing mode affects the volume only after another
        // Reset.
        _isInShareScreen = mgr?.GetIsInShareScreenModeValue() ?? false;
        LoadFiles();
    }

    // ---- the loading chain ----

    public void LoadFiles()
    {
        var code = filenames[load_cnt];
        var row = audioInfo.FirstOrDefault(r => r.GetValueOrDefault("code") == code);
        if (row == null) return; // a code the content has no row for ends the chain
        var language = Helper.Data()?.language ?? "";
        var name = row.GetValueOrDefault("path_en") ?? "";
        // A language outside the list, such as "pt", keeps the English file name, while the folder
        // still follows Helper.CurrentLocale().
        if (Languages.Contains(language)) name = row.GetValueOrDefault("path_" + language) ?? "";
        var path = Application.persistentDataPath + "/LocalAssets/Voices/" + Helper.CurrentLocale() + "/" + name + ".mp3";
        Debug.Log("Path file audio " + path);
        callback = PostLoad;
        // The found component only runs the routine; the clip and the callback still belong to
        // this instance.
        var host = Helper.Find(ObjectName)?.GetComponent<AudioMessengerNew>() ?? this;
        host.StartRoutine(_LoadAudioClip(path, PostLoad));
    }

    public void PostLoad()
    {
        // A failed or refused load stores null here and the chain goes on, so one bad file
        // silences only its own slot. The store must precede the increment, since load_cnt is the
        // index of the file just loaded.
        clips[(int)SlotOfCode[load_cnt]] = loadedClip;
        load_cnt += 1;
        if (load_cnt < filenames.Count) LoadFiles();
    }

    /// <summary>Loads one voice file; when done, <see cref="loadedClip"/> holds it (or none) and this load's own
    /// callback runs. Only files of the media folders are read.</summary>
    public void LoadAudioClip(string path, Action? loadCallback)
    {
        callback = loadCallback;
        StartRoutine(_LoadAudioClip(path, loadCallback));
    }

    public IEnumerator _LoadAudioClip(string path, Action? loadCallback)
    {
        AudioClip? result = null;
        // A refused path skips the load but still reaches the callback, with loadedClip null.
        if (!MediaNames.IsMediaFile(path)) MediaNames.LogRefused(path);
        else
        {
            var request = GetAudioClip(path);
            while (!request.isDone) yield return null;
            result = request.asset;
        }
        // Set just before this load's own callback, so that it finds its own clip.
        loadedClip = result;
        loadCallback?.Invoke();
    }

    public AudioResourceRequest GetAudioClip(string path) => AudioResources.LoadFileAsync(path);

    // ---- repetitions ----

    public void PlayIsoRep(float quality, bool isRecActive)
    {
        // Compared as double: a float 0.6 widens to slightly more than 0.6 and so counts as good.
        bool good = (double)quality > 0.6;
        AudioClip? clip;
        AudioMsg slot;
        bool speak;
        if (good)
        {
            ok_cnt += 1;
            // The slot is taken before the level rises. With good repetitions only, the first
            // speaks ok_lev_1, the second ok_lev_2, the third is silent and the fourth speaks
            // ok_lev_3.
            slot = ok_level_cnt switch { 0 => AudioMsg.ok_lev_1, 1 => AudioMsg.ok_lev_2, _ => AudioMsg.ok_lev_3 };
            speak = Milestones.Contains(ok_cnt);
            if (speak) ok_level_cnt = Math.Min(2, ok_level_cnt + 1);
            // Only the first good repetition after a bad one lowers the bad level, by one step.
            if (prev_quality < 0.6) ko_level_cnt = Math.Max(0, ko_level_cnt - 1);
        }
        else
        {
            ko_cnt += 1;
            slot = ko_level_cnt switch { 0 => AudioMsg.ko_lev_1, 1 => AudioMsg.ko_lev_2, _ => AudioMsg.ko_lev_3 };
            speak = Milestones.Contains(ko_cnt);
            if (speak) ko_level_cnt = Math.Min(2, ko_level_cnt + 1);
            if (prev_quality > 0.6) ok_level_cnt = Math.Max(0, ok_level_cnt - 1);
        }
        prev_quality = quality;
        clip = Clip(slot);
        // Counts and levels have already moved by now, so they advance even when nothing can be
        // played.
        if (!speak || clip == null || audioData == null) return;
        audioData.clip = clip;
        audioData.volume = _isInShareScreen ? 0f : 1f;
        PauseRecognition(clip.length);
        Debug.Log("About playing msg " + slot + " path");
        audioData.Play();
        StartRoutine(IncreaseWhenClipEnds(clip.length));
        Debug.Log("playing msg " + slot);
    }

    // ---- balance ----

    public float thisSectorTime(float time) => time - bal_sector_start;

    public void PlayBal(float sway, float time)
    {
        // Handles at most one mark per call: if the first call comes at 14, it uses mark 5 and the
        // next call uses 13. An empty list, before Reset or after the last mark, ends the
        // feedback.
        if (bal_times.Count == 0 || bal_times[0] > time) return;
        // The sector starts at the mark itself, not at the call: a call at 13.2 sets 13.
        bal_sector_start = bal_times[0];
        bal_times.RemoveAt(0);
        AudioMsg slot;
        // Lower sway is better, and exactly 8 is still good. Each mark raises the level, so steady
        // sway at the first three marks selects levels 1, 2 and 3.
        if (sway <= 8)
        {
            slot = ok_level_cnt switch { 0 => AudioMsg.bal_ok_lev_1, 1 => AudioMsg.bal_ok_lev_2, _ => AudioMsg.bal_ok_lev_3 };
            ok_level_cnt = Math.Min(2, ok_level_cnt + 1);
            if (prev_quality > 8) ko_level_cnt = Math.Max(0, ko_level_cnt - 1);
        }
        else
        {
            slot = ko_level_cnt switch { 0 => AudioMsg.bal_ko_lev_1, 1 => AudioMsg.bal_ko_lev_2, _ => AudioMsg.bal_ko_lev_3 };
            ko_level_cnt = Math.Min(2, ko_level_cnt + 1);
            if (prev_quality <= 8) ok_level_cnt = Math.Max(0, ok_level_cnt - 1);
        }
        prev_quality = sway;
        var clip = Clip(slot);
        // A clip still playing is not interrupted; the mark is used up and the level change stays.
        if (audioData == null || audioData.isPlaying || clip == null) return;
        audioData.clip = clip;
        audioData.volume = _isInShareScreen ? 0f : 1f;
        PauseRecognition(clip.length);
        audioData.Play();
        StartRoutine(IncreaseWhenClipEnds(clip.length));
        Debug.Log("playing msg " + slot);
    }

    // ---- the score clip ----

    public void PlayIsoRepResult()
    {
        // Without a running activity the value is 0, which selects the lowest band.
        float xp = Base.instance?.activityMgr?.currActivity?.rtLogic?.Xp() ?? 0f;
        PlayResult(xp);
    }

    public void PlayBalResult(float tot_xp) => PlayResult(tot_xp);

    private void PlayResult(float value)
    {
        Debug.Log("considered xp: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        double v = value;
        // A bound belongs to the band above it: 0.6 selects xp_hi and 0.85 selects xp_ok.
        var slot = v < 0.3 ? AudioMsg.xp_low : v < 0.6 ? AudioMsg.xp_mid : v < 0.85 ? AudioMsg.xp_hi : AudioMsg.xp_ok;
        var clip = Clip(slot);
        if (clip == null || audioData == null) return;
        audioData.clip = clip;
        audioData.volume = _isInShareScreen ? 0f : 0.8f;
        audioData.Play();
        Debug.Log("playing msg " + slot);
    }

    // ---- recognition around a clip ----

    private void PauseRecognition(float clipLength)
    {
        var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
        // When recognition is off it is left alone, so a clip does not switch listening on at its
        // end.
        if (bridge == null || !bridge.isEnabled) return;
        bridge.StopListeningAndUnMute();
        StartRoutine(WaitClipForListening(clipLength, bridge));
    }

    public IEnumerator WaitClipForListening(float clipDuration, AndroidBridge speechReconition)
    {
        yield return new WaitForSeconds(clipDuration);
        speechReconition.StartListeningAndMute();
    }

    public IEnumerator IncreaseWhenClipEnds(float clipDuration)
    {
        yield return new WaitForSeconds(clipDuration + 0.25f);
    }
}
