/*
 * Fixes the text of the cardio module's events, so that the code posting an event and the code
 * reacting to it can share one spelling. Values are dotted paths of a group and an event; the
 * group is read from the value and not from the field's name, as ContinueWithPain sits under pause
 * and ExitWithLostVideocal under videocall. The fields are static readonly and not const, so they
 * cannot serve as case labels or attribute arguments.
 */
namespace MiravonHome.Cardio;

/// <summary>The cardio module's event paths; senders post the path alone, the controller prefixes the sender's name.</summary>
public static class CardioModuleNotification
{
    public static readonly string ButtonClicked = "button.clicked";
    public static readonly string ButtonBackClicked = "buttonback.clicked";
    public static readonly string ExerciseSelected = "exercise.selected";
    public static readonly string ExerciseCheck = "exercise.check";
    public static readonly string ExerciseStarted = "exercise.started";
    public static readonly string ActivityPaused = "activity.paused";
    public static readonly string ExerciseEnded = "exercise.ended";
    public static readonly string HeartRateNull = "check.heartRateNull";
    public static readonly string HeartRateNotNull = "check.heartRateNotNull";
    public static readonly string HeartRateNormal = "check.heartRateNormal";
    public static readonly string HeartRateHigh = "check.heartRateHigh";
    public static readonly string HeartRateTooHigh = "check.heartRateTooHigh";
    public static readonly string AllungamentoEnded = "allungamento.ended";
    public static readonly string PrepareNextExercise = "nextexercise.prepare";
    public static readonly string SessionEnded = "session.ended";
    public static readonly string SensorLost = "sensor.lost";
    public static readonly string XSensLost = "xsens.lost";
    public static readonly string XSensFound = "xsens.found";
    public static readonly string PauseContinue = "pause.continue";
    public static readonly string PauseRestart = "pause.restart";
    public static readonly string PauseSkip = "pause.skip";
    public static readonly string PauseExit = "pause.exit";
    public static readonly string PausePain = "pause.pain";
    public static readonly string RetryExercise = "exercise.retry";
    public static readonly string SkipExercise = "exercise.skip";
    public static readonly string NoMovement = "exercise.nomovement";
    /// <summary>
    /// Begins with the whole text of PausePain, so a prefix or substring test for pause.pain would
    /// match this event too; compare complete paths.
    /// </summary>
    public static readonly string ContinueWithPain = "pause.painContinue";
    public static readonly string ExitWithLostVideocal = "videocall.exit";
}
