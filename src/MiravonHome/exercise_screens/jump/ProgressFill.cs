using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>Draws a progress counter as the filled share of its bar.</summary>
public class ProgressFill : Component
{
    protected override void Update()
    {
        var counter = GetComponent<ProgressNumbers>();
        var image = GetComponent<Image>();
        if (counter != null && image != null && image.type == Image.Type.Filled) image.fillAmount = counter.overallProgress / 100f;
    }
}
