/*
 * Holds a state's clip, speed and outgoing transitions, whose destinations are names looked up
 * only when a transition is taken.
 */
namespace Platform.Animation;

public sealed class AnimatorState
{
    public string name { get; }
    public AnimationClip? motion { get; set; }
    public float speed { get; set; } = 1;
    /// <summary>
    /// Order is priority: the animator takes the first one that holds.
    /// </summary>
    public List<AnimatorTransition> transitions { get; } = new();

    public AnimatorState(string name, AnimationClip? motion = null)
    {
        this.name = name;
        this.motion = motion;
    }

    public AnimatorTransition AddTransition(string destination, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(destination, conditions);
        transitions.Add(t);
        return t;
    }
}
