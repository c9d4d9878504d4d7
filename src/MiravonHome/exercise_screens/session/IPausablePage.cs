namespace MiravonHome.ExerciseScreens;

/// <summary>An exercise page whose pause the voice command "COMAND_FORWARD" can call while it runs.</summary>
public interface IPausablePage
{
    void Pause();
}
