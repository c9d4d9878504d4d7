using System.Collections;

namespace Platform.Scenes;

/// <summary>
/// A running timed step routine. Yields: null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>,
/// any <see cref="CustomYieldInstruction"/>, a nested <see cref="IEnumerator"/> (run to its end first; its
/// <c>Current</c> then holds its last value) or another <see cref="Routine"/> (waited for).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;
    private float resumeAt;
    private RoutinePhase resumePhase = RoutinePhase.Frame;
    private int lastFrameStepped = -1;

    public Component Host { get; }
    public bool IsDone { get; private set; }
    /// <summary>The last value the routine's body yielded.</summary>
    public object? LastValue { get; private set; }

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        stack.Push(body);
    }

    internal void Finish()
    {
        IsDone = true;
        stack.Clear();
        waitingOn = null;
    }

    private void End()
    {
        Finish();
        Host.routines.Remove(this);
    }

    internal bool Ready(RoutinePhase phase)
    {
        if (IsDone) return false;
        if (phase != resumePhase) return false;
        if (phase == RoutinePhase.Frame && lastFrameStepped == Time.frameCount) return false;
        switch (waitingOn)
        {
            case null: return true;
            case WaitForSeconds: return Time.time >= resumeAt;
            case CustomYieldInstruction c:
                // A wait condition that throws ends its routine like an exception in the body.
                try { return !c.keepWaiting; }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    End();
                    return false;
                }
            case Routine r: return r.IsDone;
            default: return true;
        }
    }

    /// <summary>Advances the body until it yields something that waits.</summary>
    internal void Step(RoutinePhase phase)
    {
        if (phase == RoutinePhase.Frame || phase == RoutinePhase.Start) lastFrameStepped = Time.frameCount;
        waitingOn = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                End();
                return;
            }
            // The body may have stopped its own routine (or deactivated its host) before yielding.
            if (IsDone) return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            var value = top.Current;
            if (stack.Count == 1) LastValue = value;
            switch (value)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    waitingOn = w;
                    resumeAt = Time.time + w.Seconds;
                    resumePhase = RoutinePhase.Frame;
                    return;
                case WaitForEndOfFrame:
                    resumePhase = RoutinePhase.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    resumePhase = RoutinePhase.Fixed;
                    return;
                case Routine r when !r.IsDone:
                    waitingOn = r;
                    resumePhase = RoutinePhase.Frame;
                    return;
                case CustomYieldInstruction c:
                    if (c is WaitForSecondsRealtime real) real.Arm();
                    waitingOn = c;
                    resumePhase = RoutinePhase.Frame;
                    return;
                default:
                    resumePhase = RoutinePhase.Frame;
                    return;
            }
        }
        End();
    }
}
