/*
 * Drives an Animator through a small state machine by stepping a headless runtime with fixed frame
 * times. Make builds the same controller for each test; the tests then set parameters, step, and
 * read back the current state and the transform values the clips write. Because the clips are
 * linear, the expected scale or angle follows directly from the time spent in the state.
 */
using Platform.Animation;
using Platform.Scenes;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    private static (Runtime rt, Animator anim, GameObject go) Make()
    {
        var rt = Runtime.CreateHeadless();
        var go = new GameObject("Panel");
        // Scale goes from 0 to 1 in half a second, so the scale reads as the normalized time of
        // Grow.
        var grow = new AnimationClip("grow").SetCurve("", "localScale", AnimationCurve.Linear(0, 0, 0.5f, 1));
        var pulse = new AnimationClip("pulse", loop: true).SetCurve("", "localEulerZ", AnimationCurve.Linear(0, 0, 1, 90));
        var c = new AnimatorController("panel")
            .AddParameter("open", AnimatorControllerParameterType.Bool)
            .AddParameter("level", AnimatorControllerParameterType.Int)
            .AddParameter("hit", AnimatorControllerParameterType.Trigger);
        c.AddState("Idle");
        var g = c.AddState("Grow", grow);
        c.AddState("Pulse", pulse);
        c.AddState("High");
        c.FindState("Idle")!.AddTransition("Grow", new AnimatorCondition("open", AnimatorConditionMode.If));
        g.AddTransition("Pulse").hasExitTime = true;
        // Both conditions must hold in the same frame, and Greater is strict: level 3 passes,
        // level 2 would not.
        c.anyStateTransitions.Add(new AnimatorTransition("High", new AnimatorCondition("hit", AnimatorConditionMode.If), new AnimatorCondition("level", AnimatorConditionMode.Greater, 2)));
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        return (rt, anim, go);
    }

    [Fact]
    public void States_change_by_parameters_and_exit_time_as_frames_are_stepped()
    {
        var (rt, anim, go) = Make();
        var seen = new List<string>();
        anim.StateChanged += seen.Add;
        rt.Steps(5, 0.1f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Empty(anim.GetCurrentAnimatorClipInfo(0));

        anim.SetBool("open", true);
        rt.Step(0.1f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Grow"));
        Assert.Single(anim.GetCurrentAnimatorClipInfo(0));
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).length);
        // Grow began at time 0 in the step that entered it, so 0.25 s of its 0.5 s gives a scale
        // of 0.5.
        rt.Step(0.25f);
        Assert.Equal(0.5f, go.transform.localScale.X, 3);
        rt.Step(0.3f); // past the end: the exit-time transition fires
        Assert.Equal(1f, go.transform.localScale.X, 3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Pulse"));
        // Pulse starts at 0 without the 0.05 s by which Grow overran: 3 × 0.5 = 1.5 s wraps to 0.5
        // s, half of 90 degrees.
        rt.Steps(3, 0.5f); // a looping clip wraps
        Assert.Equal(45f, go.transform.localEulerZ, 2);
        Assert.Equal(new[] { "Grow", "Pulse" }, seen);
    }

    [Fact]
    public void A_trigger_waits_for_its_other_conditions_and_is_used_up_by_the_transition()
    {
        var (rt, anim, _) = Make();
        anim.SetTrigger("hit");
        rt.Steps(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(anim.GetBool("hit"));
        anim.SetInteger("level", 3);
        rt.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("High"));
        Assert.False(anim.GetBool("hit"));
    }

    [Fact]
    public void Play_jumps_to_a_state_and_a_disabled_animator_holds_still()
    {
        var (rt, anim, go) = Make();
        Assert.Equal(2, anim.runtimeAnimatorController!.animationClips.Length);
        // The last argument is normalized time, 0.25 s into the clip, and the pose is applied at
        // once, before a step.
        anim.Play("Grow", 0, 0.5f);
        Assert.Equal(0.5f, go.transform.localScale.X, 3);
        anim.enabled = false;
        rt.Steps(10, 0.1f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Grow"));
        Assert.Equal(0.5f, go.transform.localScale.X, 3);
        anim.enabled = true;
        // The second spent disabled does not count: 0.25 + 0.1 = 0.35 s, and 0.35 / 0.5 = 0.7.
        rt.Step(0.1f);
        Assert.Equal(0.7f, go.transform.localScale.X, 3);
        anim.Play("Nowhere");
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Grow"));
    }
}
