namespace MiravonHome.ExerciseScreens;

/// <summary>What the session modals and the sensor-lost panel ask of a biofeedback exercise page.</summary>
public interface IBiofeedbackPage
{
    bool reCalibrate { get; set; }
    bool restartMax { get; set; }
    bool wasPaused { get; set; }
    void onRestart();
    void restartExer();
    void pauseGraphs();
    void stopExer();
}
