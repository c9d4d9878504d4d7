/*
 * Tests the showcase's option handling in process, without opening a scene. ShowcaseOptions reads
 * the arguments, ShowcaseCatalog.Check then decides whether the chosen scene accepts them, and
 * HostOptions.Parse shows how the same options sit beside the product's when Take is passed to it.
 * The last test compares the scene names known with and without the showcase's extras and checks
 * the help text against the catalog.
 */
using MiravonHome.Frame;
using Platform.Android;

namespace MiravonHome.Showcase.Tests;

/// <summary>The showcase's command line: its options beside the product's, each refused away from its scenes.</summary>
public class ShowcaseOptionsTests
{
    /// <summary>
    /// An empty args string becomes an empty array, because empty entries are removed; otherwise it
    /// would yield one blank argument. Values in the test data cannot contain spaces.
    /// </summary>
    private static IReadOnlyList<string> Check(string scene, string args) =>
        ShowcaseCatalog.Check(scene, ShowcaseOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

    /// <summary>
    /// An empty refusal means the combination is accepted. The value lists belong to the scene, not
    /// to the option: "--page balance" passes for BiofeedbackDemo but is refused for OlderPages and
    /// ResultsDemo, each with its own list.
    /// </summary>
    [Theory]
    [InlineData("BiofeedbackDemo", "--page balance --skip-tutorial", "")]
    [InlineData("OlderPages", "--page profilePage", "")]
    [InlineData("OlderPages", "--page balance", "--page balance is not one of onboardingPage, patientDataPage, dashboardPage, profilePage, objectivePage, selectUserPage (scene OlderPages)")]
    [InlineData("ResultsDemo", "--page exerciseRecap", "")]
    [InlineData("CardioScreens", "--screen alert", "")]
    [InlineData("SessionScreens", "--screen trial", "")]
    [InlineData("OximetryPanels", "--panel SatuAlert", "")]
    [InlineData("CardioDemo", "--view PauseView --pain", "")]
    [InlineData("Patient", "--sign-in demo42", "")]
    [InlineData("ScreensDemo", "--modal", "")]
    [InlineData("UiGallery", "", "")]
    [InlineData("BiofeedbackDemo", "--page nope", "--page nope is not one of repetition, isometric, balance, movement (scene BiofeedbackDemo)")]
    [InlineData("ResultsDemo", "--page balance", "--page balance is not one of resultBioPage, exerciseRecap, sessionRecap, messagePage (scene ResultsDemo)")]
    [InlineData("SessionScreens", "--screen alert", "--screen alert is not one of pause, pain, message, sensor, jump, trial (scene SessionScreens)")]
    [InlineData("UiGallery", "--page balance", "--page is not an option of the scene UiGallery (it is one of ResultsDemo, BiofeedbackDemo, ContactDemo, StatsDemo, OlderPages)")]
    [InlineData("Login", "--sign-in DEMO42", "--sign-in is not an option of the scene Login (it is one of Patient)")]
    [InlineData("CardioDemo", "--pain", "--pain shows the pain scale of the pause view: it needs --view PauseView")]
    [InlineData("CardioDemo", "--view EndView --pain", "--pain shows the pain scale of the pause view: it needs --view PauseView")]
    public void An_option_is_taken_only_by_its_scenes_and_only_with_their_values(string scene, string args, string refusal)
    {
        var errors = Check(scene, args);
        // Assert.Single also fixes the number of messages, so a wrong option must give exactly one
        // refusal and not a chain of them.
        if (refusal.Length == 0) Assert.Empty(errors);
        else Assert.Equal(refusal, Assert.Single(errors));
    }

    [Fact]
    public void The_showcase_options_are_read_beside_the_products_and_an_unknown_one_is_still_refused()
    {
        var showcase = new ShowcaseOptions();
        // Product and showcase options are mixed on purpose: --page takes "balance" and leaves
        // --frames to the host, while --overlay comes last and needs no value.
        var host = HostOptions.Parse(new[] { "--data-dir", "/tmp/d", "--page", "balance", "--frames", "3", "--sign-in", " demo42 ", "--overlay" },
            _ => null, showcase.Take);
        Assert.Empty(host.Errors);
        Assert.Equal("/tmp/d", host.DataDir);
        Assert.Equal(3, host.Frames);
        Assert.Equal("balance", showcase.Page);
        // The code was given as " demo42 ", so this covers both the trimming and the upper-casing.
        Assert.Equal("DEMO42", showcase.SignIn);
        Assert.True(showcase.Overlay);
        // Given keeps the showcase options in command-line order and holds none of the host's,
        // such as --data-dir.
        Assert.Equal(new[] { "--page", "--sign-in", "--overlay" }, showcase.Given.Select(g => g.option));

        // In the "--pages=balance" form the error names only the part before the equals sign. A
        // trailing --screen has nothing after it to take as its value. Both errors are collected,
        // in argument order.
        var wrong = HostOptions.Parse(new[] { "--pages=balance", "--screen" }, _ => null, new ShowcaseOptions().Take);
        Assert.Equal(new[] { "Unknown option --pages", "--screen needs a value" }, wrong.Errors);
    }

    [Fact]
    public void The_product_alone_knows_no_showcase_option()
    {
        // Without a third argument nothing claims --page, so the host reports it as unknown.
        var host = HostOptions.Parse(new[] { "--page", "balance" }, _ => null);
        Assert.Contains("Unknown option --page", host.Errors);
    }

    [Fact]
    public void The_showcase_adds_every_development_scene_to_the_products_and_its_help_lists_each_with_its_options()
    {
        string[] development =
        {
            "UiGallery", "ScreensDemo", "MediaDemo", "WidgetGallery", "UpdateDemo", "ResultsDemo", "CardioScreens", "CardioDemo",
            "OximetryDemo", "OximetryPanels", "SessionScreens", "BiofeedbackDemo", "SensorDemo", "MainDemo",
        };
        // UnknownScene returns null for a name it knows and a message otherwise, so null means
        // accepted here and not null means refused in the second loop.
        var extras = Program.Extras(new ShowcaseOptions());
        foreach (var name in development.Append("Login").Append("Patient").Append("main"))
            Assert.Null(MiravonHome.Program.UnknownScene(name, extras));
        // The product keeps its own scenes and none of the showcase's.
        foreach (var name in development) Assert.NotNull(MiravonHome.Program.UnknownScene(name));

        var usage = ShowcaseCatalog.Usage();
        foreach (var scene in ShowcaseCatalog.Scenes)
        {
            // The two leading spaces and the colon are part of the help's line format, which keeps
            // a scene name mentioned elsewhere in the text from matching.
            Assert.Contains("  " + scene.Name + ": ", usage);
            foreach (var option in scene.Options) Assert.Contains(option.Form, usage);
        }
        Assert.Contains("--page repetition|isometric|balance|movement", usage);
        // A name used by two catalog entries would make the distinct count smaller than the entry
        // count.
        Assert.Equal(ShowcaseCatalog.Scenes.Count, ShowcaseCatalog.Scenes.Select(s => s.Name).Distinct().Count());
    }
}
