namespace Platform.Animation;

/// <summary>
/// A change to <see cref="destination"/> once every condition holds and, with <see cref="hasExitTime"/>, once the
/// state has played <see cref="exitTime"/> of its clip (normalised: 1 is the end of its first pass).
/// </summary>
public sealed class AnimatorTransition
{
    public string destination { get; }
    public List<AnimatorCondition> conditions { get; } = new();
    public bool hasExitTime { get; set; }
    public float exitTime { get; set; } = 1;

    public AnimatorTransition(string destination, params AnimatorCondition[] conditions)
    {
        this.destination = destination;
        this.conditions.AddRange(conditions);
    }
}
