using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Shakes each character of the text on its own phase (sin 5.3t, cos 5.8t) by <see cref="amplitude"/> units.</summary>
public class TextWobble : Component
{
    public float amplitude = 3;
    private Text? text;

    protected internal override void LateUpdate()
    {
        text ??= GetComponent<Text>();
        if (text == null) return;
        text.ForceMeshUpdate();
        var ti = text.textInfo;
        var v = ti.meshInfo[0].vertices;
        for (int k = 0; k < ti.characterCount; k++)
        {
            if (!ti.characterInfo[k].isVisible) continue;
            float t = Time.time + k;
            var off = new Vector3(MathF.Sin(5.3f * t), MathF.Cos(5.8f * t), 0) * amplitude;
            int vi = ti.characterInfo[k].vertexIndex;
            for (int j = 0; j < 4; j++) v[vi + j] += off;
        }
        text.UpdateVertexData();
    }
}
