/*
 * Checks that the label takes the code of the runner's current activity and shows its background
 * image when show_exercise_code is set, and otherwise keeps its own text with the image hidden.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Tests.ExerciseScreens.Session;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Tutorial;

public class ExerciseCodeTests
{
    [Theory]
    [InlineData(true, "SQUAT_41", true)]
    [InlineData(false, "design", false)]
    public void The_label_shows_the_current_exercise_code_only_when_the_configuration_asks(bool show, string text, bool background)
    {
        using var s = new ScreenTestScene();
        var config = new GameObject(Config.ObjectName);
        config.SetActive(false);
        config.AddComponent<Config>().configData.show_exercise_code = show;
        new SessionScreenRig(s.canvas, new TypedActivity("SQUAT_41", Activity.Typology.REPETITION));
        var label = new GameObject("ExerciseCode");
        // Kept inactive until the configuration, the rig and codeImage are in place, because the
        // label reads them when it is activated and the asserts follow without a frame in between.
        label.SetActive(false);
        label.AddComponent<Text>().text = "design";
        var image = new GameObject("CodeImage");
        var code = label.AddComponent<ExerciseCode>();
        code.codeImage = image;
        label.SetActive(true);
        Assert.Equal(text, label.GetComponent<Text>()!.text);
        Assert.Equal(background, image.activeSelf);
    }
}
