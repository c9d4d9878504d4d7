namespace Platform.Animation;

/// <summary>
/// Curves over time, each bound to a property of the animated object or of a child found by path ("" the object
/// itself, "Panel/Icon" a descendant). Properties: "localPosition.x", "localPosition.y", "localScale.x",
/// "localScale.y", "localScale" (both), "localEulerZ", "alpha" (the canvas group's, else the graphic's colour),
/// "active" (shown above 0.5). The clip's length is its longest curve's last key unless set.
/// </summary>
public sealed class AnimationClip
{
    public string name { get; set; }
    public bool isLooping { get; set; }
    public List<(string path, string property, AnimationCurve curve)> bindings { get; } = new();
    private float? m_Length;

    public AnimationClip(string name, bool loop = false)
    {
        this.name = name;
        isLooping = loop;
    }

    public float length
    {
        get => m_Length ?? (bindings.Count == 0 ? 0 : bindings.Max(b => b.curve.length == 0 ? 0 : b.curve[b.curve.length - 1].time));
        set => m_Length = value;
    }

    public AnimationClip SetCurve(string path, string property, AnimationCurve curve)
    {
        bindings.Add((path, property, curve));
        return this;
    }
}
