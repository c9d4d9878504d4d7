/*
 * Tests a content refresh by AssetsUpdater and DownloadManager against scripted HTTP answers,
 * looking at the files, table rows, log lines and requests it leaves behind. The constructor
 * prepares a signed-in patient whose translations are current and scripts a complete set of
 * answers; a test then replaces single answers by path before it calls Refresh. PatientHome builds
 * the updater in a loaded scene, and Refresh drives it until its state is 2 and no queue pass is
 * running. SetCatalogue holds back the exercise catalogue until the other lists are handled, which
 * makes the content of the queue predictable. DownloadManager keeps its queue in static state, so
 * entries outlive a pass and a second refresh in the same test meets them again.
 */
using Fixtures;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Accounts;
using MiravonHome.Store;
using Row = System.Collections.Generic.Dictionary<string, string>;

namespace MiravonHome.Tests.Accounts;

// The passes of the download queue follow the order in which the scripted server's answers arrive on the wall
// clock: the class runs on its own, not beside a loaded machine.
[Collection(ProcessWideCollection.Name)]
public sealed class ContentUpdaterTests : IDisposable
{
    /// <summary>
    /// The uid keeps this mixed case, while the email column of the session row gets the lower-case
    /// form. The clinician test replaces the session with an ordinary address to reach the other
    /// catalogue path.
    /// </summary>
    private const string LinkEmail = "ABC123@link.miravonhome.app";
    private readonly AccountsFixture f = new();
    private readonly ContentScript content;

    public ContentUpdaterTests()
    {
        content = new ContentScript(f.Server);
        // A signed-in link-code patient, with the current translations on the tablet.
        f.Db.Edit("session", new Row { ["token_type"] = "Bearer", ["uid"] = LinkEmail, ["expiry"] = "1900000000", ["access_token"] = "tok", ["client"] = "cli", ["LinkCode"] = "", ["email"] = LinkEmail.ToLowerInvariant() }, null);
        f.Db.Insert("credentials", new Row { ["uid"] = LinkEmail, ["pwd"] = "" }, true);
        // The signed-in patient; the asynchronous client writes it back into the token row with every answer.
        User.email = LinkEmail;
        // A translation counts as current only when its file exists and its stored hash equals the
        // one in the version answer. These two files and the rows g1 and e1 below meet both
        // conditions, so a default refresh requests nothing under "/files/".
        File.WriteAllText(f.LocalFile("LocalAssets/Translations/en-US.json"), "{\"INSTALL\":\"Installing\",\"UPDATING\":\"Updating\"}");
        File.WriteAllText(f.LocalFile("LocalAssets/Translations/en-US_exe.json"), "{}");
        f.Db.Insert("translations", new Row { ["code_type"] = "en-US_gen", ["hash"] = "g1" }, false);
        f.Db.Insert("translations", new Row { ["code_type"] = "en-US_exe", ["hash"] = "e1" }, false);
        // Answers are kept by path and the last one given wins, so a test overrides a single list
        // or file and keeps the rest. The Italian clip voc3004 has no file answer: an en-US
        // refresh stores its key but does not request it.
        content.Versions("en-US", "g1", "e1")
            .Json("/api/commons/get_generic_videos", "[{\"code\":\"WELCOME\",\"video_file\":\"vid1001\"}]")
            .Json("/api/commons/get_generic_images", "[{\"code\":\"LOGO\",\"image_file\":\"img2002\"}]")
            .Json("/api/commons/get_generic_audios", "[{\"code\":\"HELLO\",\"audio_file_eng\":\"voc3003\",\"audio_file_ita\":\"voc3004\"}]")
            .Json("/api/link_users/get_polls", "[{\"questionnaires\":[{\"questionnaire_id\":7,\"before_sequence\":1,\"skippable\":true,\"questions\":[{\"id\":1,\"type\":\"radio\",\"text\":\"How?\",\"answers\":[{\"id\":3,\"text\":\"Fine\",\"after_go_to_question_id\":-1}]}]}]}]")
            .File(ContentScript.MediaPath("vid1001"), "video-1001")
            .File(ContentScript.MediaPath("img2002"), "image-2002")
            .File(ContentScript.MediaPath("voc3003"), "voice-3003")
            .File(ContentScript.MediaPath("exv4004"), "exercise-video-4004")
            .File(ContentScript.MediaPath("exa5005"), "exercise-voice-5005");
        SetCatalogue(Catalogue(Exercise(11, "SQUAT", "exv4004", "exa5005", "", "TYPE_ACTIVITY_REPETITION")));
    }

