/*
 * Puts a faulty file where the program expects its settings or translations, lets the program load
 * it, and checks the values in memory, the log and what lies on disk. Several tests then call
 * Config.Write to see what a save does after such a start. The media folder is created first
 * because File.WriteAllText makes no folders. Calls that could block on a named pipe run inside
 * NamedPipe.MustReturn.
 */
using Fixtures;
using Platform.Scenes;
using Platform.Android;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

/// <summary>Settings files that are damaged, huge, out of range or not files at all lose nothing and cut nothing off.</summary>
public class ConfigFaultTests
{
    [Fact]
    public void A_save_after_an_unreadable_file_keeps_the_environments_addresses()
    {
        using var h = new FrameHost(applicationId: "com.miravon.home_devel");
        Directory.CreateDirectory(h.Media);
        // The closing brace is missing, so nothing of this file is usable and the address has to
        // come from the environment that "_devel" selects.
        File.WriteAllText(h.ConfigFile, "{\"language\":\"de\"");
        var config = h.CreateConfig();
        Assert.Equal("https://dev.test/api/v1/app/", config.configData.server);

        config.configData.music = true;
        config.Write();

        // Formerly the empty addresses were written and read as valid at every later start.
        var written = Config.Parse(File.ReadAllText(h.ConfigFile));
        Assert.Equal("https://dev.test/api/v1/app/", written.server);
        Assert.Equal("https://dev-media.test/", written.server_media);
        // Clears what the first start left behind, so that the next CreateConfig acts as a new
        // start and reads the file just written.
        Bootstrap.ResetForTests();
        Assert.Equal("https://dev.test/api/v1/app/", h.CreateConfig().configData.server);
    }

    [Fact]
    public void An_empty_stored_address_is_the_environments_and_an_empty_one_is_never_written()
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(h.Media);
        // One address is empty and the other filled, which shows that the fallback is decided per
        // address and not for the file as a whole.
        File.WriteAllText(h.ConfigFile, "{\"server\":\"\",\"server_media\":\"https://own-media.test/\"}");
        var config = h.CreateConfig();
        Assert.Equal("https://prod.test/api/v1/app/", config.configData.server);
        Assert.Equal("https://own-media.test/", config.configData.server_media);

        config.configData.server = "";
        config.Write();
        Assert.Equal("https://prod.test/api/v1/app/", Config.Parse(File.ReadAllText(h.ConfigFile)).server);
    }

    /// <summary>
    /// 1e999 is valid JSON but lies beyond the largest double, about 1.8e308, so only a check for
    /// finite numbers catches it. The cases cover a float field and a double field.
    /// </summary>
    [Theory]
    [InlineData("{\"rest_weight\":1e999}", "rest_weight")]
    [InlineData("{\"still_check\":-1e999}", "still_check")]
    public void A_number_out_of_range_makes_the_file_unreadable_and_it_is_left_unchanged(string text, string key)
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(h.Media);
        File.WriteAllText(h.ConfigFile, text);
        var config = h.CreateConfig();
        Assert.True(h.LoggedContaining(key + " is not a finite number", LogType.Error));
        Assert.True(float.IsFinite(config.configData.rest_weight) && double.IsFinite(config.configData.still_check));
        Assert.Equal(text, File.ReadAllText(h.ConfigFile));
        config.Write();
        // Reaching a result at all is the point here: the saved text must parse again, which it
        // would not with an infinite number in it.
        Assert.True(Config.Parse(File.ReadAllText(h.ConfigFile)) != null);
    }

    [Fact]
    public void A_huge_file_goes_into_the_log_as_a_bounded_excerpt()
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(h.Media);
        var text = "{\"ref_code\":\"" + new string('x', 2_000_000) + "\"}";
        File.WriteAllText(h.ConfigFile, text);
        var config = h.CreateConfig();
        Assert.Equal(2_000_000, config.configData.ref_code.Length);
        string[] lines;
        // The lock keeps other threads from adding entries during the enumeration, and ToArray
        // takes a copy that can be examined after it is released.
        lock (h.Logs) lines = h.Logs.Select(l => l.text).Where(t => t.StartsWith("config: ")).ToArray();
        var line = Assert.Single(lines);
        // The 100 characters leave room for the "config: " prefix and the note on what was cut
        // off.
        Assert.True(line.Length < Config.MaxLoggedText + 100, "logged " + line.Length + " characters");
        // The count refers to the whole file text of 2,000,015 characters, the value plus 15 for
        // key, quotes and braces.
        Assert.EndsWith("(" + (text.Length - Config.MaxLoggedText) + " more characters)", line);
    }

    [Fact]
    public void A_named_pipe_in_place_of_the_file_is_not_read_and_never_written_over()
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(h.Media);
        NamedPipe.Create(h.ConfigFile);
        Config? config = null;
        // Formerly the start waited for a writer on the pipe for ever.
        NamedPipe.MustReturn(() => config = h.CreateConfig(), h.ConfigFile);
        Assert.True(h.LoggedContaining("is not a regular file", LogType.Error));
        Assert.Equal("https://prod.test/api/v1/app/", config!.configData.server);
        NamedPipe.MustReturn(() => config.Write(), h.ConfigFile);
        // The path still exists but is no regular file, so the save has not moved a new file over
        // the pipe.
        Assert.False(RegularFile.Is(h.ConfigFile));
        Assert.True(File.Exists(h.ConfigFile));
    }

    [Fact]
    public void A_named_pipe_in_place_of_a_translation_file_is_not_read()
    {
        using var f = new TranslationsTestFolder();
        // The first translation file is a regular one, so the pipe in place of the second is the
        // only obstacle to init.
        f.Write("en-US.json", "{\"HELLO\": \"Hello\"}");
        NamedPipe.Create(Path.Combine(f.Translations, "en-US_exe.json"));
        var mgr = I18nMgr.instance;
        NamedPipe.MustReturn(() => mgr.init("QX-MOBILE-APP", "en-US"), Path.Combine(f.Translations, "en-US_exe.json"));
        Assert.Contains(f.Log, l => l.text.Contains("is not a regular file"));
    }

    [Fact]
    public void Writes_go_through_temporary_files_of_their_own()
    {
        // Two names for the same target must differ, or two saves at the same time would write
        // into one file. The process id in the name tells a later start whose file it is.
        var a = Config.TempFileFor("/m/config.json");
        var b = Config.TempFileFor("/m/config.json");
        Assert.NotEqual(a, b);
        Assert.Contains("." + Environment.ProcessId + ".", a);
    }

    [Fact]
    public void Temporary_files_of_writers_that_were_killed_are_removed_at_start_and_others_are_left()
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(h.Media);
        // No process has the largest id: its writer is gone.
        var dead = h.ConfigFile + "." + int.MaxValue + ".0a1b2c3d.tmp";
        // This process is alive and may still be writing its file, so that one must stay; the name
        // below has no process id and cannot be attributed to a writer.
        var own = h.ConfigFile + "." + Environment.ProcessId + ".0a1b2c3d.tmp";
        var other = h.ConfigFile + ".bak.tmp";
        foreach (var f in new[] { dead, own, other }) File.WriteAllText(f, "{\"lang");
        h.CreateConfig();
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(own));
        Assert.True(File.Exists(other));
    }
}
