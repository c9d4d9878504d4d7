/*
 * Checks where Config finds its settings file, which values it takes from it, and how it writes it
 * back. Most tests create a FrameHost, prepare files under h.Media or h.Data, call h.CreateConfig
 * and then compare configData, the log and the disk. Two sets of defaults must be kept apart: a
 * start without a file uses first-start values such as rest_weight 0.3, while a key missing from
 * an existing file gets the initial value of ConfigData, here 1. A save replaces the file as a
 * whole by way of the name that Config.TempFileFor returns.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Scenes;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

public class ConfigTests
{
    /// <summary>
    /// The keys in the order the file must have them; a renamed, added or moved field fails the
    /// comparison. The spellings are those stored in files, and since unknown members are ignored
    /// on reading, a key with a changed spelling would silently lose its stored value.
    /// </summary>
    private static readonly string[] FieldOrder =
    {
        "server", "server_media", "server_games_bundles", "language", "yorv", "games", "games_test", "music",
        "speechComands", "yorvFreq", "yorvReset", "yorvStream", "ref_code", "show_exercise_code", "show_angle",
        "work_percentage_reduction", "work_percentage_minimum", "seconds_before_still", "seconds_still", "still_check",
        "work_distance_multiplier", "L_tubo_min", "L_tubo_max", "delta_tollerance", "tollerance_min",
        "rest_repetition_tollerance", "graph_speed_multiplier", "rest_weight", "up_transation_weight",
        "down_transation_weight", "transition_line", "min_rest", "min_work", "min_massimal_rep", "max_massimal_rep",
        "work_treshold", "work_time_treshold", "min_work_for_rep_counting", "uid", "videocall_app_id",
    };

    [Fact]
    public void First_start_writes_the_no_file_values_in_field_order()
    {
        using var h = new FrameHost();
        var config = h.CreateConfig();

        Assert.Equal(h.ConfigFile, config.filepath);
        Assert.True(h.Logged("config path: " + h.ConfigFile));
        Assert.True(h.Logged("the config file doesn't exist"));
        var text = File.ReadAllText(h.ConfigFile);
        Assert.DoesNotContain("\n", text);
        // JsonDocument reads the raw text, so the names and order are checked independently of
        // Config.Parse, which could hide an error made the same way in both directions.
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(FieldOrder, root.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("https://prod.test/api/v1/app/", root.GetProperty("server").GetString());
        Assert.Equal("https://prod-media.test/", root.GetProperty("server_media").GetString());
        // The bundles address comes from the development environment even though the other two are
        // those of production.
        Assert.Equal("https://dev-media.test/bundles/", root.GetProperty("server_games_bundles").GetString());
        Assert.Equal("it", root.GetProperty("language").GetString());
        Assert.True(root.GetProperty("music").GetBoolean());
        Assert.True(root.GetProperty("yorv").GetBoolean());
        Assert.False(root.GetProperty("games").GetBoolean());
        Assert.False(root.GetProperty("games_test").GetBoolean());
        Assert.Equal(20, root.GetProperty("yorvFreq").GetInt32());
        // Read back as a float, the value equals 0.3f exactly; still_check further down is a
        // double and is compared as one.
        Assert.Equal(0.3f, root.GetProperty("rest_weight").GetSingle());
        Assert.Equal(0.75f, root.GetProperty("up_transation_weight").GetSingle());
        Assert.Equal(0.75f, root.GetProperty("down_transation_weight").GetSingle());
        Assert.Equal(0.3f, root.GetProperty("min_rest").GetSingle());
        Assert.Equal(0.6f, root.GetProperty("min_work").GetSingle());
        Assert.Equal(0.15f, root.GetProperty("min_work_for_rep_counting").GetSingle());
        Assert.Equal(0.01, root.GetProperty("still_check").GetDouble());
        Assert.Equal("----", root.GetProperty("ref_code").GetString());
        Assert.Equal("MH_TEST_0001", root.GetProperty("uid").GetString());
        // Numbers are written in their shortest invariant form.
        Assert.Contains("\"rest_weight\":0.3,", text);
    }

    /// <summary>
    /// The suffix counts only at the very end of the id: "_devel.x" falls back to production, and
    /// so does an empty id.
    /// </summary>
    [Theory]
    [InlineData("com.miravon.home_rc", "https://rc.test/api/v1/app/", "https://rc-media.test/")]
    [InlineData("com.miravon.home_acceptance", "https://acc.test/api/v1/app/", "https://acc-media.test/")]
    [InlineData("com.miravon.home_devel", "https://dev.test/api/v1/app/", "https://dev-media.test/")]
    [InlineData("com.miravon.home", "https://prod.test/api/v1/app/", "https://prod-media.test/")]
    [InlineData("com.miravon.home_devel.x", "https://prod.test/api/v1/app/", "https://prod-media.test/")]
    [InlineData("", "https://prod.test/api/v1/app/", "https://prod-media.test/")]
    public void The_application_id_suffix_chooses_the_environment_of_a_new_file(string id, string api, string media)
    {
        using var h = new FrameHost(applicationId: id);
        var config = h.CreateConfig();
        Assert.Equal(api, config.configData.server);
        Assert.Equal(media, config.configData.server_media);
        // The chosen address is also stored, so later starts read it from the file instead of
        // choosing again.
        Assert.Contains("\"server\":\"" + api + "\"", File.ReadAllText(h.ConfigFile));
    }

    /// <summary>
    /// The warning needs both conditions: an environments file was given, and the stored address
    /// differs from the one in it. The second case breaks the difference, the third the given file.
    /// </summary>
    [Theory]
    [InlineData(true, "http://stored.test/api/", true)]
    [InlineData(true, "https://prod.test/api/v1/app/", false)]
    [InlineData(false, "http://stored.test/api/", false)]
    public void An_address_stored_in_an_existing_file_wins_over_a_given_environments_file_with_a_warning_naming_both(bool given, string stored, bool warned)
    {
        using var h = new FrameHost();
        var t = FrameHost.TestEnvironments;
        // Current is replaced before CreateConfig reads it. The addresses are copied from the test
        // environments, and the path in GivenFile serves here only as text for the warning.
        EnvironmentSettings.Current = new EnvironmentSettings
        {
            Production = t.Production, ReleaseCandidate = t.ReleaseCandidate, Acceptance = t.Acceptance, Development = t.Development,
            GivenFile = given ? "/etc/miravon/envs.json" : null,
        };
        Directory.CreateDirectory(h.Media);
        File.WriteAllText(h.ConfigFile, "{\"server\":\"" + stored + "\",\"language\":\"en\"}");

        var data = h.CreateConfig().configData;

        Assert.Equal(stored, data.server);
        // Only warnings with this beginning are counted, so an unrelated one cannot upset the
        // test.
        var warnings = h.Logs.Where(l => l.type == LogType.Warning && l.text.StartsWith("The address ", StringComparison.Ordinal)).Select(l => l.text).ToList();
        if (!warned) { Assert.Empty(warnings); return; }
        var w = Assert.Single(warnings);
        Assert.Equal("The address " + stored + " stored as \"server\" in " + h.ConfigFile + " is used, not https://prod.test/api/v1/app/ of the environments file " +
            "/etc/miravon/envs.json; remove \"server\" from config.json to use the file's", w);
    }

    [Fact]
    public void A_file_with_only_the_language_reads_the_other_keys_at_their_initial_values_and_is_not_rewritten()
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(h.Media);
        const string text = "{\"language\":\"de\"}";
        File.WriteAllText(h.ConfigFile, text);
        // An old, fixed time reveals a rewrite even when the text stays the same, which comparing
        // the contents alone would miss.
        var stamp = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(h.ConfigFile, stamp);

        var data = h.CreateConfig().configData;

        Assert.Equal("de", data.language);
        // These are the initial values of the record, 1, 0.1 and 0.3. A start without a file would
        // give 0.3, 0.3 and 0.6, so a mix-up of the two sets shows here.
        Assert.Equal(1f, data.rest_weight);
        Assert.Equal(0.1f, data.min_rest);
        Assert.Equal(0.3f, data.min_work);
        // No stored address means the environment's.
        Assert.Equal("https://prod.test/api/v1/app/", data.server);
        Assert.False(data.music);
        // The file has no uid, yet the one of the host is present, so it is filled in at load and
        // not left at an initial value.
        Assert.Equal("MH_TEST_0001", data.uid);
        Assert.Equal(text, File.ReadAllText(h.ConfigFile));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(h.ConfigFile));
        Assert.True(h.Logged("config: " + text));
    }

    /// <summary>
    /// The older file lies directly in the data folder and the current one in the media folder.
    /// With only the older one present, CreateConfig builds a new file from first-start values and
    /// lays the carried keys over them.
    /// </summary>
    [Fact]
    public void An_older_file_in_the_data_folder_is_carried_over_with_its_listed_keys_only()
    {
        using var h = new FrameHost(applicationId: "com.miravon.home_devel");
        var old = Path.Combine(h.Data, "config.json");
        // The keys that must not be carried over have values unlike the expected ones, games_test
        // true, min_work_for_rep_counting 0.9 and server_games_bundles "x", so copying any of them
        // would show.
        const string oldText = "{\"server\":\"https://old.test/api/v1/app/\",\"language\":\"fr\",\"music\":false,\"games\":true," +
            "\"games_test\":true,\"rest_weight\":0.5,\"min_work_for_rep_counting\":0.9,\"server_games_bundles\":\"x\"," +
            "\"uid\":\"TAB-7\",\"yorvFreq\":60,\"still_check\":0.02}";
        File.WriteAllText(old, oldText);

        var config = h.CreateConfig();

        // The result is read from the new file and not from memory, so the carry-over must have
        // been saved already.
        var written = Config.Parse(File.ReadAllText(h.ConfigFile));
        Assert.Equal("https://old.test/api/v1/app/", written.server);
        Assert.Equal("fr", written.language);
        Assert.False(written.music);
        Assert.True(written.games);
        Assert.Equal(0.5f, written.rest_weight);
        Assert.Equal("TAB-7", written.uid);
        Assert.Equal(60, written.yorvFreq);
        Assert.Equal(0.02, written.still_check);
        // This and the next two lines check the keys that stay behind; they have the first-start
        // values false, 0.15 and the development bundles address.
        Assert.False(written.games_test);
        Assert.Equal(0.15f, written.min_work_for_rep_counting);
        Assert.Equal("https://dev-media.test/bundles/", written.server_games_bundles);
        // Keys the older file lacks come from the record's initial values.
        Assert.Equal(0.1f, written.min_rest);
        Assert.Equal(oldText, File.ReadAllText(old));
        Assert.NotNull(config.configDataOld);
        // configDataOld keeps the older file as it was read, including a key that is not carried
        // over.
        Assert.True(config.configDataOld.games_test);
        Assert.True(h.Logged("config: " + oldText));
    }

    /// <summary>
    /// The cases are a cut-off object, text that is no JSON, a string where a boolean belongs, and
    /// an empty file. An empty file counts as unreadable and not as missing, so it does not lead to
    /// a first start.
    /// </summary>
    [Theory]
    [InlineData("{\"language\":\"de\"")]
    [InlineData("not json at all")]
    [InlineData("{\"music\":\"yes\"}")]
    [InlineData("")]
    public void An_unreadable_file_is_named_in_an_error_left_unchanged_and_the_initial_values_are_used(string text)
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(h.Media);
        File.WriteAllText(h.ConfigFile, text);

        var data = h.CreateConfig().configData;

        Assert.True(h.LoggedContaining(h.ConfigFile, LogType.Error));
        Assert.Equal(text, File.ReadAllText(h.ConfigFile));
        // The language is empty and not "it", and rest_weight is 1 and not 0.3: with a file in
        // place, even a broken one, the first-start values are not used.
        Assert.Equal("", data.language);
        Assert.Equal(1f, data.rest_weight);
        Assert.False(data.music);
    }

    [Fact]
    public void A_setting_written_after_an_unreadable_start_keeps_a_copy_of_the_unreadable_file()
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(h.Media);
        // The closing brace is missing, but a person could still recover the address from this
        // text, which is why the copy matters.
        const string broken = "{\"language\":\"de\",\"server\":\"https://mine.test/api/v1/app/\"";
        File.WriteAllText(h.ConfigFile, broken);
        var config = h.CreateConfig();

        config.configData.language = "en";
        config.Write();
        // The second save finds a readable file, so it must not make another copy; a single kept
        // file below proves that.
        config.configData.language = "fr";
        config.Write();

        Assert.Equal("fr", Config.Parse(File.ReadAllText(h.ConfigFile)).language);
        // The middle part of the name is chosen by the program, so the copy is looked up by
        // pattern.
        var kept = Directory.GetFiles(h.Media, "config.json.*.unreadable");
        Assert.Single(kept);
        Assert.Equal(broken, File.ReadAllText(kept[0]));
        // The warning has to name the copy itself, so that whoever reads the log can find the old
        // settings.
        Assert.True(h.LoggedContaining(kept[0], LogType.Warning));
    }

    [Fact]
    public void An_unreadable_older_file_is_named_in_an_error_left_in_place_and_a_new_file_is_made()
    {
        using var h = new FrameHost();
        var old = Path.Combine(h.Data, "config.json");
        File.WriteAllText(old, "{broken");

        var config = h.CreateConfig();

        Assert.True(h.LoggedContaining(old + " can't be read", LogType.Error));
        Assert.True(h.LoggedContaining("it is not carried over", LogType.Error));
        Assert.Equal("{broken", File.ReadAllText(old));
        // Unlike an unreadable current file, a broken older one does not stand in the way of a
        // first start, so the language is "it" and a file is written.
        Assert.Equal("it", Config.Parse(File.ReadAllText(h.ConfigFile)).language);
        Assert.Null(config.configDataOld);
    }

    [Fact]
    public void Without_an_external_media_folder_the_file_goes_to_a_folder_of_the_data_folder_and_that_is_logged()
    {
        using var h = new FrameHost(mediaFolder: false);
        var config = h.CreateConfig();
        // The fallback is a subfolder named media, not the data folder itself, where the older
        // file is looked for.
        var expected = Path.Combine(h.Data, "media", "config.json");
        Assert.Equal(expected, config.filepath);
        Assert.True(File.Exists(expected));
        Assert.True(h.LoggedContaining(Path.Combine(h.Data, "media"), LogType.Warning));
        // The older location stays free for a carry-over.
        Assert.False(File.Exists(Path.Combine(h.Data, "config.json")));
    }

    [Fact]
    public void The_24_local_media_folders_are_created_and_existing_ones_are_kept()
    {
        using var h = new FrameHost();
        var images = Path.Combine(h.Data, "LocalAssets", "Images");
        Directory.CreateDirectory(images);
        // The file inside shows that an existing folder is left alone; one deleted and made again
        // would be empty.
        File.WriteAllText(Path.Combine(images, "kept.png"), "x");

        h.CreateConfig();

        Assert.Equal(24, Config.LocalFolders.Length);
        foreach (var f in Config.LocalFolders) Assert.True(Directory.Exists(Path.Combine(h.Data, "LocalAssets", f)), f);
        Assert.True(File.Exists(Path.Combine(images, "kept.png")));
        // The first five entries and the last are compared by position, so reordering the list
        // fails here even if the same folders are made.
        Assert.Equal(new[] { "Translations", "Videos", "ExercisesVideos", "Voices", "Images" }, Config.LocalFolders[..5]);
        Assert.Equal("GamesBundles", Config.LocalFolders[^1]);
    }

    [Fact]
    public void With_one_media_folder_missing_only_that_one_is_made_and_the_others_keep_their_files()
    {
        using var h = new FrameHost();
        var root = Path.Combine(h.Data, "LocalAssets");
        foreach (var f in Config.LocalFolders)
        {
            // CreateDirectory makes missing parents too, so the nested entries do not depend on
            // the order of the list.
            Directory.CreateDirectory(Path.Combine(root, f));
            File.WriteAllText(Path.Combine(root, f, "kept.txt"), f);
        }
        Directory.Delete(Path.Combine(root, "Voices", "sl-SI"), true);

        h.CreateConfig();

        Assert.True(Directory.Exists(Path.Combine(root, "Voices", "sl-SI")));
        // The folder had a kept.txt before it was deleted, so being empty shows that it was newly
        // made.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(root, "Voices", "sl-SI")));
        foreach (var f in Config.LocalFolders.Where(f => f != "Voices/sl-SI"))
            Assert.Equal(f, File.ReadAllText(Path.Combine(root, f, "kept.txt")));
        Assert.Equal(24, Directory.GetDirectories(root, "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void Numbers_are_written_and_read_in_the_invariant_form_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a conversion that followed the culture would
            // produce 0,3 and break the JSON.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // A float and two doubles are tested because they fail differently: 0.3f widened to a
            // double would be written as 0.30000001192092896 and not as 0.3.
            var data = new ConfigData { rest_weight = 0.3f, still_check = 0.015, work_distance_multiplier = 1.25 };
            var text = Config.Serialize(data);
            Assert.Contains("\"rest_weight\":0.3,", text);
            Assert.Contains("\"still_check\":0.015,", text);
            var back = Config.Parse(text);
            Assert.Equal(0.3f, back.rest_weight);
            Assert.Equal(0.015, back.still_check);
            Assert.Equal(1.25, back.work_distance_multiplier);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Write_replaces_the_file_as_a_whole_and_a_failed_write_keeps_the_previous_file()
    {
        using var h = new FrameHost();
        var config = h.CreateConfig();
        config.configData.language = "en";
        config.Write();
        Assert.Equal("en", Config.Parse(File.ReadAllText(h.ConfigFile)).language);

        var before = File.ReadAllText(h.ConfigFile);
        // A folder in the way of the temporary file makes the write fail.
        var tmp = h.ConfigFile + ".fixed.tmp";
        Directory.CreateDirectory(tmp);
        // TempFileFor is static and shared by all saves in the process. It is restored in the
        // finally block, or later saves would aim at this folder and fail as well.
        var oldName = Config.TempFileFor;
        Config.TempFileFor = _ => tmp;
        try
        {
            config.configData.language = "zh";
            // The call is expected to return normally: a failed save is reported in the log and
            // throws nothing to the caller.
            config.Write();
        }
        finally { Config.TempFileFor = oldName; }
        // The file still says "en", while "zh" exists only in memory.
        Assert.Equal(before, File.ReadAllText(h.ConfigFile));
        Assert.True(h.LoggedContaining(h.ConfigFile, LogType.Error));
    }

    [Fact]
    public void Without_server_environments_a_first_start_runs_in_memory_and_writes_no_file()
    {
        using var h = new FrameHost();
        // Takes away the test addresses that the host supplies; this must happen before
        // CreateConfig.
        EnvironmentSettings.Current = new EnvironmentSettings();
        var config = h.CreateConfig();
        Assert.Equal("it", config.configData.language);
        // With no file on disk, the next start is a first start again and can store proper
        // addresses once they are set. A file written now would count as existing, and its keys
        // would be read from it.
        Assert.False(File.Exists(h.ConfigFile));
        Assert.True(h.LoggedContaining("No server address is set", LogType.Error));
    }

    [Fact]
    public void Unknown_members_are_ignored_and_absent_texts_are_written_empty()
    {
        // The unknown member holds an array, so the reader must skip a nested value and not just a
        // simple one. The null address is turned into an empty string on reading.
        var data = Config.Parse("{\"language\":\"el\",\"unknown\":[1,2],\"server\":null}");
        Assert.Equal("el", data.language);
        Assert.Equal("", data.server);
        // The member is written as an empty text and neither left out nor written as null, so the
        // file keeps its full set of keys.
        Assert.Contains("\"server\":\"\"", Config.Serialize(data));
    }
}