    /// <summary>
    /// The catalogue is answered once the client has handled every media and questionnaire list it asked for, so
    /// that the media step finds all their files queued (a list that comes later waits for the next pass).
    /// </summary>
    private void SetCatalogue(string body, string prefix = "link_users", int status = 200) =>
        content.HeldJson("/api/" + prefix + "/get_used_exercises", body, () =>
        {
            // The n-th catalogue request waits for the n-th answer to each list: earlier refreshes' answers don't count.
            int round = f.Server.Requests.Count(r => r.Path.EndsWith("/get_used_exercises"));
            // Paths are compared as the server received them, query included. Three generic lists,
            // plus the questionnaires for a patient, make up one refresh.
            var lists = f.Server.Requests.Where(r => r.Path.Contains("get_generic") || r.Path.Contains("get_polls")).ToList();
            var lines = f.Lines();
            // A patient's refresh also asks for the questionnaires; a clinician's does not.
            int expected = prefix == "professionals" ? 3 : 4;
            string server = f.Server.BaseUrl.TrimEnd('/');
            // Two things must hold: enough list requests have arrived, and the client has logged
            // an answer for each distinct path often enough. In a patient's second refresh round
            // is 2, so 4 * 2 = 8 list requests and two log lines per path are needed. The log is
            // read because a request seen by the server does not show that the client has handled
            // the answer. The space after the path stops a longer path from matching.
            return lists.Count >= expected * round && lists.Select(r => r.Path).Distinct().All(path =>
                lines.Count(l => l.StartsWith("WEB REQUEST - GET request to " + server + path + " ")) >= round);
        }, status);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds one catalogue record as raw JSON without escaping. The tools argument must be a
    /// complete array, and extra is pasted in before the closing brace, so it has to begin with a
    /// comma. The five repetition values all differ (12, 8, 10, 15, 20), which lets a test tell
    /// which field ended up in which column.
    /// </summary>
    private static string Exercise(int id, string code, string video, string voiceEng, string image, string typology, string tools = "[]", string extra = "") =>
        "{\"id\":" + id + ",\"code\":\"" + code + "\",\"repetition_easy\":12,\"repetition_short\":8,\"repetition_medium\":10,\"repetition_hard\":15,\"repetition_long\":20," +
        "\"rest_time_video\":1.5,\"exercise_typology\":{\"id\":1,\"code\":\"" + typology + "\"},\"exercise_family\":{\"id\":2,\"code\":\"FAM\"}," +
        "\"tools\":" + tools + ",\"video\":\"" + video + "\",\"audio_eng\":\"" + voiceEng + "\",\"audio_ita\":\"\",\"imag_small\":\"" + image + "\"," +
        "\"require_calibration\":true,\"exercise_timer\":{\"rest_init\":2,\"work_1\":3}" + extra + "}";

    private static string Catalogue(params string[] exercises) => "[" + string.Join(",", exercises) + "]";

    /// <summary>
    /// Loads the "Patient" scene with an updater and a text for the progress, both created inside
    /// the load callback so that they belong to that scene. The locals are needed because a lambda
    /// cannot assign an out parameter.
    /// </summary>
    private AssetsUpdater PatientHome(out Text progress)
    {
        AssetsUpdater? updater = null;
        Text? text = null;
        f.Load("Patient", () =>
        {
            var go = new GameObject("UpdateAssets");
            updater = go.AddComponent<AssetsUpdater>();
            text = new GameObject("Progress").AddComponent<Text>();
        });
        progress = text!;
        return updater!;
    }

