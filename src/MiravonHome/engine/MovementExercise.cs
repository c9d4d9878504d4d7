namespace MiravonHome.Engine;

/// <summary>A movement exercise: a stability exercise with nothing added; nothing builds one.</summary>
public class MovementExercise : StabilityExercise
{
    public MovementExercise(string code, string difficulty, CalibParams? calib, ActivityMgr.SENSOR_LOCATION location,
        ActivityMgr.STRAP_STATE strap, ActivityMgr.POSITION_STATE position, RealTimeLogic? logic)
        : base(code, difficulty, calib, location, strap, position, logic) { }
}
