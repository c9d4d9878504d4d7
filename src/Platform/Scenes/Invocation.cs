/*
 * Holds an action with its owner, key and timing; only Due and Cancelled can change after
 * construction, the rest is fixed.
 */
namespace Platform.Scenes;

internal sealed class Invocation
{
    public readonly Component Owner;
    public readonly string Key;
    public readonly Action Action;
    public float Due;
    public readonly float Repeat;
    public bool Cancelled;

    public Invocation(Component owner, string key, Action action, float due, float repeat)
    {
        Owner = owner; Key = key; Action = action; Due = due; Repeat = repeat;
    }
}