    /// <summary>Runs a refresh to its end, recording every progress text shown meanwhile.</summary>
    private List<string> Refresh(AssetsUpdater updater, Text? progress, bool all = true, string locale = "en-US")
    {
        var shown = new List<string>();
        updater.UpdateTranslation(locale, progress, all);
        // The state has to be 1 as soon as the call returns. Otherwise the 2 left by an earlier
        // refresh would end the wait below before the new one had begun.
        Assert.Equal(1, updater.DownloadState);
        Assert.True(f.Until(() =>
        {
            // Adds a text only when it differs from the last one recorded and is not empty, so a
            // text that stays up over many checks appears once in the list.
            if (progress != null && (shown.Count == 0 || shown[^1] != progress.text) && progress.text.Length > 0) shown.Add(progress.text);
            // Neither condition is enough alone: the updater's state and the queue's pass are
            // tracked separately, and files may still be arriving while one of them already looks
            // finished.
            return updater.DownloadState == 2 && !DownloadManager.is_running;
        }));
        // The media step logs its end on the frame after the queue's pass.
        f.Rt.Steps(3);
        return shown;
    }

    private string Local(string relative) => File.ReadAllText(f.LocalFile(relative));

    [Fact]
    public void A_full_refresh_on_the_patient_home_fills_the_tables_and_downloads_each_file_in_turn()
    {
        var updater = PatientHome(out var progress);

        var shown = Refresh(updater, progress);

        // The five are vid1001, img2002, voc3003, exv4004 and exa5005. The word "Installing" comes
        // from the INSTALL entry of the translation file written in the constructor.
        Assert.Equal(new[] { "Installing (1/5)", "Installing (2/5)", "Installing (3/5)", "Installing (4/5)", "Installing (5/5)" }, shown);
        Assert.Equal("video-1001", Local("LocalAssets/Videos/vid1001.mp4"));
        Assert.Equal("image-2002", Local("LocalAssets/Images/img2002.png"));
        Assert.Equal("voice-3003", Local("LocalAssets/Voices/en-US/voc3003.mp3"));
        Assert.Equal("exercise-video-4004", Local("LocalAssets/ExercisesVideos/exv4004.mp4"));
        Assert.Equal("exercise-voice-5005", Local("LocalAssets/ExercisesVoices/en-US/exa5005.mp3"));
        Assert.Equal("vid1001", f.Rows("generic_videos", "code", "path").Single()["path"]);
        // The Italian key is stored although its clip is not fetched: voc3004 is missing from the
        // media requests checked below.
        Assert.Equal("voc3004", f.Rows("generic_audio", "path_it").Single()["path_it"]);
        Assert.Equal(new[] { "7", "1", "True" }, f.Rows("surveil_jsons", "id", "before_sequence", "skippable").Single().Values);
        Assert.Equal("SQUAT", f.Rows("used_exercises", "code").Single()["code"]);
        Assert.Contains("already found gen hash g1", f.Lines());
        Assert.Contains("already found exe hash e1", f.Lines());
        Assert.Contains("Downloaded assets", f.Lines());

        var files = f.Server.Requests.Where(r => r.Path.StartsWith("/media/")).ToList();
        // Both sides are sorted, so this checks which files were requested and that each was
        // requested once, not the order of the downloads.
        Assert.Equal(new[] { "vid1001", "img2002", "voc3003", "exv4004", "exa5005" }.Select(ContentScript.MediaPath).Order(),
            files.Select(r => r.Path).Order());
        // The session token goes to the API only. Media requests must carry no access-token
        // header, while the version request must carry "tok".
        Assert.All(files, r => Assert.Null(r.Header("access-token")));
        Assert.Equal("tok", f.Server.Requests.First(r => r.Path.Contains("get_version")).Header("access-token"));
        Assert.DoesNotContain(f.Server.Requests, r => r.Path.StartsWith("/files/"));
    }

