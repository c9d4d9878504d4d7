namespace Platform.Animation;

/// <summary>The states of an <see cref="Animator"/>, their transitions, the transitions from any state and the
/// parameters with their defaults. Shared by every animator that plays it.</summary>
public sealed class AnimatorController
{
    public string name { get; }
    public List<AnimatorState> states { get; } = new();
    public List<AnimatorTransition> anyStateTransitions { get; } = new();
    public Dictionary<string, (AnimatorControllerParameterType type, float defaultValue)> parameters { get; } = new();
    public string? defaultState { get; set; }

    public AnimatorController(string name) => this.name = name;

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        var s = new AnimatorState(stateName, clip);
        states.Add(s);
        defaultState ??= stateName;
        return s;
    }

    public AnimatorController AddParameter(string parameter, AnimatorControllerParameterType type, float defaultValue = 0)
    {
        parameters[parameter] = (type, defaultValue);
        return this;
    }

    public AnimatorState? FindState(string stateName) => states.FirstOrDefault(s => s.name == stateName);

    /// <summary>The distinct clips of the states.</summary>
    public AnimationClip[] animationClips => states.Select(s => s.motion).OfType<AnimationClip>().Distinct().ToArray();
}
