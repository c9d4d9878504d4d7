using Platform.Scenes;

namespace Fixtures;

/// <summary>
/// A test written as steps, each on its own frame: do something, check something, wait until a condition holds
/// (with a time-out in game time, unscaled so that a paused game can't hang a test). <see cref="Run"/> performs them
/// in order; a failing step is reported with its number and description.
/// </summary>
public sealed class SceneSteps
{
    private readonly Runtime runtime;
    private readonly float frame;
    private readonly List<(string what, Func<bool> step)> steps = new();

    public SceneSteps(Runtime runtime, float frameSeconds = 1f / 60f)
    {
        this.runtime = runtime;
        frame = frameSeconds;
    }

    /// <summary>Runs an action, then one frame.</summary>
    public SceneSteps Do(string what, Action action)
    {
        steps.Add((what, () => { action(); runtime.Step(frame); return true; }));
        return this;
    }

    /// <summary>Runs a check (the test's asserts) without stepping a frame.</summary>
    public SceneSteps Check(string what, Action check)
    {
        steps.Add((what, () => { check(); return true; }));
        return this;
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="timeoutSeconds"/> of game time.</summary>
    public SceneSteps WaitUntil(string what, Func<bool> condition, float timeoutSeconds = 10f)
    {
        steps.Add((what, () => runtime.StepUntil(condition, timeoutSeconds, frame)));
        return this;
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of game time.</summary>
    public SceneSteps Wait(float seconds)
    {
        steps.Add(("wait " + seconds + " s", () =>
        {
            double end = runtime.RealNow + seconds - frame / 2;
            while (runtime.RealNow < end) runtime.Step(frame);
            return true;
        }));
        return this;
    }

    public SceneSteps Frames(int count)
    {
        steps.Add((count + " frames", () => { runtime.Steps(count, frame); return true; }));
        return this;
    }

    public void Run()
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var (what, step) = steps[i];
            bool ok;
            try { ok = step(); }
            catch (Exception e) { throw new StepFailedException(i + 1, what, e.Message, e); }
            if (!ok) throw new StepFailedException(i + 1, what, "timed out in game time", null);
        }
    }
}

public sealed class StepFailedException : Exception
{
    public int Step { get; }
    public StepFailedException(int step, string what, string reason, Exception? inner)
        : base($"Step {step} \"{what}\" failed: {reason}", inner) => Step = step;
}