    [Fact]
    public void Files_already_on_the_tablet_are_skipped_and_their_rows_still_rewritten()
    {
        // The content differs from what the server would send, so finding "kept" afterwards proves
        // that the file was not overwritten.
        File.WriteAllText(f.LocalFile("LocalAssets/Videos/vid1001.mp4"), "kept");
        f.Db.Insert("generic_videos", new Row { ["code"] = "OLD", ["path"] = "old0000" }, false);
        var updater = PatientHome(out var progress);

        Refresh(updater, progress);

        Assert.Equal("kept", Local("LocalAssets/Videos/vid1001.mp4"));
        // The address is built from the key itself: its first two characters "vi" and the next two
        // "d1" become folders ahead of the full key.
        Assert.Contains("skipping " + f.Server.BaseUrl + "media/vi/d1/vid1001", f.Lines());
        // Single also proves that the OLD row is gone: the list replaces the table's content even
        // when no file had to be downloaded.
        Assert.Equal("WELCOME", f.Rows("generic_videos", "code").Single()["code"]);
        Assert.DoesNotContain(f.Server.Requests, r => r.Path == ContentScript.MediaPath("vid1001"));
    }

    [Fact]
    public void A_connection_cut_mid_file_leaves_no_file_and_the_next_pass_fetches_it_again()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(new string('v', 64 * 1024));
        int asked = 0;
        // The counter makes only the first request fail: it is cut at 20000 of 65536 bytes, and
        // later requests get the whole file.
        content.Answer(ContentScript.MediaPath("vid1001"), () => ++asked == 1 ? ScriptedAnswer.Cut(bytes, 20000) : ScriptedAnswer.File(bytes));
        var updater = PatientHome(out var progress);

        Refresh(updater, progress);

        Assert.False(File.Exists(f.LocalFile("LocalAssets/Videos/vid1001.mp4")));
        // The folder must be completely empty, so a partial download under a temporary name would
        // fail the test as well.
        Assert.Empty(Directory.GetFiles(f.LocalFile("LocalAssets/Videos")));
        Assert.Contains("written LocalAssets/Videos/vid1001.mp4", f.Lines());
        Assert.True(File.Exists(f.LocalFile("LocalAssets/Images/img2002.png")));

        Refresh(updater, progress);

