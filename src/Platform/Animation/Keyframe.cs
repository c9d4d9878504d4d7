namespace Platform.Animation;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time and the slopes leaving it on each side.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public TangentMode leftTangentMode;
    public TangentMode rightTangentMode;

    public Keyframe(float time, float value) : this(time, value, 0, 0) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        leftTangentMode = TangentMode.Free;
        rightTangentMode = TangentMode.Free;
    }
}
