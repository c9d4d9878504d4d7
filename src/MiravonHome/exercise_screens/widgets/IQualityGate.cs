namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>The repetition page's permission to show each repetition's quality, which the start animation grants when it ends.</summary>
public interface IQualityGate
{
    bool canShowQuality { get; set; }
}
