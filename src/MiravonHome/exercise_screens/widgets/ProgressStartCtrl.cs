namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>Has empty start and per-frame hooks: it does nothing.</summary>
public class ProgressStartCtrl : Component
{
    protected override void Start() { }
    protected override void Update() { }
}
