/*
 * Runs the built showcase program as a child process and judges it by its exit code, its output
 * and the files it leaves. Run passes the arguments on to ProgramProcess.RunOther, and each test
 * has its own temporary folder. The log file under the data folder tells the two outcomes apart:
 * it exists after a real start and must be absent after a refusal.
 */
using MiravonHome.Tests.Frame;

namespace MiravonHome.Showcase.Tests;

/// <summary>The showcase program itself, started headless in a process of its own with temporary folders.</summary>
public class ShowcaseProgramTests
{
    private static (int code, string output) Run(string root, params string[] args) =>
        ProgramProcess.RunOther("MiravonHome.Showcase.dll", root, args);

    [Fact]
    public void A_development_scene_opens_with_its_option_through_the_products_start()
    {
        using var temp = new Fixtures.TempDataFolder();
        var (code, output) = Run(temp.Root, "--headless", "--data-dir", temp.DataPath, "--frames", "5", "--ble-off",
            "--scene", "ResultsDemo", "--page", "sessionRecap");
        // The program's output serves as the failure message, since the child process leaves no
        // other trace in the test report.
        Assert.True(code == 0, output);
        // The product's start-up ran: its log, its store, its embedded clinic server.
        Assert.True(File.Exists(Path.Combine(temp.DataPath, "logs", "qx-log0.txt")));
        // Only the fixed beginning of the line is compared, not what follows it.
        Assert.Contains("Clinic server of this program: ", output);
    }

    [Theory]
    [InlineData("--scene UiGallery --page balance", "--page is not an option of the scene UiGallery")]
    [InlineData("--scene CardioScreens --screen nope", "--screen nope is not one of exercise, alert, endexercise, sidechange, endsession")]
    [InlineData("--scene Nope", "Unknown scene 'Nope'. Scenes of this build: ")]
    [InlineData("--scene BiofeedbackDemo --pages balance", "Unknown option --pages")]
    public void A_wrong_scene_or_option_is_refused_before_the_start_with_exit_code_2(string args, string said)
    {
        using var temp = new Fixtures.TempDataFolder();
        // The common options come first and the case's own are appended, so each case is a
        // complete headless command line apart from the one mistake it tests.
        var all = new[] { "--headless", "--data-dir", temp.DataPath, "--frames", "3", "--ble-off" }.Concat(args.Split(' ')).ToArray();
        var (code, output) = Run(temp.Root, all);
        Assert.Equal(2, code);
        Assert.Contains(said, output);
        // Exit code 2 alone would not show when the refusal came; the missing log shows that
        // start-up had not begun.
        Assert.False(File.Exists(Path.Combine(temp.DataPath, "logs", "qx-log0.txt")));
    }

    [Fact]
    public void The_help_lists_the_products_options_and_the_showcase_scenes_with_theirs()
    {
        using var temp = new Fixtures.TempDataFolder();
        // Neither --headless nor a data folder is given: the help must be printed and the program
        // must end without them.
        var (code, output) = Run(temp.Root, "--help");
        Assert.Equal(0, code);
        Assert.Contains("--data-dir DIR", output);
        Assert.Contains("  CardioScreens: ", output);
        Assert.Contains("--screen exercise|alert|endexercise|sidechange|endsession", output);
        Assert.Contains("--sign-in TEXT", output);
    }
}
