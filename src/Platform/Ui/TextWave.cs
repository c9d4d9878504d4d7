using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Moves the characters up and down in a wave travelling along the text.</summary>
public class TextWave : TextCharacterEffect
{
    public float amplitude = 10;

    protected override Vector3 Offset(int index, float left) =>
        new(0, amplitude * MathF.Sin(2 * Time.time + 0.01f * left), 0);
}
