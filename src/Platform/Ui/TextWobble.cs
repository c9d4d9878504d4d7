using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Shakes each character of the text on its own phase (sin 5.3t, cos 5.8t) by <see cref="amplitude"/> units.</summary>
public class TextWobble : TextCharacterEffect
{
    public float amplitude = 3;

    protected override Vector3 Offset(int index, float left)
    {
        float t = Time.time + index;
        return new Vector3(MathF.Sin(5.3f * t), MathF.Cos(5.8f * t), 0) * amplitude;
    }
}
