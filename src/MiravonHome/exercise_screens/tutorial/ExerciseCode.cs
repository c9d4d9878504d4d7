using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>A label on the exercise screens with the current exercise's code, shown when the configuration asks for it.</summary>
public class ExerciseCode : Component
{
    public GameObject? codeImage;

    protected override void OnEnable()
    {
        if (Helper.Data()?.show_exercise_code != true)
        {
            codeImage?.SetActive(false);
            return;
        }
        var label = GetComponent<Text>();
        if (label != null) label.text = ExerciseRoutes.Current?.name ?? label.text;
    }
}
