/*
 * Checks how HostOptions turns command-line arguments and environment variables into options, and
 * how ApplyTo writes those into HostSettings. HostOptions.Parse receives the environment as a
 * lookup function, so the Parse helper can feed it from a dictionary without touching the process.
 * Bad input is collected in Errors and does not throw, so tests read that list after parsing.
 * HostSettings takes its default folders from the real environment, which is why one test changes
 * XDG_DATA_HOME itself.
 */
using Platform.Android;

namespace Platform.Tests.Android;

// One test sets XDG_DATA_HOME for the process.
[Collection(ProcessWideCollection.Name)]
public class HostOptionsTests
{
    /// <summary>
    /// The line is split at spaces and empty pieces are dropped, so "" gives no arguments,
    /// "--media-dir= " ends as "--media-dir=", and a value cannot contain a space. Without a
    /// dictionary each lookup returns null, which keeps the machine's own variables out of the
    /// result.
    /// </summary>
    private static HostOptions Parse(string line, Dictionary<string, string>? env = null) =>
        HostOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), k => env != null && env.TryGetValue(k, out var v) ? v : null);

    [Fact]
    public void Every_option_is_read()
    {
        var o = Parse("--data-dir /d --media-dir /m --product NorquelsApp --app-id com.x_devel --scene Home --frames 30 --screenshot /tmp/s.png");
        Assert.Empty(o.Errors);
        Assert.Equal("/d", o.DataDir);
        Assert.Equal("/m", o.MediaDir);
        Assert.Equal("NorquelsApp", o.Product);
        Assert.Equal("com.x_devel", o.AppId);
        Assert.Equal("Home", o.Scene);
        // A frame count and a screenshot do not imply headless mode, which has to be asked for by
        // its own option.
        Assert.False(o.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal("/tmp/s.png", o.Screenshot);
        // An option that is not given has either a default, such as "display" here, or null, as
        // for the render threads and the media shelf below.
        Assert.Equal("display", o.FramePacing);
        Assert.Equal("capped", Parse("--frame-pacing capped").FramePacing);
        Assert.Null(o.RenderThreads);
        Assert.Equal(2, Parse("--render-threads 2").RenderThreads);
        Assert.Null(o.MediaShelf);
        Assert.Equal("/tmp/made", Parse("--media-shelf /tmp/made").MediaShelf);
        var headless = Parse("--headless --frames 5");
        Assert.Empty(headless.Errors);
        Assert.True(headless.Headless);
    }

    [Fact]
    public void No_arguments_means_a_window_on_the_first_scene_until_closed()
    {
        var o = Parse("");
        Assert.Empty(o.Errors);
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
        // Null stands for no limit, so the window runs until it is closed.
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
    }

    /// <summary>
    /// An option name is not accepted as the value of the one before it: "--data-dir --headless"
    /// reports a missing value, as does an empty one after the equals sign. The screenshot case is
    /// made of two valid options that cannot be combined.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--fast", "Unknown option --fast")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--media-dir= ", "--media-dir needs a value")]
    [InlineData("--media-shelf --headless", "--media-shelf needs a value")]
    [InlineData("--headless --screenshot /tmp/s.png", "--screenshot needs the window")]
    [InlineData("--frame-pacing 30", "--frame-pacing is display or capped")]
    [InlineData("--render-threads 0", "--render-threads needs a whole number from 1 to 64")]
    [InlineData("--render-threads all", "--render-threads needs a whole number from 1 to 64")]
    public void Bad_arguments_are_reported(string line, string expected)
    {
        var o = Parse(line);
        // Looks for one matching message, so a line may produce further errors without failing the
        // test.
        Assert.Contains(o.Errors, e => e.Contains(expected));
    }

    [Fact]
    public void Folders_come_from_the_environment_unless_the_command_line_gives_them()
    {
        var env = new Dictionary<string, string> { [HostOptions.DataDirVariable] = "/env/data", [HostOptions.MediaDirVariable] = "/env/media" };
        var fromEnv = Parse("", env);
        Assert.Equal("/env/data", fromEnv.DataDir);
        Assert.Equal("/env/media", fromEnv.MediaDir);
        // Each folder is decided on its own: the command line replaces the data folder, while the
        // media folder still comes from the environment. This also covers the form with an equals
        // sign.
        var cli = Parse("--data-dir=/cli/data", env);
        Assert.Equal("/cli/data", cli.DataDir);
        Assert.Equal("/env/media", cli.MediaDir);
    }

    [Fact]
    public void Applying_puts_absolute_folders_and_identity_into_the_settings()
    {
        var s = new HostSettings();
        // A relative folder is made absolute against the current directory. As no media folder is
        // given, it becomes "media" inside the data folder.
        Parse("--data-dir rel/data --product Zuvo_test --app-id com.tessavo.zuvo_rc").ApplyTo(s);
        Assert.Equal(Path.GetFullPath("rel/data"), s.PersistentDataPath);
        Assert.Equal(Path.Combine(Path.GetFullPath("rel/data"), "media"), s.ExternalMediaPath);
        Assert.Equal("Zuvo_test", s.ProductName);
        Assert.Equal("com.tessavo.zuvo_rc", s.ApplicationId);

        var t = new HostSettings();
        // A media folder given explicitly is used as it is and not placed below the data folder.
        Parse("--data-dir /a --media-dir /b").ApplyTo(t);
        Assert.Equal("/b", t.ExternalMediaPath);
    }

    [Fact]
    public void Default_folders_are_under_the_XDG_data_directory()
    {
        // The variable belongs to the whole process, so its earlier value is kept and restored in
        // the finally block.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg/share");
            var s = new HostSettings();
            Assert.Equal("/xdg/share/MiravonHome", s.PersistentDataPath);
            Assert.StartsWith("/xdg/share/MiravonHome", s.ExternalMediaPath);
            // Setting null removes the variable, and the default then falls back to .local/share
            // in the user's home folder. A new HostSettings is made after each change so that the
            // new value is seen.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "MiravonHome"),
                new HostSettings().PersistentDataPath);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    [Fact]
    public void Server_call_time_outs_are_set_on_the_command_line_and_default_to_10_30_30_seconds()
    {
        var defaults = new HostSettings().HttpTimeouts;
        Assert.Equal((10, 30, 30), (defaults.Connect.TotalSeconds, defaults.Answer.TotalSeconds, defaults.Idle.TotalSeconds));
        // Only two of the three times are given, so the answer time must keep its default: 10, 30,
        // 30 becomes 5, 30, 120.
        var o = Parse("--http-timeouts connect=5,idle=120");
        Assert.Empty(o.Errors);
        var settings = new HostSettings();
        o.ApplyTo(settings);
        Assert.Equal((5, 30, 120), (settings.HttpTimeouts.Connect.TotalSeconds, settings.HttpTimeouts.Answer.TotalSeconds, settings.HttpTimeouts.Idle.TotalSeconds));
        Assert.Contains("unknown entry", Assert.Single(Parse("--http-timeouts wait=3").Errors));
        // Zero is not accepted as a time. Like the unknown name above, it must yield exactly one
        // error.
        Assert.Contains("not a time", Assert.Single(Parse("--http-timeouts answer=0").Errors));
    }
}