        // The queue keeps the first pass's entry and gets the file again: the second pass fetches it twice.
        Assert.Equal(3, asked);
        Assert.Equal(bytes.Length, new FileInfo(f.LocalFile("LocalAssets/Videos/vid1001.mp4")).Length);
    }

    [Fact]
    public void A_changed_translation_is_fetched_and_its_hash_stored_only_once_the_file_is_written()
    {
        // The hash g2 differs from the stored g1, which triggers a download that the server
        // answers with 500. The old hash and the old file must both survive; if g2 were stored
        // now, the next refresh would take the old text for current and not ask again.
        content.Versions("en-US", "g2", "e1").Json("/files/en-US.json", "{}", 500);
        var updater = PatientHome(out var progress);

        Refresh(updater, progress);

        Assert.Contains(f.Server.Requests, r => r.Path == "/files/en-US.json");
        Assert.Equal("g1", f.Rows("translations", "code_type", "hash").Single(r => r["code_type"] == "en-US_gen")["hash"]);
        Assert.Contains("Updating", Local("LocalAssets/Translations/en-US.json"));

        content.File("/files/en-US.json", "{\"INSTALL\":\"Setting up\"}");
        // The queue would otherwise still hold the entry of the failed attempt. After the reset,
        // the second refresh has to find the changed hash and queue the file by itself.
        DownloadManager.Reset();
        Refresh(updater, progress);

        Assert.Equal("g2", f.Rows("translations", "code_type", "hash").Single(r => r["code_type"] == "en-US_gen")["hash"]);
        Assert.Equal("{\"INSTALL\":\"Setting up\"}", Local("LocalAssets/Translations/en-US.json"));
        // The new hash replaces the row for this code_type and does not add a second one.
        Assert.Equal(1, f.Rows("translations", "code_type").Count(r => r["code_type"] == "en-US_gen"));
    }

    [Fact]
    public void A_translation_file_deleted_by_hand_is_fetched_again_with_an_unchanged_hash()
    {
        // Only the file goes; the row with e1 stays and matches the server's hash. The fetch
        // therefore depends on the check that the file exists.
        File.Delete(f.LocalFile("LocalAssets/Translations/en-US_exe.json"));
        content.File("/files/en-US_exe.json", "{\"SQUAT\":\"Squat\"}");
        var updater = PatientHome(out var progress);

        Refresh(updater, progress);

        Assert.Equal("{\"SQUAT\":\"Squat\"}", Local("LocalAssets/Translations/en-US_exe.json"));
    }

    [Fact]
    public void Error_answers_to_the_manifests_and_the_questionnaires_leave_their_tables()
    {
        // Each table starts with a value that the scripted answers do not contain, so a table that
        // was cleared or rewritten would show.
        f.Db.Insert("generic_images", new Row { ["code"] = "LOGO", ["path"] = "img0001" }, false);
        f.Db.Insert("surveil_jsons", new Row { ["id"] = "5", ["json"] = "{}" }, false);
        f.Db.Insert("used_exercises", new Row { ["id"] = "1", ["code"] = "KEEP" }, false);
        content.Json("/api/commons/get_generic_images", "{\"errors\":[\"boom\"]}", 500)
            .Json("/api/link_users/get_polls", "{\"errors\":[\"no\"]}", 401)
            ;
        // The failing catalogue is held back like a good one, so the lists are handled first here
        // too.
        SetCatalogue("{\"errors\":[\"no\"]}", status: 500);
        var updater = PatientHome(out var progress);

        Refresh(updater, progress);

        Assert.Equal("img0001", f.Rows("generic_images", "path").Single()["path"]);
        Assert.Equal("5", f.Rows("surveil_jsons", "id").Single()["id"]);
        Assert.Equal("KEEP", f.Rows("used_exercises", "code").Single()["code"]);
        // The lists are independent of each other: the videos were answered with 200 and are
        // stored although the three others failed.
        Assert.Equal("WELCOME", f.Rows("generic_videos", "code").Single()["code"]);
    }

    [Fact]
    public void An_empty_questionnaire_list_empties_the_stored_questionnaires()
    {
        // Counterpart to the error case: a successful answer with no questionnaires is a valid
        // result and must remove the stored row, whereas an error keeps it.
        f.Db.Insert("surveil_jsons", new Row { ["id"] = "5", ["json"] = "{}" }, false);
        content.Json("/api/link_users/get_polls", "[{\"questionnaires\":[]}]");
        var updater = PatientHome(out var progress);

        Refresh(updater, progress);

        Assert.Empty(f.Rows("surveil_jsons", "id"));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(0)]
    public void A_failed_version_request_ends_the_refresh_at_2(int status)
    {
        // The value 0 is no HTTP status but selects a dropped connection, so the refresh is tested
        // both with an error answer and with no answer. The path must include the query, since
        // answers are looked up by the full path.
        if (status == 0) content.Answer("/api/commons/get_version?code=en-US", ScriptedAnswer.Dropped);
        else content.Json("/api/commons/get_version?code=en-US", "{}", status);
        var updater = PatientHome(out var progress);

        Refresh(updater, progress);

        Assert.Contains(f.Lines(LogType.Error), l => l.StartsWith("The translation versions could not be fetched"));
        // The manifests are requested only after the versions have been handled, so a failure
        // there means none of them is asked for.
        Assert.DoesNotContain(f.Server.Requests, r => r.Path.Contains("get_generic"));
    }

    [Fact]
    public void A_general_only_refresh_ends_at_2_once_the_versions_are_handled_and_fetches_no_manifest()
    {
        // Both hashes differ from the stored ones, yet only the general file may be queued when
        // all is false; the "_exe" file must stay out. The check reads the queue, not the disk,
        // because no answer is scripted for that file.
        content.Versions("en-US", "g9", "e9");
        var updater = PatientHome(out _);

        Refresh(updater, null, all: false);

        Assert.Single(DownloadManager.resources);
        Assert.EndsWith("/files/en-US.json", DownloadManager.resources[0].url);
        Assert.DoesNotContain(f.Server.Requests, r => r.Path.Contains("get_generic") || r.Path.Contains("get_used_exercises"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_skipped_and_the_pass_ends_normally()
    {
        // Without its folder the image is downloaded but cannot be saved. The pass has to log
        // this, go on to the other files and still clear is_running, or Refresh would wait in
        // vain.
        Directory.Delete(f.LocalFile("LocalAssets/Images"), true);
        var updater = PatientHome(out var progress);

        Refresh(updater, progress);

        Assert.Contains(f.Lines(LogType.Error), l => l.StartsWith("The file LocalAssets/Images/img2002.png could not be written"));
        Assert.True(File.Exists(f.LocalFile("LocalAssets/ExercisesVideos/exv4004.mp4")));
        Assert.False(DownloadManager.is_running);
    }

    /// <summary>
    /// The refused keys cover parent folders, both kinds of slash, a drive colon, a control
    /// character, trailing dots and a key of three characters. Media addresses use characters 0 to
    /// 3 of the key as folder names, so "abcd" is the shortest key accepted here.
    /// </summary>
    [Theory]
    [InlineData("../../evil", false)]
    [InlineData("abc", false)]
    [InlineData("ab/cd", false)]
    [InlineData("ab\\cd", false)]
    [InlineData("C:abcd", false)]
    [InlineData("ab\u0001cd", false)]
    [InlineData("abcd..", false)]
    [InlineData("abcd", true)]
    [InlineData("vid-1001_x", true)]
    public void Only_safe_media_keys_become_file_names(string key, bool safe)
    {
        Assert.Equal(safe, MediaKey.IsSafe(key));
        // A refused key gives null, not a cleaned-up path, so a caller must check the result
        // before using it.
        Assert.Equal(safe ? "LocalAssets/Videos/" + key + ".mp4" : null, MediaKey.Target("LocalAssets/Videos", key, ".mp4"));
    }

    [Fact]
    public void A_manifest_record_with_an_unsafe_key_is_neither_stored_nor_downloaded()
    {
        // The bad record comes first, which shows that refusing it does not stop the records after
        // it from being stored.
        content.Json("/api/commons/get_generic_videos", "[{\"code\":\"BAD\",\"video_file\":\"../../../evil\"},{\"code\":\"WELCOME\",\"video_file\":\"vid1001\"}]");
        var updater = PatientHome(out var progress);

        Refresh(updater, progress);

        Assert.Equal("WELCOME", f.Rows("generic_videos", "code").Single()["code"]);
        Assert.Contains(f.Lines(LogType.Error), l => l.StartsWith("Media key refused"));
        Assert.DoesNotContain(DownloadManager.resources, e => e.url.Contains("evil"));
    }

    [Fact]
    public void The_catalogue_is_stored_with_its_repetition_rule_tools_and_jump_parameters()
    {
        SetCatalogue(Catalogue(
            Exercise(21, "MHC25_CONTROLATERAL_RAISE", "", "", "", "TYPE_ACTIVITY_REPETITION", "[{\"id\":1,\"code\":\"STEP\"},{\"id\":2,\"code\":\"FIT_BALL\"},{\"id\":3,\"code\":\"ELASTIC\"}]"),
            Exercise(22, "JUMP_TEST", "", "", "", "TYPE_ACTIVITY_JUMP", extra: ",\"jump_algo_sensor\":\"acc\",\"jump_algo_component\":\"z\",\"jump_tshold_max\":4,\"jump_local_count\":3,\"jump_tshold_perc\":60")));
        var updater = PatientHome(out var progress);

        Refresh(updater, progress);

        var rows = f.Rows("used_exercises", "code", "repetition_easy", "repetition_medium", "repetition_hard", "require_calibration", "family", "rest_init", "rest_time_video");
        // The first exercise takes its easy and hard counts from the short and long fields (8 and
        // 20), while JUMP_TEST keeps the easy and hard fields (12 and 15). The two differ in both
        // code and typology, so this test alone does not show which of them decides. The
        // calibration flag true is stored as 1.
        Assert.Equal(new[] { "8", "10", "20", "1", "FAM", "2" }, new[] { rows[0]["repetition_easy"], rows[0]["repetition_medium"], rows[0]["repetition_hard"], rows[0]["require_calibration"], rows[0]["family"], rows[0]["rest_init"] });
        Assert.Equal(new[] { "12", "15" }, new[] { rows[1]["repetition_easy"], rows[1]["repetition_hard"] });
        // The number is stored in the current culture's format, for example "1,5" where the comma
        // is the decimal sign, so the expected text is formatted the same way.
        Assert.Equal(1.5f.ToString(System.Globalization.CultureInfo.CurrentCulture), rows[0]["rest_time_video"]);
        // Joins the columns to values such as "21STEP" and cuts off the first two characters,
        // which works only while the exercise id has two digits.
        Assert.Equal(new[] { "STEP", "FIT_BALL", "ELASTIC" }, f.Rows("used_exercises_tools", "exercise_id", "tool_id").Select(r => r["exercise_id"] + r["tool_id"]).Select(s => s[2..]));
        var jump = f.Rows("jump_exercises", "code", "input_type", "input_component", "threshold_max", "local_count", "threshold_perc").Single();
        Assert.Equal(new[] { "JUMP_TEST", "acc", "z", "4", "3", "60" }, jump.Values);
        // Missing media are only logged; the exercise and its jump row are stored all the same.
        Assert.Contains("Videos are missing for JUMP_TEST", f.Lines());
        Assert.Contains("No audio track found", f.Lines());

        // An empty catalogue that arrives successfully has to clear the tools and jump tables
        // along with the exercises, so that no rows remain for exercises that are gone.
        SetCatalogue("[]");
        Refresh(updater, progress);
        Assert.Empty(f.Rows("used_exercises", "code"));
        Assert.Empty(f.Rows("used_exercises_tools", "tool_id"));
        Assert.Empty(f.Rows("jump_exercises", "code"));
    }

    [Fact]
    public void A_clinician_refresh_asks_the_catalogue_as_professional_and_never_the_questionnaires()
    {
        f.Db.Edit("session", new Row { ["token_type"] = "Bearer", ["uid"] = "doc@clinic.org", ["expiry"] = "1", ["access_token"] = "t", ["client"] = "c", ["LinkCode"] = "", ["email"] = "" }, null);
        // The asynchronous client writes this value back into the token row with every answer, so
        // leaving the patient's address here would undo the session edited above.
        User.email = "";
        // The prefix also lowers the number of lists waited for to 3. With 4 the catalogue would
        // never be released, because a clinician does not request the questionnaires.
        SetCatalogue("[]", "professionals");
        var updater = PatientHome(out var progress);

        Refresh(updater, progress);

        Assert.Contains(f.Server.Requests, r => r.Path == "/api/professionals/get_used_exercises");
        Assert.DoesNotContain(f.Server.Requests, r => r.Path.Contains("get_polls"));
    }

    [Fact]
    public void Slovenian_voice_clips_go_into_the_sl_SI_folders()
    {
        f.Config.configData.language = "sl";
        // The constructor scripts the version answer for en-US only, so the new locale needs its
        // own, or the refresh would end at the failed version request. The English clips stay in
        // the lists to show that the Slovenian fields are the ones chosen.
        content.Versions("sl-SI", "x", "y")
            .Json("/api/commons/get_generic_audios", "[{\"code\":\"HELLO\",\"audio_file_eng\":\"voc3003\",\"audio_file_sl\":\"vsl3333\"}]")
            .File(ContentScript.MediaPath("vsl3333"), "sl-voice").File(ContentScript.MediaPath("esl5555"), "sl-ex-voice");
        SetCatalogue(Catalogue(Exercise(11, "SQUAT", "", "exa5005", "", "T", extra: ",\"audio_sl\":\"esl5555\"")));
        var updater = PatientHome(out var progress);

        Refresh(updater, progress, locale: "sl-SI");

        Assert.Equal("sl-voice", Local("LocalAssets/Voices/sl-SI/vsl3333.mp3"));
        Assert.Equal("sl-ex-voice", Local("LocalAssets/ExercisesVoices/sl-SI/esl5555.mp3"));
    }

    /// <summary>
    /// Stands in for a login step on the login screen and counts how often the updater tells it to
    /// finish. The professional flag stays false unless a test sets it, which means a patient.
    /// </summary>
    public sealed class RecordingLogin : Component, IProcessLogin
    {
        public bool professionalFlag;
        public int ended;
        public bool professional => professionalFlag;
        public void EndLogin() => ended++;
    }

    [Fact]
    public void A_patient_signing_in_goes_on_after_the_catalogue_without_waiting_for_media()
    {
        AssetsUpdater? updater = null;
        RecordingLogin? email = null, code = null;
        f.Load("Login", () =>
        {
            new GameObject("ProfessionalLogin");
            new GameObject("ConsentPanel").SetActive(false);
            var e = new GameObject("LoginButton");
            email = e.AddComponent<RecordingLogin>();
            e.SetActive(false);
            code = new GameObject("CodeLoginButton").AddComponent<RecordingLogin>();
            updater = new GameObject("TranslationUpdate").AddComponent<AssetsUpdater>();
            updater.LoginButton = e;
            updater.CodeLoginButton = code.gameObject;
        });

        Refresh(updater!, null);

        // Only the login on the active code button may be ended, and exactly once. The inactive
        // e-mail button has the same component and must not be called.
        Assert.Equal((0, 1), (email!.ended, code!.ended));
        Assert.DoesNotContain(f.Server.Requests, r => r.Path.StartsWith("/media/"));
        // The generic files are queued for the home's pass, never fetched here; the exercise media are not even queued.
        Assert.Equal(3, DownloadManager.resources.Count);
        Assert.DoesNotContain(f.Server.Requests, r => r.Path.StartsWith("/media/"));
    }

    [Fact]
    public void A_pass_over_an_empty_queue_ends_at_once_for_both_updaters()
    {
        AssetsUpdater? login = null;
        f.Load("Login", () => login = new GameObject("TranslationUpdate").AddComponent<AssetsUpdater>());
        var owner = new GameObject("Other").AddComponent<AssetsUpdater>();
        var pass = owner.StartRoutine(DownloadManager.Process(owner, null));
        // Two frames are enough because nothing has to be downloaded; the test does not wait on a
        // condition, so a pass that lingers would fail.
        f.Rt.Steps(2);

        Assert.True(pass.IsDone);
        Assert.False(DownloadManager.is_running);
        // The pass was started for owner only, yet the updater of the login scene must reach 2 as
        // well, or whatever waits on that one would not go on.
        Assert.Equal((2, 2), (login!.DownloadState, owner.DownloadState));
    }

    [Fact]
    public void A_file_queued_while_a_pass_runs_is_fetched_by_that_pass()
    {
        content.File("/files/a.mp4", "first");
        content.File("/files/b.mp4", "second");
        var owner = new GameObject("Other").AddComponent<AssetsUpdater>();
        // the generic videos are queued by another part of the refresh while the pass already runs
        DownloadManager.Add(f.Server.BaseUrl + "files/a.mp4", "LocalAssets/Videos/a.mp4",
            () => DownloadManager.Add(f.Server.BaseUrl + "files/b.mp4", "LocalAssets/Videos/b.mp4"));
        // The queue holds one entry when the pass starts. The second is added by the callback of
        // a.mp4 during the pass, so a pass that fixed its number of files at the start would miss
        // b.mp4.
        var pass = owner.StartRoutine(DownloadManager.Process(owner, null));
        Assert.True(f.Until(() => pass.IsDone));

        Assert.Equal("first", File.ReadAllText(f.LocalFile("LocalAssets/Videos/a.mp4")));
        Assert.True(File.Exists(f.LocalFile("LocalAssets/Videos/b.mp4")), "the file queued during the pass was never fetched");
        Assert.Equal(2, owner.DownloadState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_login_checks_own_translation_download_stores_its_hash_only_with_the_file_and_ends_at_2(bool served)
    {
        if (served) content.File("/files/it-IT.json", "{\"A\":\"b\"}");
        var updater = PatientHome(out _);
        // Set by hand because the routine is started directly, without UpdateTranslation. From 1,
        // the wait below can end only when the state changes to 2.
        updater.DownloadState = 1;

        updater.StartRoutine(updater.DownloadTranslation(f.Server.BaseUrl + "files/it-IT.json", "LocalAssets/Translations/it-IT.json", "it-IT_gen", "h7"));
        Assert.True(f.Until(() => updater.DownloadState == 2));

        Assert.Equal(served, File.Exists(f.LocalFile("LocalAssets/Translations/it-IT.json")));
        // When not served, the file is answered 404: neither file nor hash may be left, but the
        // state must still reach 2 so that the login is not held up.
        Assert.Equal(served, f.Rows("translations", "code_type", "hash").Any(r => r["code_type"] == "it-IT_gen" && r["hash"] == "h7"));
    }
}
