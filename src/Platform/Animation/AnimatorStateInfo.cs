namespace Platform.Animation;

/// <summary>Where an animator stands: its state, the state's clip length and the time played in passes of the clip
/// (1 = one full pass).</summary>
public readonly record struct AnimatorStateInfo(string name, float length, float normalizedTime, float speed)
{
    public bool IsName(string stateName) => name == stateName;
}
