namespace MiravonHome.Engine;

/// <summary>
/// What the jump logic reads of the jump test page: the jumps counted and whether the page is in its exercise phase
/// (written on the main thread, read by the worker as single words), and the page's elapsed time.
/// The jump test page itself comes with the session screens.
/// </summary>
public class JumpPage : Component
{
    private volatile int _jumpsDone;
    private volatile bool _exercisePhase;
    private volatile float _time;

    public int jumpsDone { get => _jumpsDone; set => _jumpsDone = value; }
    public bool isExercisePhase { get => _exercisePhase; set => _exercisePhase = value; }
    public float time { get => _time; set => _time = value; }
}
